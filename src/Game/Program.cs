/*
 * Turns the command line into one run of the game and a process exit code. Main parses the
 * options, lets a preview or story visit supply a scene index, registers the scenes, then boots
 * the engine at the chosen index, either headless or inside a window. Scene registration and play
 * preparation come before the boot, which receives only an index. Bad arguments end with 2, a
 * window that cannot open with 1, help and a headless run with 0; otherwise the window's own
 * result is returned.
 */
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom;

public static class Program
{
    /// <summary>Build index of the widget gallery test scene.</summary>
    private const int GalleryIndex = 900;

    public static int Main(string[] args)
    {
        if (GameOptions.Parse(args, out var error) is not { } options)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        int? preview = null;
        if (options.Preview is not null)
        {
            // The preview builder knows its names; it registers the one asked for.
            string[] previewArgs = ["--preview", options.Preview];
            // The builders are tried in turn, and a null from the first two means the name is
            // passed on. Only the last one returns an error, so a name none of them accepts is
            // reported from there.
            var supportPreview = SceneBuilders.SupportPreviewBuilder.FromArgs(previewArgs) ?? SceneBuilders.NoticePreviewBuilder.FromArgs(previewArgs);
            (preview, var previewError) = supportPreview is null ? SceneBuilders.CountersPreviewBuilder.FromArgs(previewArgs) : (supportPreview, null);
            if (previewError is not null)
            {
                Console.Error.WriteLine(previewError);
                return 2;
            }
        }

        // This runs after the preview step and overwrites its index, so with both --preview and
        // --story the story visit is what opens.
        if (options.Story is { } story)
        {
            (preview, var visitError) = SceneBuilders.StoryVisitPreviewBuilder.Register(story, options.Mode, options.Episode);
            if (visitError is not null)
            {
                Console.Error.WriteLine(visitError);
                return 2;
            }
        }

        // Headless runs skip the probe, so they can work on a machine without a display.
        if (!options.Headless && !DisplayProbe.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"Cannot open the game window ({reason}): {DisplayProbe.NoDisplayAdvice}");
            return 1;
        }

        RegisterScenes();
        // This leaves the first scene alone: --play by itself still boots index 0.
        if (options.Play is { } play) Core.PlayLaunch.Prepare(play);
        if (options.WidgetGallery) Scenes.Register(GalleryIndex, WidgetGallery.SceneName, WidgetGallery.Build);
        // The gallery wins over a preview or story: --widget-gallery --story 2 starts at 900,
        // while no scene flag at all starts at 0.
        var first = options.WidgetGallery ? GalleryIndex : preview ?? 0;
        if (options.Headless)
        {
            EngineHost.Boot(first);
            // Without --frames a headless run lasts a single frame.
            var ran = EngineHost.RunHeadless(options.Frames ?? 1);
            Log.Info($"Ran {ran} frames headless.");
            return 0;
        }

        // The window sets the screen size before the first scene is built.
        using var window = new GameWindow(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            ScreenshotPath = options.ScreenshotPath,
            // --at-menu: the screenshot waits for the interactive menu; --frames (default a minute) is then its limit.
            ScreenshotAfterFrames = options.Frames is { } shotAfter ? Math.Max(1, shotAfter) : options.AtMenu ? 3600 : 30,
            ScreenshotWhen = options.AtMenu ? SceneBuilders.MenuSceneBuilder.IsInteractive : null,
            MaxFrames = options.ScreenshotPath is null ? options.Frames ?? 0 : 0,
        });
        // Opening can still fail after the probe has passed, so it ends with the same advice and
        // exit code.
        try
        {
            window.Open();
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"Cannot open the game window ({e.Message}): {DisplayProbe.NoDisplayAdvice}");
            return 1;
        }
        EngineHost.Boot(first);
        return window.Run();
    }

    internal static void RegisterScenes()
    {
        Scenes.Register(SceneBuilders.BootSceneBuilder.BuildIndex, SceneBuilders.BootSceneBuilder.SceneName, SceneBuilders.BootSceneBuilder.Build);
        Scenes.Register(SceneBuilders.MenuSceneBuilder.BuildIndex, SceneBuilders.MenuSceneBuilder.SceneName, SceneBuilders.MenuSceneBuilder.Build);
        Scenes.Register(SceneBuilders.StoryLoadingSceneBuilder.BuildIndex, SceneBuilders.StoryLoadingSceneBuilder.SceneName, SceneBuilders.StoryLoadingSceneBuilder.Build);
        SceneBuilders.PlaySceneBuilder.Register();
        Scenes.Register(Core.series_data.WardrobeSceneIndex, SceneBuilders.LoadedStorySceneBuilder.WardrobeSceneName, SceneBuilders.LoadedStorySceneBuilder.BuildWardrobe);
        Scenes.Register(Core.series_data.GallerySceneIndex, SceneBuilders.LoadedStorySceneBuilder.GallerySceneName, SceneBuilders.LoadedStorySceneBuilder.BuildGallery);
    }
}
