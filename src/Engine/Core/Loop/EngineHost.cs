using System.Diagnostics;

namespace Storyloom.Engine;

/// <summary>
/// Drives the loop for a program: boots a scene and steps frames until quit. The window host calls
/// <see cref="RunFrame"/> with its measured delta; headless runs use <see cref="RunHeadless"/>.
/// </summary>
public static class EngineHost
{
    private static readonly Stopwatch s_clock = new();
    private static bool s_quit;

    /// <summary>Loads the first scene (single).</summary>
    public static void Boot(int buildIndex = 0)
    {
        MainThread.Claim(); // the thread that boots is the main thread, whoever touched the engine first
        s_quit = false;
        AppServices.QuitRequested += () => s_quit = true;
        Scenes.Load(buildIndex);
    }

    internal static bool QuitRequested => s_quit || AppServices.QuitWasRequested;

    /// <summary>
    /// The window's state each frame; changes fan out as focus (focused) and pause (minimised) callbacks, the way a
    /// phone reports going to the background.
    /// </summary>
    internal static void ReportWindowState(bool focused, bool minimised)
    {
        if (focused != EngineLoop.HasFocus) EngineLoop.ApplicationFocus(focused);
        if (minimised != EngineLoop.IsPaused) EngineLoop.ApplicationPause(minimised);
    }

    /// <summary>One frame of the real clock since the previous call (the first frame uses the target frame time).</summary>
    internal static void RunFrame()
    {
        float dt;
        if (!s_clock.IsRunning)
        {
            dt = 1f / Math.Max(1, GameTime.TargetFrameRate > 0 ? GameTime.TargetFrameRate : 60);
            s_clock.Start();
        }
        else
        {
            dt = (float)s_clock.Elapsed.TotalSeconds;
            s_clock.Restart();
        }
        EngineLoop.Step(MathF.Min(dt, 0.25f));
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds (or until quit), then the quit callbacks.</summary>
    public static int RunHeadless(int frames, float dt = HeadlessRunner.DefaultDelta)
    {
        var ran = 0;
        for (; ran < frames && !QuitRequested; ran++) EngineLoop.Step(dt);
        EngineLoop.ApplicationQuit();
        return ran;
    }
}
