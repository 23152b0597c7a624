using Storyloom.Engine;

namespace Core;

/// <summary>
/// The two separators shared by the content tables, and the one row reader they all go through, so line ends and
/// short rows are handled the same way everywhere.
/// </summary>
public static class ContentTables
{
    /// <summary>Splits a text into lines (story names, stat names, side characters, event and remote rows).</summary>
    public const string LineSeparator = "\n";

    /// <summary>Splits a line into cells (catalogue fields, event cells, remote cells, notification rows).</summary>
    public const string CellSeparator = ";";

    /// <summary>Turns CR LF and lone CR into LF, so a table saved on another system reads the same.</summary>
    public static string NormaliseLineEnds(string text) =>
        text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n');

    /// <summary>
    /// The non-empty rows of a table, each with its 1-based line number in the source text, split into cells.
    /// </summary>
    public static IEnumerable<TableRow> ReadRows(string text, string cellSeparator = CellSeparator)
    {
        var lines = NormaliseLineEnds(text).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }

            yield return new TableRow(i + 1, lines[i].Split(cellSeparator));
        }
    }

    /// <summary>Logs a row that has fewer cells than a table needs; the caller decides what it still uses.</summary>
    public static void ReportShortRow(string table, TableRow row, int needed) =>
        Log.Warning($"{table}: line {row.Line} has {row.Cells.Length} cells, {needed} expected");
}

/// <summary>One row of a content table and the line it came from.</summary>
public readonly record struct TableRow(int Line, string[] Cells)
{
    public string Cell(int index) => index >= 0 && index < Cells.Length ? Cells[index] : string.Empty;
}
