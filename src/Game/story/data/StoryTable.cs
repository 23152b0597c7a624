using Storyloom.Engine;

namespace Core;

/// <summary>
/// Reads the story bundle's text tables: one row per line, cells at ';'. A final row without a line separator after
/// it is still a row, and blank lines are no rows. Rows keep their 1-based line number so a short or unreadable row
/// can be reported where an author finds it.
/// </summary>
public static class StoryTable
{
    public const char LineSeparator = '\n';
    public const char CellSeparator = ';';

    /// <summary>The non-blank rows of <paramref name="text"/>, split into cells.</summary>
    public static List<TableRow> Rows(string? text)
    {
        var rows = new List<TableRow>();
        if (string.IsNullOrEmpty(text))
        {
            return rows;
        }

        var lines = ContentTables.NormaliseLineEnds(text).Split(LineSeparator);
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Trim().Length == 0)
            {
                continue;
            }

            rows.Add(new TableRow(i + 1, lines[i].Split(CellSeparator)));
        }

        return rows;
    }

    /// <summary>True when the row has at least <paramref name="needed"/> cells; otherwise logs it with its line.</summary>
    public static bool HasCells(string table, TableRow row, int needed)
    {
        if (row.Cells.Length >= needed)
        {
            return true;
        }

        Log.Warning($"{table}: line {row.Line} has {row.Cells.Length} cells, {needed} needed; the row is skipped");
        return false;
    }

    /// <summary>A whole number cell; false (with a warning naming the table, line and what) when it is not one.</summary>
    public static bool TryNumber(string table, TableRow row, int cell, string what, out int value)
    {
        var text = row.Cell(cell).Trim();
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        Log.Warning($"{table}: line {row.Line}: {what} \"{Printable(text)}\" is not a whole number");
        value = 0;
        return false;
    }

    internal static string Printable(string text) =>
        string.Concat(text.Take(60).Select(c => char.IsControl(c) ? '?' : c));
}
