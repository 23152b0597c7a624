namespace GameLogic;

/// <summary>Fixed texts of choices and conditions that are not script keywords (those live in
/// <see cref="ScriptWords"/>).</summary>
public static class ChoiceWords
{
    /// <summary>First letter of a choice id whose pick is remembered; also the saved-choice prefix that the
    /// choice-made condition builds its entry with.</summary>
    public const string RememberedPrefix = "S";
    /// <summary>Joins a remembered choice id to its 1-based option ("S3_2").</summary>
    public const string PickSeparator = "_";
    /// <summary>The choice-made condition kinds begin with the choice keyword ("C3").</summary>
    public const char ChoiceMadeMarker = 'C';
    /// <summary>Mini-game result kinds begin with this marker, replaced by the result-name prefix.</summary>
    public const string MiniGameMarker = "@";
    public const string MiniGamePrefix = "game_";
    /// <summary>Shown and charged for a paid option already bought (and in free mode); the System word, so numeric.</summary>
    public const string BoughtPriceText = ScriptWords.SystemWord;

    // Comparison operators.
    public const string Equal = "=";
    public const string AtMost = "<=";
    public const string AtLeast = ">=";
    public const string Less = "<";
    public const string Greater = ">";
}
