using System.Collections;
using GameLogic;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

// Code words of a save slot: slot node / code-words node / key, the word as a text value.
public partial class game_Data
{
    /// <summary>
    /// The cloud path of a code word. The key comes from the script or a label's text: blanks and the table's
    /// column separator are trimmed from its ends, and it must then be one valid segment (not empty, none of
    /// <c>/ . # $ [ ]</c>, no control character), else the path is invalid and says why.
    /// </summary>
    public static CloudPath CodeWordPath(int story, int slot, string? key) =>
        SlotPath(story, slot).Key(CloudKeys.KeywordsKey).Name(CodeWordKey(key), "code word");

    /// <summary>The one form a code-word key is stored and read under.</summary>
    public static string CodeWordKey(string? key) => (key ?? "").Trim().Trim(CodeWordTable.ColumnSeparator).Trim();

    /// <summary>Sets one code word (a text value, never part of a path or of JSON) and waits for the write.</summary>
    public IEnumerator SaveCodeWord(CloudPath path, string word) =>
        WriteStep(path, SetText(word), $"Saved code word {path.LastKey}");

    /// <summary>Reads one code word; null when nothing could be asked (not signed in, invalid path).</summary>
    public Task<DataSnapshot>? ReadCodeWord(CloudPath path) =>
        IssueRequest(path, r => r.GetValueAsync(), "read") as Task<DataSnapshot>;
}
