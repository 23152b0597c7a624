using System.Diagnostics;
using System.Globalization;
using Core;
using Storyloom.Engine;
using Storyloom.SceneBuilders;

namespace Storyloom.Bench;

/// <summary>
/// Opening a story whose bundles are already local, from the tap that loads the story-loading scene until the play
/// scene is active, with the time of each bundle and stage. Frames run at the game's 60 per second (a frame sleeps
/// what is left of its 16.7 ms), so the totals are what a player waits. No player is signed in: the snapshot is
/// empty and the stages' writes are skipped. Usage: bench story [runs] [story] [--mode play|wardrobe|gallery].
/// </summary>
public static class StoryBench
{
    public static int Run(string[] args)
    {
        var numbers = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        var runs = numbers.Count > 0 ? int.Parse(numbers[0], CultureInfo.InvariantCulture) : 10;
        var story = numbers.Count > 1 ? int.Parse(numbers[1], CultureInfo.InvariantCulture) : 1;
        var m = Array.IndexOf(args, "--mode");
        var mode = m >= 0 && m + 1 < args.Length ? args[m + 1] switch { "wardrobe" => 1, "gallery" => 2, _ => 0 } : 0;
        var target = mode switch { 1 => series_data.WardrobeSceneIndex, 2 => series_data.GallerySceneIndex, _ => series_data.PlaySceneIndex };
        Environment.SetEnvironmentVariable("STORYLOOM_AUDIO", "off");

        using var engine = HeadlessRunner.Start();
        Scenes.Register(0, "Menu stand-in", _ => new SceneObject("Menu"));
        Scenes.Register(StoryLoadingSceneBuilder.BuildIndex, StoryLoadingSceneBuilder.SceneName, StoryLoadingSceneBuilder.Build);
        Scenes.Register(series_data.PlaySceneIndex, LoadedStorySceneBuilder.PlaySceneName, LoadedStorySceneBuilder.BuildPlay);
        Scenes.Register(series_data.WardrobeSceneIndex, LoadedStorySceneBuilder.WardrobeSceneName, LoadedStorySceneBuilder.BuildWardrobe);
        Scenes.Register(series_data.GallerySceneIndex, LoadedStorySceneBuilder.GallerySceneName, LoadedStorySceneBuilder.BuildGallery);
        Scenes.Load(0);
        var state = new SceneObject("Game State").AddComponent<game_Data>();
        World.KeepAcrossLoads(state.SceneObject);
        var records = new List<StoryProgressRecord>();
        for (var n = 1; Resources.LoadData<Data.HistoryData>(LoaderHistoryLibrary.StoryResourcePrefix + n + LoaderHistoryLibrary.HistoryDataSuffix) is { } data; n++)
        {
            records.Add(new StoryProgressRecord
            {
                storyName = "Story" + n, currentSlot = 1, currentSeason = 1, currentSeries = 1,
                seasonCount = data.SeasonCount, seriesReady = data.SeriesReady, seriesInSeason = data.SeriesInSeason,
            });
        }

        game_Data.HistoriesDataGame = records.ToArray();
        game_Data.CurrentHistory = story;
        game_Data.currentLang = 2;
        game_Data.NumberStatusBundles = mode;

        // The first open downloads the bundles into the data folder; the measured ones find them local.
        Open(engine, target, out _, out _);
        var totals = new List<double>();
        var frames = new List<int>();
        var stages = new Dictionary<string, List<double>>();
        for (var i = 0; i < runs; i++)
        {
            Open(engine, target, out var ms, out var count);
            totals.Add(ms);
            frames.Add(count);
            foreach (var (stage, time) in series_data.Instance.stageTimes)
            {
                var key = stage.StartsWith("bundle ", StringComparison.Ordinal) ? "bundle " + (stage.EndsWith("_main", StringComparison.Ordinal) ? "story" : stage.EndsWith("_gallery", StringComparison.Ordinal) ? "gallery" : "episode") : stage;
                (stages.TryGetValue(key, out var list) ? list : stages[key] = new List<double>()).Add(time);
            }
        }

        Console.WriteLine($"story {story}, mode {mode}: {runs} opens with local bundles, tap to scene {target}");
        Console.WriteLine($"  total  median {Median(totals):F0} ms, worst {totals.Max():F0} ms, median {Median(frames.Select(f => (double)f).ToList()):F0} frames");
        foreach (var (stage, list) in stages)
        {
            Console.WriteLine($"  {stage,-16} median {Median(list):F1} ms, worst {list.Max():F1} ms");
        }

        return 0;
    }

    private static void Open(HeadlessRunner engine, int target, out double milliseconds, out int frameCount)
    {
        // Leaving the story: its data goes, the menu unloads every bundle.
        if (series_data.HasInstance)
        {
            World.Destroy(series_data.Instance.SceneObject);
        }

        Scenes.Load(0);
        Step(engine);
        AssetBundle.UnloadAll(true);

        var clock = Stopwatch.StartNew();
        Scenes.Load(StoryLoadingSceneBuilder.BuildIndex);
        frameCount = 0;
        while (Scenes.ActiveScene?.BuildIndex != target)
        {
            if (series_data.HasInstance && series_data.Instance.loadFailed)
            {
                throw new InvalidOperationException("The story did not load: " + series_data.Instance.failureReason);
            }

            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new TimeoutException("The story did not load within 60 s.");
            }

            Step(engine);
            frameCount++;
        }

        milliseconds = clock.Elapsed.TotalMilliseconds;
    }

    private static readonly Stopwatch s_frameClock = Stopwatch.StartNew();

    // One frame at 60 per second: the frame's own work, then a sleep for what is left of it.
    private static void Step(HeadlessRunner engine)
    {
        var start = s_frameClock.Elapsed;
        engine.Step(1, 1f / 60f);
        var left = TimeSpan.FromSeconds(1.0 / 60) - (s_frameClock.Elapsed - start);
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
