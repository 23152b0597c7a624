using System.Globalization;
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Commands;

/// <summary>The parts of a text-entry panel of the play scene (the code-word and the player-name panel).</summary>
public sealed class EntryPanel
{
    /// <summary>Shown while the story waits for the player's text.</summary>
    public SceneObject? root;
    /// <summary>The window, skinned with the story's panel picture.</summary>
    public Image? panel;
    public Image? decoration;
    public Label? text;
    public InputField? input;
    public Label? placeholder;
    public Button? confirm;

    public bool IsShown => root is { ActiveSelf: true };

    /// <summary>The story's look: its panel pictures (kept drawn when the story has none) and its text colour.</summary>
    public void Skin(IStoryContent? content, StoryProgressRecord? record)
    {
        if (panel != null && content?.ArtSprite(StageNames.InputPanel) is { } panelSprite) panel.UseArt(panelSprite);
        if (decoration != null && content?.ArtSprite(StageNames.InputDecoration) is { } deco)
        {
            decoration.UseArt(deco);
            decoration.RectTransform.SizeDelta = new System.Numerics.Vector2(deco.Rect.Width, deco.Rect.Height);
        }
        if (text != null && record?.fontColor is { A: > 0 } colour) text.Color = colour;
    }

    public void Show(string placeholderText)
    {
        if (placeholder != null) placeholder.Text = placeholderText;
        if (input != null)
        {
            input.Text = ScriptWords.Empty;
            input.ActivateInputField();
        }
        if (confirm != null) confirm.Interactable = true;
        root?.SetActive(true);
    }

    public void Hide()
    {
        input?.DeactivateInputField();
        root?.SetActive(false);
    }

    /// <summary>What the player typed, blanks trimmed (blanks alone count as nothing typed).</summary>
    public string Typed => (input?.Text ?? "").Trim();

}

/// <summary>
/// The code-word command: the player types a word, or keeps the story's default word, stored in the current
/// slot under the line's key. A key that cannot be a cloud key is reported and the story goes on without
/// asking, since nothing typed could be kept.
/// </summary>
public sealed class Keywords : StoryCommand
{
    public EntryPanel keywordPanel = new();

    /// <summary>What the player typed into the panel.</summary>
    public string keywordPanelText => keywordPanel.Typed;

    protected override void Start() => keywordPanel.Skin(Data, HistoryData);

    public void AskCodeWord()
    {
        var sc = Scenario;
        if (sc == null) return;
        var path = KeyPath();
        sc.savedLine = sc.lineIndex + 1;
        EventHub.RaiseDialogPositionChanged(sc.savedLine);
        if (!path.IsValid)
        {
            sc.ReportLineError(1, $"code word key \"{Field(1)}\" cannot be stored ({path.Error}); nothing is asked or stored");
            sc.lineIndex++;
            sc.ReprocessLine();
            return;
        }
        keywordPanel.Show(ScriptText.FirstPart(ScriptText.Text(sc.Dialogwords, game_Data.currentLang)));
    }

    public void ButtonSetKeyword()
    {
        var sc = Scenario;
        if (sc == null || !keywordPanel.IsShown) return;
        var path = KeyPath();
        string word = keywordPanelText;
        if (word.Length == 0)
        {
            var key = game_Data.CodeWordKey(ScriptText.FirstPart(Field(1)));
            word = CodeWordTable.DefaultWord(Data?.CodeWordTable, key, game_Data.currentLang) ?? ScriptWords.Empty;
            if (Data?.CodeWordTable is null) Log.Warning($"Code word {key}: the story has no code-word table; an empty word is kept");
        }
        if (path.IsValid && GameData != null) StartRoutine(GameData.SaveCodeWord(path, word));
        keywordPanel.Hide();
        sc.lineIndex++;
        sc.ReprocessLine();
    }

    private CloudPath KeyPath()
    {
        var record = HistoryData;
        if (record == null) return CloudPath.Invalid("no story is open");
        return game_Data.CodeWordPath(game_Data.CurrentHistory - 1, record.currentSlot, ScriptText.FirstPart(Field(1)));
    }
}

/// <summary>The player-name command: the player names the heroine, or keeps her first default name.</summary>
public sealed class PlayerName : StoryCommand
{
    public EntryPanel PReadName = new();
    public InputField? nameInput;

    protected override void Start()
    {
        PReadName.Skin(Data, HistoryData);
        nameInput = PReadName.input;
    }

    /// <summary>The heroine's first default name in the player's language.</summary>
    public string DefaultName()
    {
        var rows = Data?.CharacterRows;
        if (rows == null || rows.Count < 2) return ScriptWords.Empty;
        return ScriptText.FirstPart(ScriptText.Field(ScriptText.SplitFields(rows[1]), 2 + game_Data.currentLang)).Trim();
    }

    public void AskPlayerName()
    {
        var sc = Scenario;
        if (sc == null) return;
        PReadName.Show(DefaultName());
        sc.savedLine = sc.lineIndex + 1;
        EventHub.RaiseDialogPositionChanged(sc.savedLine);
    }

    public void ButtonSetPlayerName()
    {
        var sc = Scenario;
        if (sc == null || !PReadName.IsShown) return;
        var name = PReadName.Typed;
        if (name.Length == 0) name = DefaultName();
        if (Data != null) Data.PlayerName = name;
        if (HistoryData is { } record && GameData != null)
            StartRoutine(GameData.SaveSeriesText(game_Data.CurrentHistory - 1, record.currentSlot, game_Data.CurrentHero, CloudKeys.PlayerNameKey, name));
        Log.Info($"Player name set on line {(sc.lineIndex + 1).ToString(CultureInfo.InvariantCulture)}");
        PReadName.Hide();
        sc.lineIndex++;
        sc.ReprocessLine();
    }
}
