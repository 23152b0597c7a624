/*
 * Builds the support screen entirely in code: Adopt creates the widgets, hands those that
 * SupportControl needs to its fields, connects some clicks to its methods, and returns a
 * SupportWindow wrapping the result. The private helpers each make one repeated piece: the corner
 * button, a caption, a dialog and its buttons. Everything but the corner button hangs below one
 * veil, so switching that root on or off shows or hides the whole screen. Creation order matters,
 * since later siblings are drawn over earlier ones, and the root is switched off only once all is
 * wired.
 */
using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.SceneBuilders;

namespace UI;

/// <summary>
/// Builds the support window, its clear-data confirmation and quit window, hidden, on a canvas; and a round
/// corner button that opens it. A scene adopts it all with <see cref="Adopt"/> and moves the corner button
/// where it wants it.
/// </summary>
public sealed class SupportWindow
{
    /// <summary>
    /// Private, so that an instance exists only after Adopt has built and wired the whole tree.
    /// </summary>
    private SupportWindow(SceneObject root, SupportControl control, Button corner)
    {
        Root = root;
        Control = control;
        CornerButton = corner;
    }

    /// <summary>What is shown and hidden: the veil holding the window and its two dialogs.</summary>
    public SceneObject Root { get; }
    /// <summary>
    /// The component sits on the window panel, not on Root.
    /// </summary>
    public SupportControl Control { get; }
    /// <summary>The round button that opens the window (bottom-right corner of the canvas until moved).</summary>
    public Button CornerButton { get; }

    /// <summary>
    /// Does the same as a click on the corner button, for callers that open the window from code.
    /// </summary>
    public void Open() => Root.SetActive(true);

    /// <summary>Adds the corner button and the hidden window to <paramref name="canvasRoot"/>; the window is drawn
    /// above everything already there.</summary>
    public static SupportWindow Adopt(SceneObject canvasRoot)
    {
        // Created before the veil, so the open window also covers the corner button.
        var corner = CornerButtonOn(canvasRoot);
        var root = ScreenKit.Veil(canvasRoot, "Support");
        var windowPanel = UIFactory.Panel(root, "Support Window");
        windowPanel.RectTransform.Place(0, 0, 1240, 1680);
        root.AddComponent<PanelEaseIn>().window = windowPanel.SceneObject;
        var window = windowPanel.SceneObject;
        // Added before the widgets exist: its fields are filled one by one below, so nothing it
        // runs during AddComponent can rely on them.
        var control = window.AddComponent<SupportControl>();

        var title = ScreenKit.Phrase(window, "Support", 96, UISkin.TextDark, FontStyle.Bold, "Title");
        title.Font = Font.Display;
        ScreenKit.TopStrip(title.RectTransform, 80, 130, 140);
        var intro = ScreenKit.Phrase(window, "Write to us and we'll help.", 50, UISkin.TextMuted, FontStyle.Italic, "Intro");
        ScreenKit.TopStrip(intro.RectTransform, 220, 80, 90);

        var close = UIFactory.Button(window, "×", ButtonStyle.Ghost, 80, "Close");
        close.SceneObject.Rect().Place(-90, -90, 120, 120, new Vector2(1, 1));
        close.OnClick.AddListener(control.CloseWindow);

        // Version: the hidden tap target of the debug mode lies over it.
        Caption(window, "Version", 360);
        // Starts empty and is handed to the control for its text. The caption above it is also an
        // object named "Version", so a lookup by that name under the window is ambiguous.
        control._textVersion = UIFactory.Label(window, "", 52, UISkin.TextDark, TextAnchor.MiddleCenter, FontStyle.Bold, "Version");
        ScreenKit.TopStrip(control._textVersion.RectTransform, 420, 80, 90);
        // Must come after the caption and the version label to lie above them and receive the tap.
        var hidden = UIFactory.Object("Hidden Test Mode", window);
        ScreenKit.TopStrip(hidden.Rect(), 350, 160, 300);
        var hiddenHit = hidden.AddComponent<Image>();
        // Fully transparent: the image is there to give the button an area to hit, not to be seen.
        hiddenHit.Color = Color.Clear;
        control.buttonHiddenTestMode = hidden.AddComponent<Button>();

        // The player's id, shown so they can quote it; copied with the button beside it.
        Caption(window, "Your player ID", 550);
        var card = UIFactory.Object("Player Id", window);
        ScreenKit.TopStrip(card.Rect(), 610, 150, 90);
        UISkin.Field(card.AddComponent<Image>());
        control._textUid = UIFactory.Label(card, "", 40, UISkin.TextDark, TextAnchor.MiddleLeft, FontStyle.Normal, "Uid");
        // The right inset of 320 keeps the id clear of the copy button, which takes 260 plus a 20
        // margin, leaving a gap of 40.
        control._textUid.RectTransform.Stretch(40, 0, 320, 0);
        control._textUid.AutoSize = true;
        control._textUid.MinFontSize = 26;
        control._textUid.MaxFontSize = 40;
        var copy = UIFactory.Button(card, "Copy", ButtonStyle.Secondary, 46, "Copy");
        var copyRect = copy.SceneObject.Rect();
        // Anchor and pivot share the middle of the right edge, so the -20 below is the distance
        // between the button's right edge and the card's.
        copyRect.AnchorMin = copyRect.AnchorMax = copyRect.Pivot = new Vector2(1, 0.5f);
        copyRect.SizeDelta = new Vector2(260, 110);
        copyRect.AnchoredPosition = new Vector2(-20, 0);
        Translated(copy);
        copy.OnClick.AddListener(control.CopyUIDToBuffer);

        control.toggleSendLogs = UIFactory.Switch(window, "Attach the error log", false, "Send Logs");
        ScreenKit.TopStrip(control.toggleSendLogs.SceneObject.Rect(), 820, 100, 110);

        var send = UIFactory.Button(window, "Write to support", ButtonStyle.Primary, 58, "Send");
        ScreenKit.TopStrip(send.SceneObject.Rect(), 1010, 160, 170);
        Translated(send);
        send.OnClick.AddListener(control.SendMessage);

        // No click listener is added here; the button is only handed to the control, as are the
        // test-mode and dialog buttons.
        control.buttonOpenWindowClearData = UIFactory.Button(window, "Clear local data", ButtonStyle.Secondary, 52, "Clear Data");
        ScreenKit.TopStrip(control.buttonOpenWindowClearData.SceneObject.Rect(), 1220, 140, 220);
        Translated(control.buttonOpenWindowClearData);

        var note = ScreenKit.Phrase(window, "Your progress is kept in your account.", 40, UISkin.TextMuted, FontStyle.Italic, "Clear Note");
        ScreenKit.TopStrip(note.RectTransform, 1380, 70, 110);

        control.buttonTestMode = UIFactory.Button(window, "Test mode", ButtonStyle.Ghost, 42, "Test Mode");
        var test = control.buttonTestMode.SceneObject.Rect();
        test.AnchorMin = test.AnchorMax = test.Pivot = new Vector2(0.5f, 0);
        test.SizeDelta = new Vector2(420, 100);
        test.AnchoredPosition = new Vector2(0, 60);

        // The confirmation and the quit window cover the support window.
        var (confirm, confirmWindow) = Dialog(root, "Clear Data Window", "Clear downloaded stories and settings?", 1000, 760);
        control.windowClearData = confirm;
        control.buttonClearDataYes = DialogButton(confirmWindow, "Yes", ButtonStyle.Primary, -230);
        control.buttonClearDataNo = DialogButton(confirmWindow, "No", ButtonStyle.Secondary, 230);

        var (quit, quitWindow) = Dialog(root, "Quit Window", "Local data cleared. Restart the game.", 1000, 820);
        control.windowApplicationQuit = quit;
        control.clearReport = UIFactory.Label(quitWindow, "", 40, Palette.Rose, TextAnchor.MiddleCenter, FontStyle.Italic, "Report");
        // In the 820-high panel the insets of 250 below and 430 above leave a band 140 high, just
        // over the OK button, whose top is at 80 + 140 = 220.
        control.clearReport.RectTransform.Stretch(80, 250, 80, 430);
        control.buttonApplicationQuit = DialogButton(quitWindow, "OK", ButtonStyle.Primary, 0);

        corner.OnClick.AddListener(() => root.SetActive(true));
        root.SetActive(false);
        return new SupportWindow(root, control, corner);
    }

