namespace Core;

/// <summary>
/// A content table cut into rows of cells at the shared separators, optionally parsed into game events. The remote
/// table (gift announcement, update notice) uses only the rows of cells.
/// </summary>
public sealed class GameEventTable
{
    private readonly List<string[]> _cells = new();
    private readonly List<GameEventRow> _events = new();
    private readonly List<string> _errors = new();

    public GameEventTable(string text, bool parse)
    {
        var lines = ContentTables.NormaliseLineEnds(text ?? string.Empty).Split(ContentTables.LineSeparator);
        // The empty piece after a final line end is no row: tables saved with one would otherwise end in a bad row.
        var count = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        for (var i = 0; i < count; i++)
        {
            var row = lines[i].Split(ContentTables.CellSeparator);
            _cells.Add(row);
            if (!parse)
            {
                continue;
            }

            try
            {
                _events.Add(new GameEventRow(row));
            }
            catch (FormatException e)
            {
                _errors.Add($"line {i + 1}: {e.Message}");
            }
        }
    }

    /// <summary>Every row of the text, split into cells (a final empty line excepted).</summary>
    public List<string[]> cellRows => _cells;

    /// <summary>The _events of the rows that parse, in table order; filled only when parsing was asked for.</summary>
    public List<GameEventRow> eventRows => _events;

    /// <summary>Rows that did not parse, each "line N: why"; they give no event.</summary>
    public IReadOnlyList<string> rowErrors => _errors;
}
