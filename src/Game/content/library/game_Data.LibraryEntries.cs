namespace Core;

public partial class game_Data
{
    // The date library's entry of a name among the library loader's entries; none when the loader has not made it.
    partial void FindDateLibraryEntry(string name, ref StoryLibraryEntry? entry)
    {
        if (LoaderHistoryLibrary.HasInstance)
        {
            entry = LoaderHistoryLibrary.Instance.FindLibraryEntry(name);
        }
    }
}
