namespace Storyloom.Engine;

/// <summary>
/// One frame: main-thread queue, input, scene operations, early systems, first-frame starts, Update, update systems,
/// routines, fixed steps, LateUpdate, late systems, end-of-frame destruction and queued loads, preference saving,
/// render systems.
/// </summary>
public static class EngineLoop
{
    private sealed record SystemEntry(IEngineSystem System, int Order, EngineStage Stage, long Seq);

    private static readonly List<SystemEntry> s_systems = new();
    private static SystemEntry[] s_systemSnapshot = [];
    private static long s_systemSeq;
    private static double s_fixedAccumulator;

    /// <summary>True while a frame is running (destruction and scene loads are then deferred to its end).</summary>
    public static bool InFrame { get; private set; }

    /// <summary>True when no window draws (no window is attached as the platform).</summary>
    public static bool IsHeadless => Platform.Current.IsHeadless;

    public static bool IsPaused { get; private set; }

    public static bool HasFocus { get; private set; } = true;

    /// <summary>Raised by <see cref="Reset"/> after the engine's own state is cleared and the platform has put
    /// back what it needs; subscriptions persist.</summary>
    public static event Action? OnReset;

    /// <summary>Registers a system; lower order runs first within its stage. Systems are dropped by <see cref="Reset"/>.</summary>
    internal static void AddSystem(IEngineSystem system, int order = 0, EngineStage stage = EngineStage.Render)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (s_systems.Any(s => s.System == system && s.Stage == stage)) return;
        s_systems.Add(new SystemEntry(system, order, stage, s_systemSeq++));
        s_systems.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        s_systemSnapshot = s_systems.ToArray();
    }

    internal static void RemoveSystem(IEngineSystem system)
    {
        if (s_systems.RemoveAll(s => s.System == system) > 0) s_systemSnapshot = s_systems.ToArray();
    }

    internal static bool HasSystem(IEngineSystem system) => s_systems.Any(s => s.System == system);

    /// <summary>Runs one whole frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public static void Step(float deltaSeconds)
    {
        if (InFrame) throw new InvalidOperationException("EngineLoop.Step called from inside a frame.");
        MainThread.Claim();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context.Instance);
        InFrame = true;
        try
        {
            GameTime.Advance(deltaSeconds);
            MainThread.Drain();
            Input.BeginFrame(); // a failing input source is logged inside
            Scenes.AdvanceOperations();
            RunSystems(EngineStage.EarlyUpdate);
            Lifecycle.RunPendingStarts();
            Lifecycle.RunUpdates();
            RunSystems(EngineStage.Update);
            RoutineScheduler.StepAll();
            World.RunDelayedDestroys();
            RunFixedSteps();
            Lifecycle.RunPendingStarts();
            Lifecycle.RunLateUpdates();
            RunSystems(EngineStage.LateUpdate);
            EndOfFrame();
            Preferences.SaveIfDue();
            RunSystems(EngineStage.Render);
        }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private static void EndOfFrame()
    {
        for (var i = 0; i < 10; i++)
        {
            Lifecycle.FlushDestroy();
            if (!Scenes.RunPendingLoads() && !Lifecycle.HasPendingDestroy) break;
        }
    }

    private static void RunFixedSteps()
    {
        s_fixedAccumulator += Math.Min(GameTime.ScaledDelta, GameTime.MaximumDeltaTime);
        var step = GameTime.FixedDeltaTime;
        GameTime.InFixedStep = true;
        try
        {
            while (s_fixedAccumulator + GameTime.Epsilon >= step)
            {
                s_fixedAccumulator -= step;
                Lifecycle.RunFixedUpdates();
                RunSystems(EngineStage.FixedUpdate);
            }
        }
        finally
        {
            GameTime.InFixedStep = false;
        }
    }

    private static void RunSystems(EngineStage stage)
    {
        // A snapshot: systems added or removed while ticking take effect from the next stage.
        foreach (var entry in s_systemSnapshot)
        {
            if (entry.Stage != stage) continue;
            try
            {
                entry.System.Tick();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"System {entry.System.GetType().Name}");
            }
        }
    }

    /// <summary>The application went to the background (true) or came back (false). Preferences are saved on pause.</summary>
    public static void ApplicationPause(bool paused)
    {
        IsPaused = paused;
        Lifecycle.Broadcast(b => b.CallPause(paused), "OnApplicationPause");
        if (paused) Preferences.Save();
    }

    public static void ApplicationFocus(bool focused)
    {
        HasFocus = focused;
        Lifecycle.Broadcast(b => b.CallFocus(focused), "OnApplicationFocus");
    }

    /// <summary>The application is closing: every behaviour hears it, then preferences are saved.</summary>
    public static void ApplicationQuit()
    {
        Lifecycle.Broadcast(static b => b.CallQuit(), "OnApplicationQuit");
        Preferences.Save();
    }

    /// <summary>
    /// Tears everything down: every object is destroyed with its callbacks, routines stop, time, input, scenes,
    /// systems, caches and services return to their defaults, then <see cref="OnReset"/> runs.
    /// </summary>
    public static void Reset()
    {
        if (InFrame) throw new InvalidOperationException("EngineLoop.Reset called from inside a frame.");
        MainThread.Claim();
        Scenes.Reset();
        Lifecycle.FlushDestroy();
        RoutineScheduler.Reset();
        Lifecycle.Reset();
        World.Reset();
        s_systems.Clear();
        s_systemSnapshot = [];
        s_fixedAccumulator = 0;
        GameTime.Reset();
        MainThread.Reset();
        Input.Reset();
        Screen.Reset();
        Preferences.Reset();
        Resources.Reset();
        AssetBundle.ResetAll();
        AppServices.Reset();
        GameRandom.Reset();
        Log.Reset();
        IsPaused = false;
        HasFocus = true;
        try
        {
            Platform.Current.OnEngineReset();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Platform reset");
        }
        SafeEvents.Raise(OnReset, "Engine reset hook");
    }
}
