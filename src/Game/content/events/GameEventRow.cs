namespace Core;

/// <summary>One timed game event: its period (both ends at midnight), kind, reward, cover and cover texts.</summary>
public sealed class GameEventRow
{
    public const int MinCells = 5;

    public GameEventRow()
    {
    }

    /// <summary>Builds the event from a table row; a row that cannot be an event throws a FormatException saying why.</summary>
    public GameEventRow(string[] cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        if (cells.Length < MinCells)
        {
            throw new FormatException($"{MinCells} cells expected (first day, last day, kind, reward, cover), found {cells.Length}");
        }

        coverTexts = cells.Skip(MinCells).ToList();
        startDate = RemoteFileCheck.ParseDayMonthYear(cells[0]);
        endDate = RemoteFileCheck.ParseDayMonthYear(cells[1]);
        eventType = ParseType(cells[2]);
        reward = new GameEventReward(cells[3], coverTexts);
        coverFile = cells[4];
    }

    public DateTime startDate { get; set; }
    public DateTime endDate { get; set; }
    public GameEventType eventType { get; set; }
    public GameEventReward reward { get; set; } = new(string.Empty, new List<string>());
    public string coverFile { get; set; } = string.Empty;
    public List<string> coverTexts { get; set; } = new();

    /// <summary>Whether the period holds the time, both bounds included (so the last day ends at its midnight).</summary>
    public bool IsCurrent(DateTime now) => startDate <= now && now <= endDate;

    /// <summary>The member named exactly by the text.</summary>
    public static GameEventType ParseType(string text)
    {
        foreach (var type in Enum.GetValues<GameEventType>())
        {
            if (string.Equals(type.ToString(), text, StringComparison.Ordinal))
            {
                return type;
            }
        }

        throw new FormatException($"\"{text}\" is not an event kind ({string.Join(", ", Enum.GetNames<GameEventType>())})");
    }
}
