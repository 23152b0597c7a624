using System.Globalization;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom;

public static class Program
{
    public static int Main(string[] args)
    {
        var check = Array.IndexOf(args, "--check-screenshot");
        if (check >= 0) return CheckScreenshots(args.Skip(check + 1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList());
        var headless = args.Contains("--headless");
        var frames = 1;
        var i = Array.IndexOf(args, "--frames");
        if (i >= 0)
        {
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 0)
            {
                Console.Error.WriteLine("--frames needs a whole number of frames.");
                return 2;
            }
        }

        string? screenshot = null;
        var s = Array.IndexOf(args, "--screenshot");
        if (s >= 0)
        {
            if (s + 1 >= args.Length || args[s + 1].StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine("--screenshot needs a file path (PATH.png).");
                return 2;
            }
            screenshot = args[s + 1];
        }
        var gallery = args.Contains("--widget-gallery");
        var (preview, previewError) = SceneBuilders.NoticePreviewBuilder.FromArgs(args) is { Index: not null } notice ? notice : SceneBuilders.CountersPreviewBuilder.FromArgs(args);
        if (previewError is not null)
        {
            Console.Error.WriteLine(previewError);
            return 2;
        }
        var (visit, visitError) = SceneBuilders.StoryVisitPreviewBuilder.FromArgs(args);
        if (visitError is not null)
        {
            Console.Error.WriteLine(visitError);
            return 2;
        }

        preview ??= visit;
        int width = 540, height = 960;
        var z = Array.IndexOf(args, "--size");
        if (z >= 0)
        {
            var parts = z + 1 < args.Length ? args[z + 1].Split('x') : [];
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) || width < 90 || height < 160)
            {
                Console.Error.WriteLine("--size needs WIDTHxHEIGHT, at least 90x160 (e.g. 1080x1920).");
                return 2;
            }
        }

        RegisterScenes();
        if (gallery) Scenes.Register(GalleryIndex, WidgetGallery.SceneName, WidgetGallery.Build);
        if (!headless)
        {
            // The window sets the screen size before the first scene is built.
            using var window = new GameWindow(new WindowOptions
            {
                Width = width,
                Height = height,
                ScreenshotPath = screenshot,
                ScreenshotAfterFrames = i >= 0 ? Math.Max(1, frames) : 30,
                MaxFrames = screenshot is null && i >= 0 ? frames : 0,
            });
            window.Open();
            EngineHost.Boot(gallery ? GalleryIndex : preview ?? 0);
            return window.Run();
        }
        EngineHost.Boot(gallery ? GalleryIndex : preview ?? 0);
        var ran = EngineHost.RunHeadless(frames);
        Log.Info($"Ran {ran} frames headless.");
        return 0;
    }

    /// <summary>Checks saved screenshots are neither blank nor nearly one colour (the window smoke run).</summary>
    private static int CheckScreenshots(List<string> paths)
    {
        if (paths.Count == 0)
        {
            Console.Error.WriteLine("--check-screenshot needs one or more PNG paths.");
            return 2;
        }
        int failed = 0;
        foreach (var path in paths)
        {
            try
            {
                var r = ScreenshotCheck.Inspect(File.ReadAllBytes(path));
                Console.WriteLine($"{path}: {r}");
                if (!r.Ok) failed++;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{path}: {e.Message}");
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Build index of the widget gallery test scene.</summary>
    private const int GalleryIndex = 900;

    internal static void RegisterScenes()
    {
        Scenes.Register(SceneBuilders.BootSceneBuilder.BuildIndex, SceneBuilders.BootSceneBuilder.SceneName, SceneBuilders.BootSceneBuilder.Build);
        Scenes.Register(SceneBuilders.StoryLoadingSceneBuilder.BuildIndex, SceneBuilders.StoryLoadingSceneBuilder.SceneName, SceneBuilders.StoryLoadingSceneBuilder.Build);
        Scenes.Register(Core.series_data.PlaySceneIndex, SceneBuilders.LoadedStorySceneBuilder.PlaySceneName, SceneBuilders.LoadedStorySceneBuilder.BuildPlay);
        Scenes.Register(Core.series_data.WardrobeSceneIndex, SceneBuilders.LoadedStorySceneBuilder.WardrobeSceneName, SceneBuilders.LoadedStorySceneBuilder.BuildWardrobe);
        Scenes.Register(Core.series_data.GallerySceneIndex, SceneBuilders.LoadedStorySceneBuilder.GallerySceneName, SceneBuilders.LoadedStorySceneBuilder.BuildGallery);
    }
}
