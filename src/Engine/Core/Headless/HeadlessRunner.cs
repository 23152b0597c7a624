using System.Numerics;

namespace Storyloom.Engine;

/// <summary>
/// Runs the engine without a window on a stepped clock, for tests and tools. <c>using var run = HeadlessRunner.Start();</c>
/// gives a reset engine and a fresh temporary data folder; Dispose resets again and deletes the folder. Only one runner
/// exists at a time in a process (a second Start waits for the first to be disposed), so tests using it do not leak
/// into each other even when the test framework runs classes in parallel.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    private static readonly SemaphoreSlim s_gate = new(1, 1);
    private readonly List<(LogLevel Level, string Message)> _messages = new();
    private readonly List<Uri> _openedUrls = new();
    private bool _disposed;

    private HeadlessRunner(string dataFolder)
    {
        DataFolder = dataFolder;
    }

    /// <summary>The temporary data folder of this run.</summary>
    public string DataFolder { get; }

    /// <summary>Messages logged during the run.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Messages
    {
        get { lock (_messages) return _messages.ToArray(); }
    }

    public IEnumerable<string> Errors
    {
        get { lock (_messages) return _messages.Where(static m => m.Level == LogLevel.Error).Select(static m => m.Message).ToArray(); }
    }

    /// <summary>Links the game asked to open (none are opened for real).</summary>
    public IReadOnlyList<Uri> OpenedUrls => _openedUrls;

    public bool QuitRequested => AppServices.QuitWasRequested;

    /// <summary>Waits at most this long for an earlier runner to be disposed.</summary>
    public static TimeSpan StartTimeout { get; set; } = TimeSpan.FromSeconds(120);

    public static HeadlessRunner Start(int screenWidth = Screen.DefaultWidth, int screenHeight = Screen.DefaultHeight, string? resourcesRoot = null)
    {
        if (!s_gate.Wait(StartTimeout))
            throw new TimeoutException("Another HeadlessRunner is still running (was it disposed?).");
        try
        {
            var folder = Path.Combine(Path.GetTempPath(), "storyloom-run-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            EngineLoop.Reset();
            var run = new HeadlessRunner(folder);
            AppServices.SetDataFolder(folder);
            AppServices.UrlOpener = uri => { run._openedUrls.Add(uri); return true; };
            AppServices.InternetReachable = true;
            Screen.SetSize(screenWidth, screenHeight);
            if (resourcesRoot is not null) Resources.Root = resourcesRoot;
            Log.MessageLogged += run.OnLog;
            return run;
        }
        catch
        {
            s_gate.Release();
            throw;
        }
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (_messages) _messages.Add((level, message));
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds each.</summary>
    public void Step(int frames = 1, float dt = DefaultDelta)
    {
        ThrowIfDisposed();
        for (var i = 0; i < frames; i++) EngineLoop.Step(dt);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of loop time have passed.</summary>
    public void StepSeconds(float seconds, float dt = DefaultDelta)
    {
        var frames = (int)Math.Ceiling(seconds / dt - 1e-4);
        Step(Math.Max(frames, 0), dt);
    }

    /// <summary>Steps until the condition holds; false when it still does not after <paramref name="maxFrames"/> frames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float dt = DefaultDelta)
    {
        ThrowIfDisposed();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            EngineLoop.Step(dt);
        }
        return condition();
    }

    /// <summary>Like <see cref="StepUntil"/> while also letting worker tasks run (waits briefly between frames).</summary>
    public bool StepUntilWithTasks(Func<bool> condition, int maxFrames = 600, float dt = DefaultDelta, int sleepMs = 2)
    {
        ThrowIfDisposed();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            EngineLoop.Step(dt);
            if (!condition() && MainThread.PendingCount == 0) Thread.Sleep(sleepMs);
        }
        return condition();
    }

    /// <summary>Presses the pointer (touch 0) at screen pixels (y up) and runs one frame.</summary>
    public void PointerDown(float x, float y, int button = 0) => InjectAndStep(InputEvent.Down(x, y, button));

    public void PointerMove(float x, float y) => InjectAndStep(InputEvent.Move(x, y));

    public void PointerUp(float x, float y, int button = 0) => InjectAndStep(InputEvent.Up(x, y, button));

    /// <summary>Press and release at one point over two frames.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        PointerUp(x, y);
    }

    public void Tap(Vector2 screenPoint) => Tap(screenPoint.X, screenPoint.Y);

    /// <summary>Press, move in <paramref name="steps"/> frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from.X, from.Y);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            PointerMove(p.X, p.Y);
        }
        PointerUp(to.X, to.Y);
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Key(Key key)
    {
        InjectAndStep(InputEvent.KeyPressed(key));
        InjectAndStep(InputEvent.KeyReleased(key));
    }

    public void KeyDown(Key key) => InjectAndStep(InputEvent.KeyPressed(key));

    public void KeyUp(Key key) => InjectAndStep(InputEvent.KeyReleased(key));

    /// <summary>Types text in one frame.</summary>
    public void Type(string text) => InjectAndStep(InputEvent.Typed(text));

    public void Wheel(float amount) => InjectAndStep(InputEvent.Scroll(amount));

    private void InjectAndStep(InputEvent e)
    {
        ThrowIfDisposed();
        Input.Inject(e);
        EngineLoop.Step(DefaultDelta);
    }

    public SceneObject? Find(string name) => World.Find(name);

    public T? FindByType<T>() where T : class => World.FindByType<T>();

    public T[] FindAllByType<T>() where T : class => World.FindAllByType<T>();

    /// <summary>Builds a throw-away scene from the action and loads it (single), for tests that need no registered scenes.</summary>
    public Scene LoadScene(string name, Action<Scene> builder, LoadMode mode = LoadMode.Single, int buildIndex = -1)
    {
        if (buildIndex < 0) buildIndex = Scenes.BuildIndexOf(name);
        if (buildIndex < 0)
        {
            buildIndex = 1000;
            while (Scenes.IsRegistered(buildIndex)) buildIndex++;
        }
        Scenes.Register(buildIndex, name, builder);
        return Scenes.Load(buildIndex, mode);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            EngineLoop.Reset();
            Log.MessageLogged -= OnLog;
            AppServices.SetDataFolder(null);
            try
            {
                if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        finally
        {
            s_gate.Release();
        }
    }
}
