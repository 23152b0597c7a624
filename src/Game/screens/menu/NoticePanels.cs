/*
 * Builds and drives two pop-up menu panels, one for a gift announcement and one for a new version.
 * Each static Adopt builds a hidden veil and window through NoticeWindow, puts the panel component
 * on the veil, wires the buttons and hands the instance's methods to MenuNotices as delegates.
 * From then on Show fills in the text and activates the veil, and Hide deactivates it. OnDestroy
 * hands Show back to MenuNotices, so registration lasts as long as the component.
 */
using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.SceneBuilders;

namespace UI;

/// <summary>
/// The main menu's gifts panel: a gift over the announcement text and a close button. A scene adopts it with
/// <see cref="Adopt"/>; the remote notices then reach it through <see cref="MenuNotices"/>.
/// </summary>
public sealed class GiftsPanel : Behaviour
{
    public SceneObject? panel;
    public Label? text;

    /// <summary>Builds the hidden panel under <paramref name="parent"/> (a canvas) and makes it the menu's gifts panel.</summary>
    public static GiftsPanel Adopt(SceneObject parent)
    {
        var (veil, window) = NoticeWindow.Build(parent, "Gifts Panel", 1120, 980);
        var gifts = veil.AddComponent<GiftsPanel>();
        gifts.panel = veil;
        NoticeWindow.Icon(window, "Icons/gift", 240);
        var title = ScreenKit.Phrase(window, "Gift", 76, Palette.Rose, FontStyle.Bold, "Title");
        ScreenKit.TopStrip(title.RectTransform, 190, 110, 60);
        gifts.text = UIFactory.Label(window, string.Empty, 52, UISkin.TextDark, TextAnchor.MiddleCenter, FontStyle.Normal, "Text");
        gifts.text.RectTransform.Stretch(90, 260, 90, 320);
        var close = NoticeWindow.Button(window, "Close", ButtonStyle.Primary, 0);
        close.OnClick.AddListener(gifts.Hide);
        veil.SetActive(false);
        // Both delegates are bound to this instance: Show replaces the text before opening, Reopen
        // opens with the text already there.
        MenuNotices.AdoptGifts(gifts.Show, gifts.Reopen);
        return gifts;
    }

    /// <summary>
    /// Delegates compare by target and method, so this newly made Show delegate equals the one
    /// Adopt registered, and differs from that of another GiftsPanel.
    /// </summary>
    protected override void OnDestroy() => MenuNotices.Release(Show, null);

    public void Show(string announcement)
    {
        // Label and panel are checked separately, so a panel without a label still opens.
        if (text != null)
        {
            text.Text = announcement;
        }

        panel?.SetActive(true);
    }

    public void Reopen() => panel?.SetActive(true);

    public void Hide() => panel?.SetActive(false);
}

/// <summary>
/// The main menu's update panel: the message, an update button that opens <see cref="updateLink"/>, and a close
/// button that a mandatory update leaves out.
/// </summary>
public sealed class UpdatePanel : Behaviour
{
    public SceneObject? panel;
    public Label? message;
    public Label? note;
    public SceneObject? closeButton;

    /// <summary>Where the update button leads (set on the scene object).</summary>
    public string updateLink = string.Empty;

    /// <summary>
    /// Set on each Show and read by Hide, so it describes the notice shown last.
    /// </summary>
    public bool mandatory;

    /// <summary>
    /// The link is stored unchecked; OpenUpdateLink validates it at each press, so a bad link still
    /// gives a working panel whose update button only logs.
    /// </summary>
    public static UpdatePanel Adopt(SceneObject parent, string updateLink)
    {
        var (veil, window) = NoticeWindow.Build(parent, "Update Panel", 1120, 1160);
        var update = veil.AddComponent<UpdatePanel>();
        update.panel = veil;
        update.updateLink = updateLink;
        NoticeWindow.Icon(window, "Icons/star1", 220);
        var title = ScreenKit.Phrase(window, "A new version is available", 68, Palette.DuskViolet, FontStyle.Bold, "Title");
        ScreenKit.TopStrip(title.RectTransform, 180, 110, 60);
        update.message = UIFactory.Label(window, string.Empty, 50, UISkin.TextDark, TextAnchor.MiddleCenter, FontStyle.Normal, "Message");
        update.message.RectTransform.Stretch(90, 520, 90, 310);
        update.note = ScreenKit.Phrase(window, "Update the game to continue.", 42, UISkin.TextMuted, FontStyle.Italic, "Mandatory Note");
        ScreenKit.TopStrip(update.note.RectTransform, 660, 70, 60);
        var go = NoticeWindow.Button(window, "Update", ButtonStyle.Primary, 0);
        go.OnClick.AddListener(update.OpenUpdateLink);
        // Built for optional and mandatory updates alike; Show decides whether it is visible.
        var close = NoticeWindow.Button(window, "Later", ButtonStyle.Secondary, 1);
        close.OnClick.AddListener(update.Hide);
        update.closeButton = close.SceneObject;
        veil.SetActive(false);
        MenuNotices.AdoptUpdate(update.Show);
        return update;
    }

