namespace GameLogic;

/// <summary>
/// What choices and conditions read and change of the current story's working data besides its script: the
/// remembered picks, the characters' relations and the wardrobe items' availability. The working data answers
/// it once the story loader is in; tests and previews hand a <see cref="StoryChoiceData"/>.
/// </summary>
public interface IStoryChoiceData
{
    /// <summary>Remembered picks of the story: choice id, <see cref="ChoiceWords.PickSeparator"/>, 1-based option.</summary>
    List<string> ChoiceSelected { get; }
    int CharacterCount { get; }
    int GetRelations(int character);
    void SetRelations(int character, int value);
    /// <summary>Whether item <paramref name="index"/> of a wardrobe category (dress, hair, beads, other) is
    /// available; null when the category has no such item.</summary>
    bool? IsItemAvailable(string kind, int index);
}

/// <summary>The choice data held in plain values.</summary>
public sealed class StoryChoiceData : IStoryChoiceData
{
    public List<string> ChoiceSelected { get; } = new();
    public List<int> Relations { get; } = new();
    /// <summary>Availability per wardrobe category.</summary>
    public Dictionary<string, List<bool>> Items { get; } = new(StringComparer.Ordinal);

    public int CharacterCount => Relations.Count;

    public int GetRelations(int character) => Relations[character];

    public void SetRelations(int character, int value) => Relations[character] = value;

    public bool? IsItemAvailable(string kind, int index) =>
        Items.TryGetValue(kind, out var list) && index >= 0 && index < list.Count ? list[index] : null;
}
