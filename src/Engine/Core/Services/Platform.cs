namespace Storyloom.Engine;

/// <summary>
/// The machine the engine runs on, seen from the engine: where input comes from, the clipboard, freeing GPU copies
/// of textures, capturing the drawn frame, and whether anything draws at all. The window is one; without a window
/// the headless platform stands in.
/// </summary>
internal interface IPlatform
{
    /// <summary>True when nothing is drawn.</summary>
    bool IsHeadless { get; }

    /// <summary>The device reader polled once a frame, or null.</summary>
    IInputSource? Input { get; }

    IClipboardBackend Clipboard { get; }

    /// <summary>Frees whatever the platform keeps for a released texture (its GPU copy).</summary>
    void ReleaseTexture(Texture texture);

    /// <summary>The last drawn frame, or null when nothing has been drawn.</summary>
    RgbaImage? CaptureScreen();

    /// <summary>Runs at the end of every engine reset, which dropped the engine's systems and screen size: the
    /// platform puts back what it needs (its render system, the screen size) and forgets per-run state.</summary>
    void OnEngineReset();
}

/// <summary>
/// The one platform the engine talks to. A window attaches itself once when it opens and detaches when it closes;
/// engine resets keep it. With none attached the engine is headless.
/// </summary>
internal static class Platform
{
    private static readonly HeadlessPlatform s_headless = new();
    private static IPlatform s_current = s_headless;

    public static IPlatform Current => s_current;

    /// <summary>Makes <paramref name="platform"/> the engine's platform; a second platform while one is attached is refused.</summary>
    public static void Attach(IPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        if (s_current == platform) return;
        if (s_current != s_headless) throw new InvalidOperationException("Another platform (window) is already attached.");
        s_current = platform;
    }

    /// <summary>Detaches <paramref name="platform"/> if it is the current one; the engine is headless again.</summary>
    public static void Detach(IPlatform platform)
    {
        if (s_current == platform) s_current = s_headless;
    }

    private sealed class HeadlessPlatform : IPlatform
    {
        private MemoryClipboard _clipboard = new();

        public bool IsHeadless => true;

        public IInputSource? Input => null;

        public IClipboardBackend Clipboard => _clipboard;

        public void ReleaseTexture(Texture texture) { }

        public RgbaImage? CaptureScreen() => null;

        public void OnEngineReset() => _clipboard = new MemoryClipboard();
    }
}