    protected override void OnDestroy() => MenuNotices.Release(null, Show);

    public void Show(bool isMandatory, string text)
    {
        mandatory = isMandatory;
        if (message != null)
        {
            message.Text = text;
        }

        // The Later button and the mandatory note are opposites. Both are set on every call, so an
        // optional notice after a mandatory one gets its button back.
        closeButton?.SetActive(!isMandatory);
        note?.SceneObject.SetActive(isMandatory);
        panel?.SetActive(true);
    }

    /// <summary>
    /// Does nothing while the update is mandatory, so a caller other than the hidden Later button
    /// cannot close the panel either.
    /// </summary>
    public void Hide()
    {
        if (!mandatory)
        {
            panel?.SetActive(false);
        }
    }

    public void OpenUpdateLink()
    {
        // The order matters: link is only assigned once TryCreate has run, and Scheme can only be
        // read on an absolute address. Uri lower-cases the scheme, so a link typed with HTTPS
        // passes, while http or a relative path ends in the warning.
        if (string.IsNullOrEmpty(updateLink) || !Uri.TryCreate(updateLink, UriKind.Absolute, out var link) || link.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning("Update panel: no https update link is set");
            return;
        }

        AppServices.OpenUrl(link.AbsoluteUri);
    }
}

/// <summary>The shared frame of the notice panels: a veil, a cream window easing in, an icon, pill buttons.</summary>
internal static class NoticeWindow
{
    public static (SceneObject Veil, SceneObject Window) Build(SceneObject parent, string name, float width, float height)
    {
        var veil = ScreenKit.Veil(parent, name);
        var window = UIFactory.Panel(veil, "Window");
        window.RectTransform.Place(0, 0, width, height);
        // The easing component sits on the veil, the object that Show and Hide switch, and is told
        // which child to move.
        veil.AddComponent<PanelEaseIn>().window = window.SceneObject;
        return (veil, window.SceneObject);
    }

    /// <summary>An icon in a rose disc that sits astride the window's top edge.</summary>
    public static void Icon(SceneObject window, string sprite, float size)
    {
        var disc = UIFactory.Object("Icon Disc", window).Rect();
        // Anchored to the top centre with a centred pivot and no offset, half the disc rises above
        // the window. Size 240 gives a disc of 300, 150 of it above the edge, and an icon of 192.
        disc.AnchorMin = disc.AnchorMax = new Vector2(0.5f, 1);
        disc.Pivot = new Vector2(0.5f, 0.5f);
        disc.SizeDelta = new Vector2(size * 1.25f, size * 1.25f);
        disc.AnchoredPosition = new Vector2(0, 0);
        var discImage = disc.SceneObject.AddComponent<Image>();
        discImage.Shape = ImageShape.Circle;
        discImage.Color = Palette.Rose;
        discImage.GradientBottom = Palette.DuskViolet;
        discImage.ShadowColor = UISkin.Shadow;
        discImage.ShadowBlur = 18;
        discImage.ShadowOffset = new Vector2(0, -6);
        discImage.RaycastTarget = false;

        var icon = UIFactory.Object("Icon", disc.SceneObject).Rect();
        icon.Place(0, 0, size * 0.8f, size * 0.8f);
        var image = icon.SceneObject.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // Without a sprite the image becomes a plain cream circle inside the disc.
        if (image.Sprite == null)
        {
            image.Shape = ImageShape.Circle;
            image.Color = Palette.Cream;
        }
    }

    /// <summary>A pill button along the window's bottom, row 0 lowest.</summary>
    public static Button Button(SceneObject window, string phrase, ButtonStyle style, int row)
    {
        var button = UIFactory.Button(window, phrase, style, 56, phrase + " Button");
        var rect = button.SceneObject.Rect();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(560, 140);
        // Each row is 140 high and starts 170 above the last, leaving a gap of 30: row 0 spans 80
        // to 220 from the window's bottom, row 1 spans 250 to 390.
        rect.AnchoredPosition = new Vector2(0, 80 + row * 170);
        // Relies on UIFactory.Button having created a Label child; without one this line throws.
        button.SceneObject.GetComponentInChildren<Label>()!.SceneObject.AddComponent<Localization.Translate>();
        return button;
    }
}
