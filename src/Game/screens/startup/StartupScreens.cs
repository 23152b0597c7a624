/*
 * Assembles the boot scene's sign-in screens in code and wires them to the components that run
 * them. Build makes the status line, the chooser, the cancel panel, the retry button and the cloud
 * check in that order, settles which screen is drawn over which, and connects the surviving game
 * state to the new objects. AccountLink is a separate entry point, which Build does not call, for
 * the link button and its two result windows. The full-screen windows are built hidden and shown
 * later by other components.
 */
using System.Numerics;
using Core;
using Database;
using Localization;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.SceneBuilders;

namespace UI;

/// <summary>
/// Builds the sign-in screens of the boot scene: the status line and the link button on the boot screen, the account
/// chooser, the sign-in-cancelled panel, the two link windows, the retry of the authentication-error panel and the
/// cloud start-up check.
/// </summary>
internal static class StartupScreens
{
    /// <summary>
    /// These phrases double as lookup keys of the phrase table, so a changed wording finds its
    /// translations only if the table's row changes with it.
    /// </summary>
    public const string ChooseAccount = "Choose an account";
    public const string NewAccount = "New account";
    public const string YourName = "Your name";
    public const string CreateAccountText = "Create account";
    public const string KeptHere = "Accounts are kept on this computer only.";
    public const string ExitGame = "Exit game";
    public const string TryAgain = "Try again";
    public const string LinkedText = "Both accounts now open the same progress.";

    /// <summary>
    /// Needs the authentication-error panel and the first-language menu to be built already, since
    /// the new screens take their places in the drawing order from the sibling indexes of those
    /// two.
    /// </summary>
    public static void Build(SceneObject root, game_Data state, SceneObject authPanel, SceneObject firstLanguageMenu)
    {
        // A reloaded boot scene's game state removes itself: the screens are handed to the one that lives on.
        var live = game_Data.HasInstance ? game_Data.Instance : state;

        var status = UIFactory.Label(root, string.Empty, 46, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Normal, "Sign-in Status");
        status.RectTransform.Place(0, -150, 1200, 90);
        status.ShadowColor = UISkin.TextShadow;
        status.ShadowOffset = new Vector2(0, -3);
        // The line can end with the account's name, which must appear as typed and not be read as
        // markup.
        status.RichText = false;
        status.SceneObject.AddComponent<SignInStatusLine>().label = status;

        // Taking over the menu's index pushes the menu one place up, so the menu is drawn over the
        // status line.
        var behind = firstLanguageMenu.Transform.SiblingIndex;
        status.Transform.SetSiblingIndex(behind);

        var chooser = Chooser(root);
        var cancel = CancelPanel(root);
        // Read only now, because moving the status line may have shifted the panel. With the panel
        // at 5, the chooser goes in at 5 and the cancel panel at 6, which leaves the error panel
        // at 7, above both.
        var above = authPanel.Transform.SiblingIndex;
        foreach (var o in new[] { chooser, cancel })
        {
            o.Transform.SetSiblingIndex(above++);
        }

        var retry = RetryButton(authPanel, live);
        live.authenticationRetryOffered = retry;
        // When an older game state lives on, its references date from the earlier scene, so it
        // takes over those of the new one. When both are the same object there is nothing to copy.
        if (!ReferenceEquals(live, state))
        {
            live.authenticationErrorPanel = state.authenticationErrorPanel;
            live.authenticationErrorText = state.authenticationErrorText;
            live.FirstLangMenu = state.FirstLangMenu;
        }

        new SceneObject("Cloud Startup").AddComponent<CloudStartup>();
    }

