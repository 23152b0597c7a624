using Core;

namespace Localization;

/// <summary>
/// The phrase table: one row per phrase, cell L - 1 holding the phrase in language L. Loaded once from the
/// resources, on the first translation.
/// </summary>
public sealed class TranslationTable
{
    public const string ResourceName = "Text/Localization";
    public const int LanguageCount = 13;

    public TranslationTable(string text)
    {
        foreach (var row in ContentTables.ReadRows(text))
        {
            if (row.Cells.Length < LanguageCount)
            {
                ContentTables.ReportShortRow("Phrase table", row, LanguageCount);
            }

            _rows.Add(row.Cells);
        }
    }

    private readonly List<string[]> _rows = new();

    public IReadOnlyList<string[]> Rows => _rows;

    public static TranslationTable Load()
    {
        var asset = Storyloom.Engine.Resources.LoadText(ResourceName);
        if (asset == null)
        {
            Storyloom.Engine.Log.Error($"Phrase table '{ResourceName}' is missing; texts stay untranslated");
            return new TranslationTable(string.Empty);
        }

        return new TranslationTable(asset.Text);
    }

    /// <summary>The target-language cell of the first row whose source cell equals the text, or null.</summary>
    public string? Find(string text, int sourceLanguage, int targetLanguage)
    {
        foreach (var row in _rows)
        {
            if (sourceLanguage - 1 < row.Length && row[sourceLanguage - 1] == text)
            {
                // A short row translates only the languages it has.
                return targetLanguage - 1 < row.Length ? row[targetLanguage - 1] : null;
            }
        }

        return null;
    }
}
