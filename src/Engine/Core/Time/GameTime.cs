namespace Storyloom.Engine;

/// <summary>Frame timing. Advanced by <see cref="EngineLoop.Step"/>; headless runs step it by hand.</summary>
public static class GameTime
{
    internal const double Epsilon = 1e-6;

    private static float s_timeScale = 1f;
    private static float s_fixedDeltaTime = 0.02f;

    /// <summary>Game-time seconds of this frame (scaled); the fixed step while in FixedUpdate.</summary>
    public static float DeltaTime => InFixedStep ? s_fixedDeltaTime * s_timeScale : ScaledDelta;

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplies game time; 0 stops game time, game-time waits and tweens, not real-time ones.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game-time seconds since start (scaled).</summary>
    public static float Time => (float)TimeExact;

    public static float UnscaledTime => (float)UnscaledExact;

    /// <summary>Seconds since start on the loop's clock (real time in the window, stepped time headless).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeExact;

    public static long FrameCount { get; private set; }

    /// <summary>Frames per second the window aims for; -1 = as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static float FixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set => s_fixedDeltaTime = value > 0 ? value : 0.02f;
    }

    /// <summary>At most this much game time feeds fixed steps in one frame (avoids a spiral after a stall).</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static bool InFixedStep { get; internal set; }

    internal static float ScaledDelta { get; private set; }
    internal static double TimeExact { get; private set; }
    internal static double UnscaledExact { get; private set; }
    internal static double RealtimeExact { get; private set; }

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        ScaledDelta = unscaledDelta * s_timeScale;
        TimeExact += ScaledDelta;
        UnscaledExact += unscaledDelta;
        RealtimeExact += unscaledDelta;
    }

    internal static void Reset()
    {
        s_timeScale = 1f;
        s_fixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        TargetFrameRate = 60;
        FrameCount = 0;
        UnscaledDeltaTime = 0;
        ScaledDelta = 0;
        TimeExact = 0;
        UnscaledExact = 0;
        RealtimeExact = 0;
        InFixedStep = false;
    }
}