    /// <summary>The accounts of this computer, a new account, and cancel.</summary>
    private static SceneObject Chooser(SceneObject root)
    {
        var veil = ScreenKit.Veil(root, "Account Chooser", 0.6f);
        var windowImage = UIFactory.Panel(veil, "Window");
        var window = windowImage.RectTransform.Place(0, -60, 1200, 1800);
        veil.AddComponent<PanelEaseIn>().window = window.SceneObject;

        var badge = UIFactory.Object("Badge", window.SceneObject).Rect();
        // Anchored to the middle of the window's top edge with its own centre as pivot, so half of
        // the badge, 75 of its 150, stands above the window.
        badge.AnchorMin = badge.AnchorMax = new Vector2(0.5f, 1);
        badge.Pivot = new Vector2(0.5f, 0.5f);
        badge.SizeDelta = new Vector2(150, 150);
        badge.AnchoredPosition = Vector2.Zero;
        var disc = badge.SceneObject.AddComponent<Image>();
        disc.Shape = ImageShape.Circle;
        disc.Color = Palette.Rose;
        disc.GradientBottom = Palette.DuskViolet;
        disc.ShadowColor = UISkin.Shadow;
        disc.ShadowBlur = 24;
        disc.ShadowOffset = new Vector2(0, -8);
        disc.RaycastTarget = false;
        var mark = UIFactory.Label(badge.SceneObject, "S", 92, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Mark");
        mark.Font = Font.Display;

        var title = ScreenKit.EnglishLabel(window.SceneObject, "Sign in", 84, UISkin.TextDark, FontStyle.Bold, "Title");
        title.Font = Font.Display;
        ScreenKit.TopStrip(title.RectTransform, 100, 120, 70);
        var subtitle = ScreenKit.EnglishLabel(window.SceneObject, "Sign in to keep your progress safe.", 46, UISkin.TextMuted, FontStyle.Normal, "Subtitle");
        ScreenKit.TopStrip(subtitle.RectTransform, 228, 104, 80);

        var listSection = UIFactory.Object("Accounts", window.SceneObject);
        ScreenKit.TopStrip(listSection.Rect(), 370, 900, 80);
        var listHead = Heading(listSection, ChooseAccount);
        ScreenKit.TopStrip(listHead.RectTransform, 0, 70);
        var scroll = UIFactory.ScrollView(listSection, true, "List");
        var scrollImage = scroll.SceneObject.GetComponent<Image>()!;
        scrollImage.Color = Color.Clear;
        // The list begins 100 below the section's top, clear of the 70-high heading. The chooser's
        // listHeadHeight repeats that 100 and has to follow a change here.
        ScreenKit.TopStrip(scroll.SceneObject.Rect(), 100, 600);

        var create = UIFactory.Object("New Account", window.SceneObject).Rect();
        // Starts at the same 370 as the account list, so the two sections overlap as built. The
        // chooser component receives both, along with the measures for their layout.
        ScreenKit.TopStrip(create, 370, 340, 80);
        // Y grows upward, so a place below the window's top edge has a negative value; it is
        // negated for createTop, which is a distance downward.
        var createTop = create.AnchoredPosition.Y;
        var createHead = Heading(create.SceneObject, NewAccount);
        ScreenKit.TopStrip(createHead.RectTransform, 0, 70);
        var field = UIFactory.InputField(create.SceneObject, YourName, false, "Name");
        // The limit is the sign-in's own constant, so the field and the sign-in keep to one
        // longest name.
        field.CharacterLimit = Storyloom.Cloud.AccountSignIn.MaxNameLength;
        ScreenKit.TopStrip(field.SceneObject.Rect(), 90, 140);
        // Only the placeholder is a phrase to translate. The typed name gets no such component,
        // and its markup is switched off so that a name containing a tag shows as typed.
        field.Placeholder?.SceneObject.AddComponent<EnglishPhrase>();
        if (field.TextComponent != null) field.TextComponent.RichText = false;
        var message = UIFactory.Label(create.SceneObject, string.Empty, 40, Palette.Rose, TextAnchor.MiddleLeft, FontStyle.Bold, "Message");
        // The field ends at 230 (90 + 140), and the message runs from 245 to 325, inside the
        // section's height of 340.
        ScreenKit.TopStrip(message.RectTransform, 245, 80, 20);

        var note = ScreenKit.EnglishLabel(window.SceneObject, KeptHere, 38, UISkin.TextMuted, FontStyle.Italic, "Note");
        var noteRect = note.RectTransform;
        // Stretched between the window's sides, so the size of -160 is an inset: 1200 - 160 gives
        // a width of 1040. The bottom at 250 clears the buttons, which end at 210 (70 + 140).
        noteRect.AnchorMin = new Vector2(0, 0);
        noteRect.AnchorMax = new Vector2(1, 0);
        noteRect.Pivot = new Vector2(0.5f, 0);
        noteRect.SizeDelta = new Vector2(-160, 70);
        noteRect.AnchoredPosition = new Vector2(0, 250);

        var cancel = BottomButton(window.SceneObject, "Cancel", ButtonStyle.Secondary, -270, "Cancel");
        var confirm = BottomButton(window.SceneObject, CreateAccountText, ButtonStyle.Primary, 270, "Create");

        // On an object that stays active: the chooser must be the sign-in's prompt before it is first shown.
        var chooser = UIFactory.Object("Account Prompt", root).AddComponent<AccountChooser>();
        chooser.panel = veil;
        chooser.window = window;
        chooser.listSection = listSection;
        chooser.list = scroll;
        chooser.createSection = create;
        chooser.nameField = field;
        chooser.message = message;
        chooser.createButton = confirm;
        chooser.cancelButton = cancel;
        // The top of the new-account section, its height, and 360 for what lies below it: 1070 in
        // all. The note reaches up to 320 (250 + 70), which leaves 40 free under the section.
        chooser.baseHeight = 370 + 340 + 360;
        chooser.listHeadHeight = 100;
        chooser.createTop = -createTop;
        veil.SetActive(false);
        // The veil is returned rather than the prompt object, because the veil is what Build has
        // to place in the drawing order.
        return veil;
    }

    /// <summary>The sign-in-cancelled panel: continue signs in again, exit leaves the game.</summary>
    private static SceneObject CancelPanel(SceneObject root)
    {
        var veil = ScreenKit.Veil(root, "Sign-in Cancelled Panel");
        var window = UIFactory.Panel(veil, "Window");
        window.RectTransform.Place(0, 0, 1120, 860);
        veil.AddComponent<PanelEaseIn>().window = window.SceneObject;
        var title = ScreenKit.EnglishLabel(window.SceneObject, SignInStatusLine.Cancelled, 72, UISkin.TextDark, FontStyle.Bold, "Title");
        title.Font = Font.Display;
        ScreenKit.TopStrip(title.RectTransform, 70, 120, 60);
        var description = UIFactory.Label(window.SceneObject, "Sign in to keep your progress safe.", 50, UISkin.TextDark, TextAnchor.MiddleCenter, FontStyle.Normal, "Description");
        description.RectTransform.Stretch(90, 260, 90, 220);

        var exit = BottomButton(window.SceneObject, ExitGame, ButtonStyle.Secondary, -270, "Exit");
        var go = BottomButton(window.SceneObject, "Sign in", ButtonStyle.Primary, 270, "Continue");
        // The panel sets its button labels from its own lists, so they carry no translating component.
        foreach (var b in new[] { exit, go })
        {
            // BottomButton puts this component on each label it makes, so it has to be taken off
            // again here.
            var phrase = b.SceneObject.GetComponentInChildren<EnglishPhrase>();
            if (phrase != null) World.DestroyImmediate(phrase);
        }

        // Found as a singleton among active objects, so it lives beside its hidden window.
        var panel = UIFactory.Object("Sign-in Cancelled", root).AddComponent<AuthCancelPanel>();
        panel.panel = veil;
        panel.description = description;
        // These lookups do not ask for inactive objects, so they have to run before the veil is
        // hidden below.
        panel.continueLabel = go.SceneObject.GetComponentInChildren<Label>();
        panel.exitLabel = exit.SceneObject.GetComponentInChildren<Label>();
        panel.continueButton = go;
        panel.exitButton = exit;
        // The panel reads these lists at the current language number minus one, so the first entry
        // must belong to language 1.
        panel.descriptionTexts = AllLanguages("Sign in to keep your progress safe.");
        panel.continueTexts = AllLanguages("Sign in");
        panel.exitTexts = AllLanguages(ExitGame);
        veil.SetActive(false);
        return veil;
    }

    /// <summary>The account link button filling <paramref name="slot"/> (a rectangle of the menu), with its two
    /// windows over the whole of <paramref name="windowsRoot"/>; returns the button's object.</summary>
    public static SceneObject AccountLink(SceneObject slot, SceneObject windowsRoot)
    {
        var (linkTrue, linkFalse) = LinkWindows(windowsRoot);
        return LinkButton(slot, linkTrue, linkFalse);
    }

    /// <summary>
    /// A click starts the sign-in and then the link. Success rewrites this same label and opens the
    /// first window; a failure opens the second one with a status text.
    /// </summary>
    private static SceneObject LinkButton(SceneObject slot, SceneObject windowTrue, SceneObject windowFalse)
    {
        var button = UIFactory.Button(slot, "Link account", ButtonStyle.Secondary, 46, "Link Account");
        button.SceneObject.Rect().Stretch();
        var label = button.SceneObject.GetComponentInChildren<Label>()!;
        label.SceneObject.AddComponent<EnglishPhrase>();
        var linker = button.SceneObject.AddComponent<AccountLinkButton>();
        linker._windowTrue = windowTrue;
        linker._windowFalse = windowFalse;
        linker._accountButtonText = label;
        button.OnClick.AddListener(linker.StartAccountSignIn);
        return button.SceneObject;
    }

    private static (SceneObject True, SceneObject False) LinkWindows(SceneObject root)
    {
        var success = StatusWindow(root, "Link Success Window", AccountLinkButton.LinkedLabel, LinkedText, Palette.Teal);
        var failure = StatusWindow(root, "Link Failure Window", "Something went wrong", string.Empty, Palette.Rose);
        return (success, failure);
    }

    private static SceneObject StatusWindow(SceneObject root, string name, string titlePhrase, string textPhrase, Color accent)
    {
        var veil = ScreenKit.Veil(root, name);
        var window = UIFactory.Panel(veil, "Window");
        window.RectTransform.Place(0, 0, 1080, 780);
        veil.AddComponent<PanelEaseIn>().window = window.SceneObject;
        var stripe = UIFactory.Object("Accent", window.SceneObject).Rect();
        ScreenKit.TopStrip(stripe, 56, 14, 440);
        var stripeImage = stripe.SceneObject.AddComponent<Image>();
        stripeImage.Shape = ImageShape.Pill;
        stripeImage.Color = accent;
        stripeImage.RaycastTarget = false;
        var title = ScreenKit.EnglishLabel(window.SceneObject, titlePhrase, 68, UISkin.TextDark, FontStyle.Bold, "Title");
        title.Font = Font.Display;
        ScreenKit.TopStrip(title.RectTransform, 110, 110, 60);
        // A fixed phrase gets a label that translates itself. An empty one means the text arrives
        // at run time, already translated, through SetErrorText, so a plain label is used that
        // nothing else rewrites.
        var text = textPhrase.Length > 0
            ? ScreenKit.EnglishLabel(window.SceneObject, textPhrase, 48, UISkin.TextDark, FontStyle.Normal, "Status")
            : UIFactory.Label(window.SceneObject, string.Empty, 48, UISkin.TextDark, TextAnchor.MiddleCenter, FontStyle.Normal, "Status");
        text.RectTransform.Stretch(90, 250, 90, 240);
        var close = BottomButton(window.SceneObject, "Close", ButtonStyle.Primary, 0, "Close");
        // Sits on the veil itself for two reasons: closing deactivates the control's own object,
        // which must take the whole window with it, and the link button looks for the control on
        // the object it was given as the failure window.
        var control = veil.AddComponent<AuthWindowControl>();
        control.statusLabel = text;
        control.closeButton = close;
        veil.SetActive(false);
        return veil;
    }

    /// <summary>Adds "Try again" in place of the authentication-error panel's close button while a sign-in can be
    /// retried (closing would leave the player on a screen with no way on); returns what shows it.</summary>
    private static Action RetryButton(SceneObject authPanel, game_Data live)
    {
        // Takes the first button found under the panel to be its close button, so a button placed
        // ahead of it there would be swapped instead. Inactive objects are searched too, because
        // the panel may be hidden at this point.
        var close = authPanel.GetComponentInChildren<Button>(includeInactive: true);
        var window = close?.SceneObject.Transform.Parent?.SceneObject;
        // Without a close button or its window there is nothing to swap. The action that does
        // nothing lets the caller invoke the result without a null check.
        if (close == null || window == null)
        {
            return () => { };
        }

        var retry = BottomButton(window, TryAgain, ButtonStyle.Primary, 0, "Retry");
        retry.OnClick.AddListener(() =>
        {
            // The buttons are put back before the retry starts. If the retry failed at once and
            // offered itself again, restoring them afterwards would undo that offer. The game
            // state is looked up at the click, with the one known at build time as the fallback.
            retry.SceneObject.SetActive(false);
            close.SceneObject.SetActive(true);
            (game_Data.HasInstance ? game_Data.Instance : live).RetrySignIn();
        });
        retry.SceneObject.SetActive(false);
        // Running this twice does no harm, as it only sets the two buttons to fixed states. The
        // click handler above sets the opposite ones.
        return () =>
        {
            retry.SceneObject.SetActive(true);
            close.SceneObject.SetActive(false);
        };
    }

    private static Label Heading(SceneObject parent, string english)
    {
        var label = ScreenKit.EnglishLabel(parent, english, 44, Palette.DuskViolet, FontStyle.Bold, "Heading");
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }

    /// <summary>
    /// The offset x is measured from the window's middle. A pair at -270 and 270, each 480 wide,
    /// covers -510 to -30 and 30 to 510, which leaves a gap of 60 between them; a single button
    /// uses 0.
    /// </summary>
    private static Button BottomButton(SceneObject window, string english, ButtonStyle style, float x, string name)
    {
        var button = UIFactory.Button(window, english, style, 52, name);
        var rect = button.SceneObject.Rect();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(480, 140);
        rect.AnchoredPosition = new Vector2(x, 70);
        // Inactive labels are included because the retry button is built into a panel that may be
        // hidden. A button without a label would throw here.
        button.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.SceneObject.AddComponent<EnglishPhrase>();
        return button;
    }

    /// <summary>The phrase in the thirteen languages, in the order of the language numbers.</summary>
    private static List<string> AllLanguages(string english)
    {
        // Loads the phrase table if nothing has done so yet and leaves it in Translator, so later
        // lookups share the same one.
        var table = Translator.translationTable ??= TranslationTable.Load();
        // A phrase or language missing from the table falls back to the English text, so the list
        // has an entry for each language and the numbering never shifts: language 3 is at index 2.
        return Enumerable.Range(1, TranslationTable.LanguageCount).Select(l => table.Find(english, 2, l) ?? english).ToList();
    }
}
