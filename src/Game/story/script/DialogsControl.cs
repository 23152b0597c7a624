/*
 * Carries one story line from the script to the screen and back out after a tap. The background's
 * ready listener starts ShowCurrentLine, which sorts the line by its speaker field and either
 * calls ShowLine at once or stores the line with Speak and brings a figure on stage first.
 * ShowLine sets position, name plate and style, then TextRoutine fills code words, measures and
 * sizes the panel, and ShowPanelRoutine fades the text in and opens the tap lock. A tap closes the
 * lock and runs HideEndAnimation, which uses the stored lineKind and lineExtra to choose how the
 * story moves on. The routines share their state through fields such as pendingText, hintStyle,
 * optionsShown and italic, so these must be set before the next routine starts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>
/// The dialogue panel: takes the taps (while its tap lock is open), shows the current line as a panel with the
/// speaker's name plate and the text in the player's language, sized to the text, fades the text in, and after
/// a tap closes the panel, sends the figures off stage when the next line needs it and hands on the advance.
/// </summary>
public sealed class DialogsControl : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// ShowCurrentLine sorts lines into System, Player, Hint and Npc alone; Items and Dead are
    /// reached when ShowLine gets their kind word.
    /// </summary>
    public enum DialogType
    {
        Items = 0,
        System = 1,
        Player = 2,
        Hint = 3,
        Dead = 4,
        Npc = 5,
    }

    /// <summary>Stands for "no text" in <see cref="pendingText"/> (the items panel).</summary>
    public const string NoTextMarker = "\u0000";
    /// <summary>A one-character text of the symbol block (an ellipsis, a dash) is shown as this.</summary>
    public const string OneCharReplacement = "...";
    public const char WordSeparator = ' ';
    /// <summary>Seconds the panel takes to ease in before its text fades in.</summary>
    public const float PanelEaseSeconds = Motion.PanelSeconds;

    // Scene references.
    public Label? nameText;
    public Label? dialogText;
    /// <summary>
    /// A measuring label: TextRoutine gives it the text, size and style of the line, reads its
    /// LineCount and empties it again.
    /// </summary>
    public Label? textForCalculate;
    public SceneObject? nameMenu;
    public Image? hintImage;
    public Image? itemsImage;
    public SceneObject? countRuby;
    public RectTransform? positionDialog;
    public Player? player;
    public NPC? npc;
    public BackGroundControl? background;
    public ScenarioControl? scenarioControl;
    public ChoiceControl? choiceControl;
    public Finger? finger;
    public Image? imageMessage;
    public Image? imageWindowName;
    /// <summary>Fills a line's code words before its text appears.</summary>
    public Keyword.LoadKeyword? keywordLoader;

    /// <summary>
    /// Its RaycastTarget is the tap lock itself, so no separate flag can drift from it. Awake takes
    /// the Image on this object when none is set.
    /// </summary>
    public Image? tapArea;
    /// <summary>
    /// Script lines only switch this on; HideEndAnimation switches it off, so it holds from the
    /// reading of a line until its panel has closed.
    /// </summary>
    public bool italic { get; set; }
    public bool hintStyle;
    /// <summary>
    /// Copied from the choice control's optionsPending when a line is shown, and forced on by the
    /// items panel. While it is on, the end of the fade leaves the tap lock closed.
    /// </summary>
    public bool optionsShown;
    /// <summary>
    /// Reset by ShowLine and set by ShowPanelRoutine once it meets a paid option; OnClick reads it
    /// to know whether the counter must be hidden.
    /// </summary>
    public bool counterShown;
    /// <summary>
    /// Hands the finished text from TextRoutine to ShowPanelRoutine, or carries NoTextMarker from
    /// the items panel.
    /// </summary>
    public string pendingText = "";
    /// <summary>
    /// The kind word given to the last ShowLine; HideEndAnimation picks the way onward from it
    /// after the tap.
    /// </summary>
    public string lineKind = "";
    public string lineExtra = "";
    /// <summary>
    /// Read once in Awake, before TextRoutine writes fitted sizes to the same label; reading it
    /// later would take a shrunken size as the base.
    /// </summary>
    public int baseFontSize;
    /// <summary>
    /// Only the alpha is used: 0, 0.3, 0.6, 0.9, then capped at 1, so a fade takes four steps.
    /// </summary>
    public readonly Color fadeStep = new(0, 0, 0, 0.3f);
    public readonly float panelWidth = 1300f;
    /// <summary>
    /// Width divided by height from which a screen counts as wide: 1080 x 1920 gives 0.5625 and is
    /// not wide, 1200 x 1920 gives 0.625 and is.
    /// </summary>
    public readonly float wideAspect = 0.6f;
    public readonly float wideFactor = 1.24f;
    /// <summary>The lowest a speaker's panel sits (canvas units above the view's bottom).</summary>
    public const float PanelBottomMargin = 60f;
    public readonly int longWord = 24;
    public readonly int shrinkStep = 4;
    /// <summary>Height a panel gets per line when the story has no panel picture.</summary>
    public readonly float fallbackLineHeight = 75f;

    /// <summary>The panel shown (normal or hint) and lines measured for it, for tests and the look.</summary>
    public bool panelOpen;
    public int measuredLines;
    public string shownName = "";
    public int panelsShown;

    /// <summary>
    /// True while HideEndAnimation waits for the panel to close; OnClick then starts no second
    /// closing, which would advance the story twice.
    /// </summary>
    private bool _hiding;
    /// <summary>
    /// Keeps a single TextRoutine going, since two would overwrite each other's pendingText and
    /// measuring label.
    /// </summary>
    private bool _textRunning;
    /// <summary>
    /// These three hold a line between Speak and ShowSpeakerLine, while its figure is still coming
    /// on stage.
    /// </summary>
    private string _speakerText = "";
    private string _speakerKind = "";
    private string _speakerExtra = ScriptWords.Empty;

    private IStoryContent? Content => scenarioControl?.content;

    /// <summary>Taps reach the panel only while this is on.</summary>
    public bool TapEnabled => tapArea?.RaycastTarget ?? false;

    public bool IsHiding => _hiding;

    protected override void Awake()
    {
        tapArea ??= GetComponent<Image>();
        if (imageWindowName != null && Content?.ArtSprite(StageNames.NameWindow) is { } plate)
        {
            imageWindowName.UseArt(plate);
            imageWindowName.RectTransform.SizeDelta = new Vector2(plate.Rect.Width, plate.Rect.Height);
        }
        // The name label stays off until TextRoutine has the first text ready, so no scene
        // placeholder shows beforehand.
        if (nameText != null) nameText.Enabled = false;
        italic = false;
        baseFontSize = (int)(dialogText?.FontSize ?? 60);
    }

    protected override void Start()
    {
        // Each subscription made here is undone in OnDestroy; add or remove them in pairs, or a
        // destroyed panel would still be called.
        background?.AddReadyListener(ShowCurrentLine);
        EventHub.SubscribeDialogLock(SetTapEnabled);
    }

    protected override void OnDestroy()
    {
        background?.RemoveReadyListener(ShowCurrentLine);
        EventHub.UnsubscribeDialogLock(SetTapEnabled);
    }

    public void SetTapEnabled(bool on)
    {
        if (tapArea != null) tapArea.RaycastTarget = on;
    }

    public void OnPointerClick(PointerEventData e) => OnClick();

    public void OnClick()
    {
        Log.Info("Dialogue tap");
        var sc = scenarioControl;
        // A missing background counts as ready. While a background is not ready, a tap does
        // nothing but lift the blackout below.
        if (background?.backgroundReady ?? true)
        {
            // Closed before anything else, so further taps do not arrive while the panel closes;
            // ShowPanelRoutine opens it again after the next text.
            SetTapEnabled(false);
            if (counterShown) countRuby?.SetActive(false);
            finger?.HideFinger();
            // In an art scene the story steps on at once, without the closing routine and its
            // wait.
            if (sc is { artScene: true }) sc.NextLine();
            else if (!_hiding) StartRoutine(HideEndAnimation());
        }
        sc?.SetBlackout(false);
    }

    public void TapWithoutCounter()
    {
        // With the flag cleared first, OnClick leaves the counter object as it is instead of
        // hiding it.
        counterShown = false;
        OnClick();
    }

    public void AutoTap()
    {
        // OnClick does not test the lock itself, because pointer taps are already held back by
        // RaycastTarget; a call from code has to test it here.
        if (TapEnabled) OnClick();
    }

    /// <summary>
    /// Any word not listed is taken as a side character, which is how a row number such as "5"
    /// becomes Npc.
    /// </summary>
    public static DialogType KindDialogType(string kind) => kind switch
    {
        ScriptWords.ItemsWord => DialogType.Items,
        ScriptWords.SystemWord => DialogType.System,
        ScriptWords.HeroineWord => DialogType.Player,
        ScriptWords.HintKeyword => DialogType.Hint,
        ScriptWords.DeathKeyword => DialogType.Dead,
        _ => DialogType.Npc,
    };

    /// <summary>
    /// Divides panel heights on wide screens: the system panel's 500 becomes about 403.
    /// </summary>
    private float WideFactor => IsWide ? wideFactor : 1f;
    /// <summary>
    /// The cast keeps the fraction, as 1080 / 1920 in whole numbers would be 0; the height test
    /// avoids dividing by zero.
    /// </summary>
    private bool IsWide => Screen.Height > 0 && (float)Screen.Width / Screen.Height >= wideAspect;

    public IEnumerator HideEndAnimation()
    {
        _hiding = true;
        SetPanelOpen(false);
        // The picture and text are cleared after this wait, so the panel does not go blank while
        // it is still closing.
        yield return new WaitForSeconds(0.4f);
        if (itemsImage != null) itemsImage.SceneObject.SetActive(false);
        if (dialogText != null) dialogText.Text = ScriptWords.Empty;
        if (choiceControl != null) choiceControl.optionsPending = false;
        italic = false;
        Log.Info($"Panel closed after \"{lineKind}\"");
        // Cleared before the story moves on, so the flag covers the closing alone and is also down
        // when there is no scenario and the routine ends here.
        _hiding = false;
        var sc = scenarioControl;
        if (sc == null) yield break;
        // Whether the speaker must go off stage: on a normal pass when the next line has another
        // speaker, on a repeated line when the previous one had.
        bool leaves = (!sc.sameAsNext && !sc.repeatLine) || (!sc.sameAsPrevious && sc.repeatLine);
        switch (KindDialogType(lineKind))
        {
            case DialogType.Items:
            case DialogType.Hint:
                sc.NextLine();
                break;
            case DialogType.System:
                if (background is { _isView: true }) background.ViewStep();
                else sc.NextLine();
                break;
            case DialogType.Player:
                // NoVisible is called in place of NextLine, not as well as it. A line marked
                // OffStage brought no heroine on, so it goes straight to NextLine even when the
                // speaker changes.
                if ((leaves || background is { _isView: true } || sc.clothesButtonPressed) && lineExtra != ScriptWords.OffStage && player != null) player.NoVisible();
                else sc.NextLine();
                break;
            case DialogType.Npc:
                if ((leaves || sc.clothesButtonPressed) && npc != null) npc.NoVisible();
                else sc.NextLine();
                break;
            case DialogType.Dead:
                // A death panel goes on through StepToNextLine, unlike the other kinds, which use
                // NextLine.
                sc.StepToNextLine();
                break;
        }
    }

    /// <summary>Shows the line at the scenario's line index (also the background's ready call-back).</summary>
    public void ShowCurrentLine()
    {
        var sc = scenarioControl;
        if (sc == null || sc.stopped) return;
        // A line played again before a choice is shown by its own pass.
        if (sc.LookBackForChoice()) return;
        // Comes before the index test, so the music call is made even when no playable line is
        // found and the method returns.
        sc.PlayLineMusic();
        int index = ScriptText.PlayableIndex(sc.Dialogslines, sc.lineIndex);
        if (index < 0) return;
        sc.Dialogwords = ScriptText.SplitFields(sc.Dialogslines[index]);
        // Cleared on the normal pass because HideEndAnimation reads it after the tap to choose
        // between the previous and the next line's speaker.
        sc.repeatLine = false;
        var words = sc.Dialogwords;
        // Takes the part before the first separator and drops the left marker, so a marked or
        // styled speaker field still matches its keyword.
        var head = ScriptText.FirstPart(ScriptText.Field(words, 0)).Trim().TrimStart(ScriptWords.LeftMarker);
        var type = head switch
        {
            ScriptWords.SystemWord => DialogType.System,
            ScriptWords.HeroineWord => DialogType.Player,
            ScriptWords.HintKeyword => DialogType.Hint,
            _ => DialogType.Npc,
        };
        Log.Info($"Line {(sc.lineIndex + 1).ToString(CultureInfo.InvariantCulture)} shown as {type}");
        var text = ScriptText.Text(words, game_Data.currentLang);
        switch (type)
        {
            case DialogType.System:
                ItalicTest(words);
                ShowLine(text, ScriptWords.SystemWord, ScriptWords.Empty);
                break;
            case DialogType.Player:
                ItalicTest(words);
                var field1 = ScriptText.Field(words, 1);
                // Emotion -1 means the heroine speaks unseen: the line is shown at once, and
                // OffStage is kept in lineExtra so that closing does not send her off.
                if (ScriptText.TryInt(field1, out var emotion) && emotion == -1)
                {
                    ShowLine(text, ScriptWords.HeroineWord, ScriptWords.OffStage);
                    break;
                }
                if (Content != null)
                {
                    // Set before Visible is called, so the new emotion is in place when she comes
                    // on; a field that is not a number is reported and the old emotion kept.
                    if (ScriptText.TryInt(field1, out emotion)) Content.CurrentEmotion = emotion;
                    else sc.ReportLineError(1, $"heroine emotion \"{field1}\" is not a number; her emotion stays as it is");
                }
                // Must come before Visible: the end of the figure's appearance calls
                // ShowSpeakerLine, which reads what is stored here. Without a figure the line is
                // shown directly.
                Speak(text, ScriptWords.HeroineWord, ScriptWords.Empty);
                if (player != null) player.Visible(ScriptWords.Empty);
                else ShowSpeakerLine();
                break;
            case DialogType.Hint:
                ShowLine(text, ScriptWords.HintKeyword, ScriptWords.Empty);
                break;
            default:
                ItalicTest(words);
                var field0 = ScriptText.Field(words, 0);
                // Both markers are read before the two trims below remove them; in the other order
                // the side and the hidden name would be lost.
                sc.speakerLeft = field0.StartsWith(ScriptWords.LeftMarker);
                sc.nameHidden = ScriptText.Field(words, 1).StartsWith(ScriptWords.HiddenNameMarker);
                if (words.Length > 0) words[0] = field0.TrimStart(ScriptWords.LeftMarker);
                if (words.Length > 1) words[1] = words[1].TrimStart(ScriptWords.HiddenNameMarker);
                // Reset for each side character's line, so a variant set by an earlier line does
                // not carry over; the loop below sets it again when the marker is present.
                if (npc != null) npc.typeVariant = -1;
                // The first part is the speaker, so only the parts after it are options, and they
                // may stand in any order.
                foreach (var part in ScriptText.Field(words, 0).Split(ScriptWords.ListSeparator).Skip(1))
                {
                    if (part == ScriptWords.HeroineTypeMarker && npc != null) npc.typeVariant = Content?.CurrentType ?? 0;
                    if (part == ScriptWords.ItalicMarker) italic = true;
                }
                // Tested after the hidden-name marker is trimmed, so a speaker can be both unnamed
                // and off stage. No figure is called, but the name and height still come from the
                // speaker's row.
                if (ScriptText.Field(words, 1) == ScriptWords.OffStage)
                {
                    ShowLine(text, ScriptText.Field(words, 0), ScriptWords.Empty);
                    break;
                }
                Log.Info($"Side character {ScriptText.Field(words, 0)} comes on stage");
                Speak(text, ScriptText.Field(words, 0), ScriptWords.Empty);
                if (npc != null) npc.Visible(sc.speakerLeft);
                else ShowSpeakerLine();
                break;
        }
    }

    private void ItalicTest(string[] words)
    {
        var parts = ScriptText.Field(words, 0).Split(ScriptWords.ListSeparator);
        // Only the second part counts here, and the flag is never cleared, so a line without the
        // marker leaves it as it stands.
        if (parts.Length > 1 && parts[1] == ScriptWords.ItalicMarker) italic = true;
    }

    private void Speak(string text, string kind, string extra)
    {
        _speakerText = text;
        _speakerKind = kind;
        _speakerExtra = extra;
    }

    /// <summary>The appear end of a figure: shows the line it came on stage for.</summary>
    public void ShowSpeakerLine() => ShowLine(_speakerText, _speakerKind, _speakerExtra);

    public void ShowLine(string text, string kind, string extra)
    {
        // Everything the previous line may have left on is reset first, since the cases below only
        // switch things on.
        itemsImage?.SceneObject.SetActive(false);
        hintImage?.SceneObject.SetActive(false);
        counterShown = false;
        hintStyle = false;
        optionsShown = choiceControl?.optionsPending ?? false;
        float f = WideFactor;
        lineKind = kind;
        lineExtra = extra;
        panelsShown++;
        switch (KindDialogType(kind))
        {
            case DialogType.Items:
                ShowItemsPanel(text, extra);
                // Returns early because the items panel opens itself and has no text to measure or
                // fade.
                return;
            case DialogType.System:
                Place(0, 500 / f);
                ShowName(null, false);
                break;
            case DialogType.Player:
                // Row 1 of the characters table is the heroine. If it gives no height, the panel
                // stays where it was.
                PlaceByRecord(1, player?.figure, f);
                ShowName(ScriptText.EscapeMarkup(Content?.PlayerName), true);
                break;
            case DialogType.Hint:
                // A wide screen puts the hint below the centre line at -200; otherwise f is 1 and
                // the height is 200.
                Place(0, IsWide ? -200 : 200 / f);
                hintStyle = true;
                ShowName(null, false);
                hintImage?.SceneObject.SetActive(true);
                break;
            case DialogType.Dead:
                Place(0, 300);
                hintStyle = true;
                ShowName(null, false);
                hintImage?.SceneObject.SetActive(true);
                break;
            default:
                ShowSpeakerName(kind, f);
                break;
        }
        if (!_textRunning) StartRoutine(TextRoutine(text));
    }

    private void ShowSpeakerName(string kind, float f)
    {
        var sc = scenarioControl;
        var rows = Content?.CharacterRows;
        var head = ScriptText.FirstPart(kind);
        // The order matters: the number is parsed and range-checked before the row is used, and
        // PlaceByRecord moves the panel as part of the test. Any failure ends in the nameless
        // panel at 0, 0.
        if (rows == null || !ScriptText.TryInt(head, out var index) || index < 0 || index >= rows.Count
            || !PlaceByRecord(index, npc?.figure, f))
        {
            Log.Error($"Speaker \"{head}\" names no character of the story");
            sc?.ReportLineError(0, $"speaker \"{head}\" is not a row of the characters table; the line is shown without a name");
            Place(0, 0);
            ShowName(null, false);
            return;
        }
        var record = ScriptText.SplitFields(rows[index]);
        var heroine = rows.Count > 1 ? ScriptText.SplitFields(rows[1]) : [];
        // A hidden name wins over all else. A row whose field 2 equals the heroine's is the
        // heroine under another row, so it shows the player's name; other rows show the name in
        // the current language.
        string name = sc is { nameHidden: true } ? ""
            : ScriptText.Field(record, 2) == ScriptText.Field(heroine, 2) ? ScriptText.EscapeMarkup(Content?.PlayerName)
            : ScriptText.Field(record, 2 + game_Data.currentLang);
        ShowName(name.Length > 0 ? name : null, sc?.speakerLeft ?? false);
    }

    /// <summary>Puts the panel at the height of a character's name label: y = s × (field 0 − field 1) × 2.96 / f − 1250.</summary>
    private bool PlaceByRecord(int index, SceneObject? figure, float f)
    {
        var rows = Content?.CharacterRows;
        if (rows == null || index < 0 || index >= rows.Count) return false;
        var record = ScriptText.SplitFields(rows[index]);
        if (!ScriptText.TryInt(ScriptText.Field(record, 0).Trim(), out var top) || !ScriptText.TryInt(ScriptText.Field(record, 1).Trim(), out var offset))
        {
            Log.Error($"Character row {index.ToString(CultureInfo.InvariantCulture)} has no label height and offset");
            return false;
        }
        // The figure's first child carries its scale; without one, 1 is used. With scale 1, fields
        // 900 and 200 and f = 1, the height is 700 × 2.96 − 1250 = 822; at scale 0.5 it would be
        // −214 and is raised to 60.
        float s = figure is { Transform.ChildCount: > 0 } ? figure.Transform.GetChild(0).LocalScale.Y : 1f;
        // Small figures would put the panel below the view's bottom, its text off the screen.
        Place(0, MathF.Max(PanelBottomMargin, s * (top - offset) * 2.96f / f - 1250f));
        return true;
    }

    private void Place(float x, float y)
    {
        if (positionDialog != null) positionDialog.AnchoredPosition = new Vector2(x, y);
    }

    private void ShowName(string? name, bool left)
    {
        // Recorded before the plate is looked up, so it is right even in a scene without one; a
        // null name hides the plate.
        shownName = name ?? "";
        if (nameMenu == null) return;
        if (name == null)
        {
            nameMenu.SetActive(false);
            return;
        }
        if (nameText != null) nameText.Text = name;
        var rect = nameMenu.Rect();
        // Keeps the plate 70 units inside the panel's edge: a plate 400 wide gives 650 − 200 − 70
        // = 380, negated for the left side.
        float half = panelWidth / 2f - rect.SizeDelta.X / 2f - 70f;
        rect.AnchoredPosition = new Vector2(left ? -half : half, rect.AnchoredPosition.Y);
        nameMenu.SetActive(true);
    }

    private void ShowItemsPanel(string indexText, string extra)
    {
        var rows = Content?.QuestObjectRows ?? [];
        Log.Info($"Items panel ({rows.Count.ToString(CultureInfo.InvariantCulture)} quest objects)");
        // Forces the options to be shown; this panel is left by choosing one, as its tap lock
        // stays closed.
        optionsShown = true;
        Place(0, 1000);
        string name = "";
        if (ScriptText.TryInt(indexText.Trim(), out var index) && index >= 0 && index < rows.Count)
            name = ScriptText.Field(ScriptText.SplitFields(rows[index]), game_Data.currentLang).Split(ScriptWords.AmountSeparator)[0];
        else scenarioControl?.ReportLineError(2, $"quest object \"{indexText}\" is not a row of the quest-object table");
        // Hides the plate and empties shownName, so the object's name has to be written after it.
        ShowName(null, false);
        if (nameText != null)
        {
            nameText.Text = name;
        }
        shownName = name;
        // Tells ShowPanelRoutine to stop before the fade and keep the lock closed.
        pendingText = NoTextMarker;
        var spriteName = ScriptText.IsEmpty(extra) ? StageNames.Item(index) : StageNames.Item(index, extra, Content?.CurrentType ?? 0);
        var sprite = EventHub.RaiseLoadStorySprite(spriteName);
        if (sprite == null) Log.Error($"The items panel has no picture {spriteName}");
        if (itemsImage != null)
        {
            itemsImage.Sprite = sprite;
            itemsImage.SceneObject.SetActive(sprite != null);
        }
        // Without a picture the height falls back to 1.4 × 400 = 560.
        if (positionDialog != null) positionDialog.SizeDelta = new Vector2(1400, 1.4f * (sprite?.Rect.Height ?? 400));
        if (dialogText != null) dialogText.Text = ScriptWords.Empty;
        SetPanelOpen(true);
        StartRoutine(ShowPanelRoutine());
    }

    /// <summary>The text as shown: a lone symbol replaced, line-break markers turned into line breaks, else the
    /// heroine's default names replaced by the name the player gave her.</summary>
    public string PrepareText(string text)
    {
        // In UTF-8 a first byte of 226 covers U+2000 to U+2FFF; the ellipsis U+2026, for one, is
        // 226, 128, 166.
        if (text.Length == 1 && Encoding.UTF8.GetBytes(text)[0] == 226) return OneCharReplacement;
        if (text.Contains(ScriptWords.LineBreakMarker, StringComparison.Ordinal))
            return text.Replace(ScriptWords.LineBreakMarker, "\n", StringComparison.Ordinal);
        var rows = Content?.CharacterRows;
        var typedName = Content?.PlayerName ?? "";
        if (rows == null || rows.Count < 2 || typedName.Length == 0) return text;
        var defaults = ScriptText.Field(ScriptText.SplitFields(rows[1]), 2 + game_Data.currentLang).Split(ScriptWords.ListSeparator);
        // A player who kept the first default name needs no replacement, so the text is returned
        // untouched.
        if (defaults[0].Trim() == typedName) return text;
        // Typed by the player: shown as typed, never read as markup.
        var playerName = ScriptText.EscapeMarkup(typedName);
        foreach (var name in defaults)
        {
            var n = name.Trim();
            // Blank entries are skipped because Replace throws on an empty search string.
            if (n.Length > 0) text = text.Replace(n, playerName, StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>The font size for a text: a word of 24 letters or more shrinks it by 4 per letter beyond 24
    /// (the reduction follows each longer word in turn), never below half the base size.</summary>
    public int FitFontSize(string text)
    {
        int r = 0;
        foreach (var word in text.Split(WordSeparator))
            if (word.Length > r && word.Length >= longWord) r = word.Length - longWord;
        // With a base of 60, one word of 30 letters gives r = 6 and a size of 60 − 24 = 36; a word
        // of exactly 24 gives r = 0 and no change.
        int size = r == 0 ? baseFontSize : baseFontSize - shrinkStep * r;
        // The floor rounds up: 30 for a base of 60, 31 for 61. It also catches very long words,
        // where the subtraction goes below zero.
        return Math.Max(size, (baseFontSize + 1) / 2);
    }

    private IEnumerator TextRoutine(string text)
    {
        _textRunning = true;
        try
        {
            // Code words are filled before anything is measured, as a stored word may be longer or
            // shorter than its key. Fill waits a limited time, and the panel stays closed
            // meanwhile.
            if (keywordLoader != null && Keyword.LoadKeyword.HasCodeWords(text))
            {
                var filled = text;
                yield return keywordLoader.Fill(text, t => filled = t);
                text = filled;
            }
            text = PrepareText(text);
            // Hints and texts with a line break are centred; running text starts at the upper
            // left.
            bool centred = hintStyle || text.Contains('\n', StringComparison.Ordinal);
            pendingText = text;
            int size = FitFontSize(text);
            // Measured at once with the shared layout: what is measured is what is drawn.
            int lines = 1;
            if (textForCalculate != null)
            {
                textForCalculate.Text = text;
                textForCalculate.FontSize = size;
                textForCalculate.FontStyle = italic ? FontStyle.Italic : FontStyle.Normal;
                // An empty text counts as one line, so the panel still gets a valid size.
                lines = Math.Max(1, text.Length == 0 ? 1 : textForCalculate.LineCount);
                textForCalculate.Text = ScriptWords.Empty;
            }
            measuredLines = lines;
            Log.Info($"Text of {lines.ToString(CultureInfo.InvariantCulture)} lines");
            if (dialogText != null)
            {
                dialogText.Alignment = centred ? TextAnchor.MiddleCenter : TextAnchor.UpperLeft;
                dialogText.FontStyle = italic ? FontStyle.Italic : FontStyle.Normal;
                dialogText.FontSize = size;
                var record = scenarioControl?.HistoryRecord;
                var colour = hintStyle ? record?.hintColor : record?.fontColor;
                // A colour from the story's record is used only when its alpha is above zero; a
                // missing or fully clear one falls back to the palette.
                dialogText.Color = colour is { A: > 0 } c ? c : hintStyle ? Palette.DuskViolet : Palette.NightPlum;
                // Emptied so the previous text does not show in the panel while it opens;
                // ShowPanelRoutine puts the new one in.
                dialogText.Text = ScriptWords.Empty;
            }
            SizePanel(lines);
            // Over a video background a spoken or system line holds back 0.3 seconds before its
            // panel opens; hints do not wait.
            if (!hintStyle && scenarioControl is { videoBackground: true }) yield return new WaitForSeconds(0.3f);
            if (nameText != null) nameText.Enabled = true;
            SetPanelOpen(true);
            StartRoutine(ShowPanelRoutine());
        }
        finally
        {
            // In a finally block so that an exception cannot leave the flag set, which would stop
            // ShowLine from starting any later text.
            _textRunning = false;
        }
    }

    private void SizePanel(int lines)
    {
        var sprite = Content?.ArtSprite(StageNames.Panel(hintStyle, lines));
        // Without a picture 3 lines give 150 + 225 = 375. Lines past 10 are added below for both
        // cases, so 12 lines give 150 + 750 + 150 = 1050.
        float height = sprite != null ? sprite.Rect.Height : 150f + Math.Min(lines, 10) * fallbackLineHeight;
        if (lines > 10) height += (lines - 10) * 75f;
        if (imageMessage != null)
        {
            imageMessage.Sprite = sprite;
            if (sprite == null)
            {
                UISkin.Panel(imageMessage);
                if (hintStyle) imageMessage.Color = Palette.Cream;
            }
            else imageMessage.UseArt(sprite);
        }
        if (positionDialog != null) positionDialog.SizeDelta = new Vector2(panelWidth, height);
    }

    private void SetPanelOpen(bool open)
    {
        // The state is recorded even without a panel object; a panel that is already inactive is
        // not animated out again.
        panelOpen = open;
        var panel = positionDialog?.SceneObject;
        if (panel == null) return;
        if (open) Motion.PanelIn(panel);
        else if (panel.ActiveSelf) Motion.PanelOut(panel);
    }

    private IEnumerator ShowPanelRoutine()
    {
        // The options are switched on before the text fades, and this pass over them also decides
        // whether the counter is needed.
        if (optionsShown && choiceControl != null)
        {
            foreach (var button in choiceControl.optionButtons)
            {
                button.SetActive(true);
                Log.Info($"Option {button.Name} shown");
                if (choiceControl.IsPaidOption(button)) counterShown = true;
            }
        }
        if (counterShown)
        {
            yield return new WaitForSeconds(0.3f);
            countRuby?.SetActive(true);
        }
        if (pendingText == NoTextMarker)
        {
            SetTapEnabled(false);
            yield break;
        }
        if (dialogText == null) yield break;
        // Made clear before the text is set, or the text would flash at full strength before the
        // fade.
        dialogText.Color = dialogText.Color with { A = 0 };
        dialogText.Text = pendingText;
        // The panel eases in first; the text follows.
        yield return new WaitForSeconds(PanelEaseSeconds);
        var step = new WaitForSeconds(0.02f);
        while (dialogText.Color.A < 1f)
        {
            yield return step;
            var c = dialogText.Color;
            // The cap makes the alpha land on exactly 1, which ends the loop.
            dialogText.Color = c with { A = Math.Min(1f, c.A + fadeStep.A) };
        }
        // Taps open only once the text is fully shown; with options on screen the lock stays
        // closed, so a stray tap cannot skip the choice.
        if (!optionsShown) SetTapEnabled(true);
    }
}
