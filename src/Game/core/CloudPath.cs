using System.Globalization;
using Storyloom.Cloud;

namespace Core;

/// <summary>
/// A path below the signed-in user's node, built segment by segment. Every segment is checked before it
/// joins the path; names that come from content (story, item, character, stat, quest object, keyword,
/// picture, date entry, mini-game) can hold characters the database refuses or that would change the path,
/// so a bad segment makes the path invalid and its <see cref="Error"/> says why. Writers skip an invalid
/// path and log the reason.
/// </summary>
public sealed class CloudPath
{
    private readonly string[] _segments;

    private CloudPath(string[] segments, string? error)
    {
        this._segments = segments;
        Error = error;
    }

    /// <summary>The user node itself.</summary>
    public static CloudPath UserNode { get; } = new([], null);

    /// <summary>An invalid path carrying its reason.</summary>
    public static CloudPath Invalid(string reason) => new([], reason);

    /// <summary>Why the path cannot be used, or null when it is valid.</summary>
    public string? Error { get; }
    public bool IsValid => Error is null;
    public IReadOnlyList<string> Segments => _segments;
    /// <summary>The last segment (the key written), or an empty text for the user node.</summary>
    public string LastKey => _segments.Length == 0 ? "" : _segments[^1];

    /// <summary>Appends a fixed key of the layout.</summary>
    public CloudPath Key(string key) => Append(key, "key");

    /// <summary>Appends a name taken from content, as given; <paramref name="role"/> names it in the error.</summary>
    public CloudPath Name(string? name, string role) => Append(name, role);

    /// <summary>Appends a number written as decimal text (choice lines, option indices, list positions).</summary>
    public CloudPath Number(int n) => Append(n.ToString(CultureInfo.InvariantCulture), "number");

    /// <summary>Stories node / trimmed story name.</summary>
    public CloudPath Story(string? storyName) => Key(CloudKeys.StoriesKey).Name(storyName?.Trim(), "story name");

    /// <summary>Slots node / slot prefix and slot number (no leading zeros).</summary>
    public CloudPath Slot(int slot) => Key(CloudKeys.SlotsKey).Append(CloudKeys.SlotPrefix + Dec(slot), "slot");

    /// <summary>Heroes node / hero prefix and hero number.</summary>
    public CloudPath Hero(int hero) => Key(CloudKeys.HeroesKey).Append(CloudKeys.HeroPrefix + Dec(hero), "hero");

    /// <summary>Season node / episode node.</summary>
    public CloudPath Episode(int season, int episode) =>
        Append(CloudKeys.SeasonPrefix + Dec(season), "season").Append(CloudKeys.EpisodePrefix + Dec(episode), "episode");

    /// <summary>The story's dating node.</summary>
    public CloudPath Dating() => Key(CloudKeys.DatingKey);

    /// <summary>The path as text, segments joined by '/', for logs and tests; requests take <see cref="Segments"/>.</summary>
    public override string ToString() => string.Join('/', _segments);

    private CloudPath Append(string? segment, string role)
    {
        if (!IsValid) return this;
        string? problem = Check(segment);
        if (problem is not null) return new CloudPath(_segments, $"bad {role} \"{Printable(segment)}\": {problem}");
        return new CloudPath([.. _segments, segment!], null);
    }

    /// <summary>Why a text cannot be one path segment, or null when it can: the database's own key rule, so a
    /// path this builds is never refused for its keys.</summary>
    public static string? Check(string? segment) => DatabaseKeys.Problem(segment);

    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Printable(string? s) =>
        s is null ? "" : new string(s.Select(c => char.IsControl(c) || char.IsSurrogate(c) ? '?' : c).ToArray());
}
