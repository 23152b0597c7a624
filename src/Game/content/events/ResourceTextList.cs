namespace Core;

/// <summary>A text cut at the cell separator into a list: an event kind's information text per language.</summary>
public sealed class ResourceTextList
{
    public ResourceTextList(string text)
    {
        texts = ContentTables.NormaliseLineEnds(text ?? string.Empty).TrimEnd('\n').Split(ContentTables.CellSeparator).ToList();
    }

    public List<string> texts { get; set; }
}
