using System.Globalization;

namespace GameLogic;

/// <summary>
/// Cutting an episode script into lines and fields, the one safe field accessor, and number parsing.
/// Lines are cut at LF and lose one trailing CR, so a CRLF script plays like an LF one. No piece is removed:
/// a text ending with a line break has an empty last piece.
/// </summary>
public static class ScriptText
{
    public static string[] SplitLines(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [""];
        var lines = text.Split(ScriptWords.LineSeparator);
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        return lines;
    }

    /// <summary>The line cut into fields at ';' (no quoting, no escaping).</summary>
    public static string[] SplitFields(string? line) => (line ?? "").Split(ScriptWords.FieldSeparator);

    /// <summary>Field <paramref name="index"/>, or the empty marker when the line has no such field.</summary>
    public static string Field(string[]? fields, int index) =>
        fields is not null && index >= 0 && index < fields.Length ? fields[index] : ScriptWords.Empty;

    /// <summary>Field 0 up to its first ',', blanks trimmed: the line's keyword.</summary>
    public static string Keyword(string[]? fields) => FirstPart(Field(fields, 0)).Trim();

    /// <summary>A text up to its first ','.</summary>
    public static string FirstPart(string text)
    {
        int comma = text.IndexOf(ScriptWords.ListSeparator, StringComparison.Ordinal);
        return comma < 0 ? text : text[..comma];
    }

    /// <summary>The text of the line in language <paramref name="lang"/> (1 to 13): field 9 + lang.</summary>
    public static string Text(string[]? fields, int lang) => Field(fields, ScriptWords.TextFieldBase + lang);

    public static bool IsEmpty(string field) => field == ScriptWords.Empty;

    /// <summary>A decimal integer, culture-invariant (an optional leading minus, no spaces).</summary>
    public static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>A decimal number with a '.' point whatever the machine's culture.</summary>
    public static bool TryFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value);

    /// <summary>The index of the last line that is not empty, or -1 when every piece is empty.</summary>
    public static int LastLineIndex(string[] lines)
    {
        for (int i = lines.Length - 1; i >= 0; i--)
            if (lines[i].Length > 0) return i;
        return -1;
    }

    /// <summary>The index to play for <paramref name="index"/>: itself inside the script, the last non-empty
    /// line past the end (or before the start), -1 when the script has no line at all.</summary>
    public static int PlayableIndex(string[] lines, int index) =>
        index >= 0 && index < lines.Length && (lines[index].Length > 0 || index < LastLineIndex(lines))
            ? index
            : LastLineIndex(lines);

    /// <summary>The error text of a malformed line: episode, 1-based line, keyword, field and what is wrong.</summary>
    public static string LineError(string episode, int lineIndex, string keyword, int field, string problem) =>
        $"Script {episode}, line {(lineIndex + 1).ToString(CultureInfo.InvariantCulture)} (\"{keyword}\"), field "
        + $"{field.ToString(CultureInfo.InvariantCulture)}: {problem}";

    /// <summary>A text the player typed, made safe to show in a label that reads markup: a zero-width space
    /// after every '&lt;' keeps it from opening a tag, and nothing else changes on screen.</summary>
    public static string EscapeMarkup(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace("<", "<\u200B", StringComparison.Ordinal);
}
