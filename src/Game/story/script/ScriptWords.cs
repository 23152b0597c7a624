using Core;

namespace GameLogic;

/// <summary>
/// Every fixed text of the episode script: command keywords, speaker words, kind words, markers and
/// separators. One text per role, used everywhere that role is meant; later commands reuse these.
/// </summary>
public static class ScriptWords
{
    // Separators.
    public const char LineSeparator = '\n';
    public const char FieldSeparator = ';';
    /// <summary>Ends the keyword or speaker in field 0; also the list separator of fields 8 and 9, of a choice
    /// line's field 2 and of a code-word line's text.</summary>
    public const char ListSeparator = ',';
    /// <summary>Joins a number to its amount or position in fields 7, 8 and 9.</summary>
    public const char AmountSeparator = '_';
    /// <summary>Separates stat-effect items in field 7 and picture number from kind in field 2.</summary>
    public const char StatItemSeparator = '/';

    // Markers.
    /// <summary>A field holding this text counts as empty (it is also what clears the panel's texts).</summary>
    public const string Empty = "";
    /// <summary>First character of field 0: the side character stands on the left.</summary>
    public const char LeftMarker = '!';
    /// <summary>First character of field 1 of a side-character line: the speaker's name is not shown.</summary>
    public const char HiddenNameMarker = '?';
    public const string ItalicMarker = "i";
    public const string HeroineTypeMarker = "t";
    /// <summary>Field 1 of a heroine inner-voice line and of a side character not drawn; parses as -1.</summary>
    public const string OffStage = "-1";
    public const string LineBreakMarker = "<br>";
    /// <summary>Literal-number marker of comparisons and the non-moving marker of effect items.</summary>
    public const char LiteralMarker = '!';
    public const char NonMovingEffectMarker = '!';

    // Speaker words (the System word is a number: it doubles as the bought-price text).
    public const string SystemWord = "0";
    public const string HeroineWord = "1";
    /// <summary>Quest marker of option lines, quest kind of choices and conditions, items dialogue kind.</summary>
    public const string ItemsWord = "items";

    // Command keywords.
    public const string ChoiceKeyword = "C";
    public const string ConditionKeyword = "if";
    public const string OutfitKeyword = "outfit";
    public const string SaveOutfitKeyword = "saveoutfit";
    public const string MiniGameKeyword = "minigame";
    public const string SceneJumpKeyword = "scene";
    public const string QuestObjectKeyword = "quest";
    /// <summary>Also the heroine's full-wardrobe pose.</summary>
    public const string OpenWardrobeKeyword = "wardrobe";
    public const string DeathKeyword = "death";
    public const string EndKeyword = "end";
    public const string FeedbackKeyword = "feedback";
    public const string HintKeyword = "hint";
    public const string CodeWordKeyword = "codeword";
    public const string PlayerNameKeyword = "playername";

    // Kind words shared by choices, conditions, outfits, clothes tabs and picture variants.
    public const string DressKind = "dress";
    public const string HairKind = "hair";
    public const string BeadsKind = "beads";
    public const string MakeupKind = "makeup";
    /// <summary>Other clothes: a choice and condition kind, and the other-clothes picture kind and variant.</summary>
    public const string OtherKind = "other";
    public const string QuestionKind = "question";
    public const string StatKind = "stat";
    public const string RelationKind = "relation";
    /// <summary>The heroine-type condition kind and scene-jump variant: the same text as the hero-section key
    /// the cloud writer tests the jump's variant against.</summary>
    public const string HeroineTypeKind = CloudKeys.TypeKey;
    public const string LanguageVariant = "lang";
    /// <summary>Clothes word of the save-outfit command.</summary>
    public const string ClothesWord = CloudKeys.StoryWardrobeKey;

    // Mini-game kinds.
    public const string HiddenGameKind = "hidden";
    public const string RingPuzzleKind = "ring";

    // Background field (field 2) kinds and position field (field 3) words.
    public const string LoopVideoKind = "loop";
    public const string OnceVideoKind = "once";
    public const string OtherClothesPictureKind = OtherKind;
    public const string LeftPosition = "left";
    public const string RightPosition = "right";
    public const string CenterPosition = "center";
    public const string ViewMarker = "view";

    /// <summary>Code-word delimiter, also the progress label's percent suffix.</summary>
    public const string PercentSuffix = "%";

    /// <summary>Fields every processed line has (0 to 9); field 9 + language holds the text.</summary>
    public const int MinFields = 10;
    public const int TextFieldBase = 9;

    /// <summary>The keywords of the commands, for tests and tools that list them.</summary>
    public static readonly string[] CommandKeywords =
    [
        ChoiceKeyword, ConditionKeyword, OutfitKeyword, SaveOutfitKeyword, MiniGameKeyword, SceneJumpKeyword,
        QuestObjectKeyword, OpenWardrobeKeyword, DeathKeyword, EndKeyword, FeedbackKeyword, HintKeyword,
        CodeWordKeyword, PlayerNameKeyword,
    ];
}
