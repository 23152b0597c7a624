using Core;

namespace GameLogic;

/// <summary>The story's code-word table: one row per key, <c>key|word in language 1|...|word in language 13</c>.</summary>
public static class CodeWordTable
{
    public const string AssetName = "codewords.txt";
    public const char ColumnSeparator = '|';

    /// <summary>The default word of a key in a language (1-based), or null when no row has the key.</summary>
    public static string? DefaultWord(string? table, string key, int language)
    {
        foreach (var row in ScriptText.SplitLines(table))
        {
            var cells = row.Split(ColumnSeparator);
            if (game_Data.CodeWordKey(cells[0]) != key) continue;
            return language >= 1 && language < cells.Length ? cells[language].Trim().Trim(ColumnSeparator) : ScriptWords.Empty;
        }
        return null;
    }
}
