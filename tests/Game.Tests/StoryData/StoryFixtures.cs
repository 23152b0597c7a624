using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.StoryData;

/// <summary>Small bundles made in memory, and the sample pack's source tables, for the story data tests.</summary>
internal static class StoryFixtures
{
    /// <summary>A loaded bundle of the given name holding the given texts at their paths.</summary>
    public static AssetBundle Bundle(string name, IReadOnlyDictionary<string, string> files)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var manifest = zip.CreateEntry("bundle.json");
            using (var w = new StreamWriter(manifest.Open()))
            {
                w.Write(JsonSerializer.Serialize(new { name, assets = files.Keys.ToArray() }));
            }

            foreach (var (path, text) in files)
            {
                using var s = zip.CreateEntry(path).Open();
                // Latin-1 texts stand for binary files (pictures); everything else is UTF-8.
                s.Write(text.StartsWith("\u0089PNG", StringComparison.Ordinal) ? Encoding.Latin1.GetBytes(text) : Encoding.UTF8.GetBytes(text));
            }
        }

        return AssetBundle.LoadFromMemory(memory.ToArray());
    }

    public static string MainPath(int story, string file) => StoryNames.MainTable(story, file);

    /// <summary>The sample pack's two stories, in catalogue order.</summary>
    public static readonly string[] PackStories = ["HarbourLights", "MidnightSonata"];

    /// <summary>A signed-in run whose records carry the pack's seasons and episodes, with the game's scenes
    /// registered, a stand-in for the boot scene (the menu's way in), English, and <paramref name="snapshot"/>
    /// seeded as the sign-in snapshot.</summary>
    public static SignedInRun StartPackRun(string snapshot)
    {
        var run = SignedInRun.Start(PackStories);
        for (var n = 1; n <= PackStories.Length; n++)
        {
            var data = PackHistory(n);
            var record = game_Data.HistoriesDataGame![n - 1];
            record.seasonCount = data.SeasonCount;
            record.seriesReady = data.SeriesReady;
            record.seriesInSeason = data.SeriesInSeason;
        }

        Program.RegisterScenes();
        Scenes.Register(0, "Boot", _ => new SceneObject("Menu stand-in"));
        game_Data.currentLang = 2;
        run.SeedAndSnapshot(snapshot);
        return run;
    }

    /// <summary>The repository's assets folder.</summary>
    public static string AssetsRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Storyloom.slnx")))
                return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("repository root not found");
    }

    /// <summary>The rows of a source table of the sample pack, cells at ';'.</summary>
    public static List<string[]> PackTable(int story, string relative) =>
        File.ReadAllText(Path.Combine(AssetsRoot(), "Stories", $"Story{story}", relative))
            .Split('\n').Where(l => l.Trim().Length > 0).Select(l => l.Split(';')).ToList();

    public static Data.HistoryData PackHistory(int story) =>
        JsonSerializer.Deserialize<Data.HistoryData>(File.ReadAllText(Path.Combine(AssetsRoot(), "Resources", "Stories", $"Story{story}", "HistoryData.json")))!;
}

/// <summary>
/// Serves the game's own content folder (the sample pack's bundles, copied next to the tests by the build) from the
/// embedded content server while it lives; then the small test folder again.
/// </summary>
internal sealed class SamplePackServer : IDisposable
{
    private readonly string? _before;

    public SamplePackServer()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content");
        if (!File.Exists(Path.Combine(folder, "manifest.json")))
            throw new InvalidOperationException($"The game's content folder is missing at {folder}; build the solution first.");
        EmbeddedContent.StopAsync().GetAwaiter().GetResult();
        _before = EmbeddedContent.ContentFolderOverride;
        EmbeddedContent.ContentFolderOverride = folder;
    }

    public void Dispose()
    {
        EmbeddedContent.StopAsync().GetAwaiter().GetResult();
        EmbeddedContent.ContentFolderOverride = _before;
    }
}
