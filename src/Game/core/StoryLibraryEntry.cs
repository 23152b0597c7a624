using Storyloom.Engine;

namespace Core;

/// <summary>A date-library entry: made by the library loader from the entry's bundle. The game state keeps the
/// one being played; its <see cref="entryName"/> is the date's child key in the cloud.</summary>
public class StoryLibraryEntry
{
    public string entryName = "";
    public Sprite? cover;
    /// <summary>Title in language L at position L - 1.</summary>
    public List<string> titlesByLanguage = new();
    /// <summary>Description in language L at position L - 1.</summary>
    public List<string> textsByLanguage = new();
}
