using System.Collections;
using System.Text.RegularExpressions;
using Core;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic.Keyword;

/// <summary>
/// Puts stored code words into a text: every <c>%key%</c> becomes the word stored for that key in the current
/// slot (shown as text, its markup escaped). Sits on the dialogue text, which asks it before a line's text
/// appears; enabled on any other label it fills that label's text in place.
/// </summary>
public sealed partial class LoadKeyword : Behaviour
{
    /// <summary>Seconds a text waits for its reads before it shows as it stands. Counted on the wall clock:
    /// it bounds a wait on the database, which runs at its own pace whatever the frame rate.</summary>
    public const float ReadTimeout = 5f;

    public Label? text;
    /// <summary>Fill <see cref="text"/> when enabled; off where the owner asks for each text itself.</summary>
    public bool fillOnEnable = true;

    // A key holds no blank, so ordinary percentages ("50% ... 100%") are text, not a code word to read.
    [GeneratedRegex(@"%[^%\s]+%")]
    private static partial Regex CodeWordPattern();

    public static bool HasCodeWords(string? source) => !string.IsNullOrEmpty(source) && CodeWordPattern().IsMatch(source);

    protected override void OnEnable()
    {
        if (!fillOnEnable) return;
        if (text == null)
        {
            Log.Error("A code-word label has no text to fill");
            return;
        }
        if (!HasCodeWords(text.Text)) return;
        var label = text;
        StartRoutine(Fill(label.Text, filled => label.Text = filled));
    }

    /// <summary>
    /// Reads every code word of <paramref name="source"/> (one read per key) and hands on the text with the
    /// stored words in place. A key that cannot be a cloud key, a missing word or a failed read leaves its
    /// <c>%key%</c> as it is.
    /// </summary>
    public IEnumerator Fill(string source, Action<string> done)
    {
        var record = game_Data.RecordAt(game_Data.CurrentHistory - 1);
        var game = game_Data.HasInstance ? game_Data.Instance : null;
        var reads = new List<(string Match, string Key, Task<DataSnapshot> Read)>();
        var asked = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in CodeWordPattern().Matches(source))
        {
            if (!asked.Add(m.Value)) continue;
            var key = m.Value.Replace(ScriptWords.PercentSuffix, "", StringComparison.Ordinal);
            var path = record == null
                ? CloudPath.Invalid("no story is open")
                : game_Data.CodeWordPath(game_Data.CurrentHistory - 1, record.currentSlot, key);
            if (!path.IsValid)
            {
                Log.Error($"Code word \"{key}\" in a text cannot be read ({path.Error}); it is shown as written");
                continue;
            }
            if (game?.ReadCodeWord(path) is { } read) reads.Add((m.Value, key, read));
        }
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (reads.Any(r => !r.Read.IsCompleted) && waited.Elapsed.TotalSeconds < ReadTimeout) yield return null;
        var result = source;
        foreach (var (match, key, read) in reads)
        {
            if (!read.IsCompleted)
            {
                Log.Error($"Code word \"{key}\": no answer within {ReadTimeout} s; it is shown as written");
                continue;
            }
            if (!read.IsCompletedSuccessfully)
            {
                Log.Error($"Code word read failed: {read.Exception?.GetBaseException().Message}");
                Log.Error($"Code word \"{key}\" is shown as written");
                continue;
            }
            var snapshot = read.CompletedResult();
            if (!snapshot.Exists) continue;
            var raw = snapshot.GetRawJsonValue();
            var word = game_Data.TryDecodeText(raw, out var decoded) ? decoded : raw ?? "";
            result = result.Replace(match, ScriptText.EscapeMarkup(word), StringComparison.Ordinal);
        }
        done(result);
    }
}
