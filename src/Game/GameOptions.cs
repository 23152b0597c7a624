using System.Globalization;

namespace Storyloom;

/// <summary>
/// The game's command line. Each flag is one entry of <see cref="s_flags"/>, which reads its own arguments, so a
/// new flag (with any number of arguments) is one more entry and one more property.
/// </summary>
public sealed record GameOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const int MinWidth = 90, MinHeight = 160;

    public const string Usage =
        "usage: Storyloom [--headless] [--frames N] [--screenshot PATH.png] [--size WIDTHxHEIGHT] [--at-menu] [--widget-gallery] [--preview NAME] [--story N [--mode play|wardrobe|gallery] [--episode S_E]] [--play STORY SEASON EPISODE [LINE]]";

    /// <summary>Run without a window on a stepped clock.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run (headless: how many; window: close after them, or shoot after them); null when not given.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the window's frame here, then close.</summary>
    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Open the widget gallery instead of the game.</summary>
    public bool WidgetGallery { get; init; }

    /// <summary>A preview scene to open instead of the game (its builder checks the name).</summary>
    public string? Preview { get; init; }

    /// <summary>The screenshot is taken at the first frame the main menu takes taps.</summary>
    public bool AtMenu { get; init; }

    /// <summary>Open this story (1-based) without the menu: its story buttons, or with <see cref="Mode"/> its loading.</summary>
    public int? Story { get; init; }

    /// <summary>The story visit's mode: play, wardrobe or gallery (checked by the visit).</summary>
    public string? Mode { get; init; }

    /// <summary>The story visit's season and episode as S_E (checked by the visit).</summary>
    public string? Episode { get; init; }

    /// <summary>Sign in (a new local account on a fresh data folder) and play this episode at this line.</summary>
    public Core.PlayStart? Play { get; init; }

    /// <summary>Asked for the usage line only.</summary>
    public bool Help { get; init; }

    private delegate GameOptions? FlagReader(GameOptions options, IReadOnlyList<string> args, ref int next, out string? error);

    private static readonly Dictionary<string, FlagReader> s_flags = new(StringComparer.Ordinal)
    {
        ["--headless"] = (GameOptions o, IReadOnlyList<string> _, ref int _, out string? e) => { e = null; return o with { Headless = true }; },
        ["--widget-gallery"] = (GameOptions o, IReadOnlyList<string> _, ref int _, out string? e) => { e = null; return o with { WidgetGallery = true }; },
        ["--at-menu"] = (GameOptions o, IReadOnlyList<string> _, ref int _, out string? e) => { e = null; return o with { AtMenu = true }; },
        ["--help"] = (GameOptions o, IReadOnlyList<string> _, ref int _, out string? e) => { e = null; return o with { Help = true }; },
        ["--frames"] = ReadFrames,
        ["--screenshot"] = ReadScreenshot,
        ["--size"] = ReadSize,
        ["--preview"] = ReadPreview,
        ["--story"] = ReadStory,
        ["--play"] = ReadPlay,
        ["--mode"] = (GameOptions o, IReadOnlyList<string> args, ref int next, out string? e) =>
        {
            var value = Value(args, ref next);
            e = value is null ? "--mode needs play, wardrobe or gallery." : null;
            return value is null ? null : o with { Mode = value };
        },
        ["--episode"] = (GameOptions o, IReadOnlyList<string> args, ref int next, out string? e) =>
        {
            var value = Value(args, ref next);
            e = value is null ? "--episode needs a season and episode as S_E (e.g. --episode 1_2)." : null;
            return value is null ? null : o with { Episode = value };
        },
    };

    /// <summary>The options of <paramref name="args"/>, or null with a one-line <paramref name="error"/>.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new GameOptions();
        error = null;
        for (int i = 0; i < args.Count;)
        {
            var flag = args[i++];
            if (!s_flags.TryGetValue(flag, out var read))
            {
                error = flag.StartsWith("--", StringComparison.Ordinal)
                    ? $"Unknown option {flag}. {Usage}"
                    : $"Unexpected argument '{flag}'. {Usage}";
                return null;
            }
            var next = read(options, args, ref i, out error);
            if (next is null) return null;
            options = next;
        }
        return options;
    }

    /// <summary>The argument after a flag, unless there is none or it is the next flag.</summary>
    private static string? Value(IReadOnlyList<string> args, ref int next)
    {
        if (next >= args.Count || args[next].StartsWith("--", StringComparison.Ordinal)) return null;
        return args[next++];
    }

    private static GameOptions? ReadFrames(GameOptions o, IReadOnlyList<string> args, ref int next, out string? error)
    {
        error = null;
        if (Value(args, ref next) is { } text && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
            return o with { Frames = frames };
        error = "--frames needs a whole number of frames (e.g. --frames 120).";
        return null;
    }

    private static GameOptions? ReadScreenshot(GameOptions o, IReadOnlyList<string> args, ref int next, out string? error)
    {
        error = null;
        if (Value(args, ref next) is { } path && !string.IsNullOrWhiteSpace(path)) return o with { ScreenshotPath = path };
        error = "--screenshot needs a file path (PATH.png).";
        return null;
    }

    private static GameOptions? ReadPreview(GameOptions o, IReadOnlyList<string> args, ref int next, out string? error)
    {
        error = null;
        if (Value(args, ref next) is { } name) return o with { Preview = name };
        error = "--preview needs the name of a preview (e.g. --preview counters).";
        return null;
    }

    private static GameOptions? ReadStory(GameOptions o, IReadOnlyList<string> args, ref int next, out string? error)
    {
        error = null;
        if (Value(args, ref next) is { } text && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var story) && story >= 1)
            return o with { Story = story };
        error = "--story needs a story number (1, 2, ...).";
        return null;
    }

    private const string PlayError = "--play needs STORY SEASON EPISODE and an optional LINE, each a number from 1 (e.g. --play 1 1 2 3).";

    private static GameOptions? ReadPlay(GameOptions o, IReadOnlyList<string> args, ref int next, out string? error)
    {
        error = null;
        var numbers = new List<int>();
        while (numbers.Count < 4 && next < args.Count && !args[next].StartsWith("--", StringComparison.Ordinal))
        {
            if (!int.TryParse(args[next++], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                error = PlayError;
                return null;
            }
            numbers.Add(n);
        }
        if (numbers.Count < 3)
        {
            error = PlayError;
            return null;
        }
        return o with { Play = new Core.PlayStart(numbers[0], numbers[1], numbers[2], numbers.Count > 3 ? numbers[3] : 1) };
    }

    private static GameOptions? ReadSize(GameOptions o, IReadOnlyList<string> args, ref int next, out string? error)
    {
        error = null;
        var parts = Value(args, ref next)?.Split('x');
        if (parts is [var w, var h]
            && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width >= MinWidth && height >= MinHeight)
            return o with { Width = width, Height = height };
        error = $"--size needs WIDTHxHEIGHT, at least {MinWidth}x{MinHeight} (e.g. 1080x1920).";
        return null;
    }
}