    /// <summary>
    /// Returns the button without a listener; Adopt adds it once the root it must show exists.
    /// </summary>
    private static Button CornerButtonOn(SceneObject canvasRoot)
    {
        var obj = UIFactory.Object("Support Button", canvasRoot);
        obj.Rect().Place(-130, 130, 150, 150, new Vector2(1, 0));
        var image = obj.AddComponent<Image>();
        UISkin.PillButton(image, ButtonStyle.Secondary);
        // Set after the skin, so the circle holds whatever shape the skin applied.
        image.Shape = ImageShape.Circle;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        var mark = UIFactory.Label(obj, "?", 84, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Mark");
        mark.Font = Font.Display;
        return button;
    }

    /// <summary>
    /// The English text doubles as the object's name.
    /// </summary>
    private static void Caption(SceneObject window, string english, float top)
    {
        var label = ScreenKit.Phrase(window, english, 40, UISkin.TextMuted, FontStyle.Normal, english);
        ScreenKit.TopStrip(label.RectTransform, top, 60, 90);
    }

    /// <summary>
    /// Marks the button's own label for translation. Inactive objects must be searched too: dialog
    /// buttons are added when their veil is already off, and a null result would throw here.
    /// </summary>
    private static void Translated(Button button) =>
        button.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.SceneObject.AddComponent<Localization.Translate>();

    /// <summary>
    /// Returns the veil, to show or hide, and the panel, to put buttons on. The dialog starts off,
    /// so opening the root shows the support window alone.
    /// </summary>
    private static (SceneObject Veil, SceneObject Window) Dialog(SceneObject root, string name, string english, float width, float height)
    {
        var veil = ScreenKit.Veil(root, name, 0.6f);
        var panel = UIFactory.Panel(veil, "Window");
        panel.RectTransform.Place(0, 0, width, height);
        veil.AddComponent<PanelEaseIn>().window = panel.SceneObject;
        var text = ScreenKit.Phrase(panel.SceneObject, english, 58, UISkin.TextDark, FontStyle.Bold, "Text");
        text.Wrap = true;
        // The bottom inset of 260 keeps the wrapped text above the buttons, which reach up to 220.
        text.RectTransform.Stretch(90, 260, 90, 90);
        veil.SetActive(false);
        return (veil, panel.SceneObject);
    }

    /// <summary>
    /// An x of 0 means a lone, wider button. A pair at -230 and 230 is 400 wide each, spanning -430
    /// to -30 and 30 to 430, which leaves a gap of 60 and fits the 1000-wide panel.
    /// </summary>
    private static Button DialogButton(SceneObject window, string english, ButtonStyle style, float x)
    {
        var button = UIFactory.Button(window, english, style, 56, english);
        var rect = button.SceneObject.Rect();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(x == 0 ? 480 : 400, 140);
        rect.AnchoredPosition = new Vector2(x, 80);
        Translated(button);
        return button;
    }
}
