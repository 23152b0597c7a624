using System.Numerics;
using Raylib_cs;
using Storyloom.Engine.UI;

namespace Storyloom.Engine;

public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Storyloom";
    public bool Resizable { get; init; } = true;
    /// <summary>Save the screen here after <see cref="ScreenshotAfterFrames"/> frames, then close.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotAfterFrames { get; init; } = 30;
    /// <summary>When set, the screenshot is taken at the first frame this holds (<see cref="ScreenshotAfterFrames"/>
    /// is then the limit: at that frame the screenshot is not taken and the window closes with exit code 1).</summary>
    public Func<bool>? ScreenshotWhen { get; init; }
    /// <summary>Close after this many frames (0: run until closed).</summary>
    public int MaxFrames { get; init; }
}

/// <summary>The window could not be opened (no display, no OpenGL 3.3).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// The desktop window: portrait 9:16, resizable and letterboxed, drawing the engine's world and UI into an
/// offscreen target at the letterboxed size (screenshots come from it), feeding mouse, keys, text, wheel and the
/// clipboard to the engine. It is the engine's platform from <see cref="Open"/> to <see cref="Dispose"/>, across
/// engine resets. Closing runs the quit callbacks.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly WindowOptions _options;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private RaylibDrawTarget? _draw;
    private Letterbox _box;
    private readonly RenderSystem _render;
    private readonly WindowPlatform _platform;
    private RaylibInputSource? _input;
    private bool _open;
    private int _fps = -1;

    /// <summary>Colour of the bars beside the 9:16 screen.</summary>
    public Color BarColor { get; set; } = new(0.07f, 0.04f, 0.10f, 1f);
    internal int FrameCount { get; private set; }
    internal Letterbox Letterbox => _box;

    public GameWindow(WindowOptions? options = null)
    {
        _options = options ?? new WindowOptions();
        _render = new RenderSystem(this);
        _platform = new WindowPlatform(this);
    }

    /// <summary>Opens the window and attaches it as the engine's platform (screen size, input, clipboard, drawing).</summary>
    /// <exception cref="WindowUnavailableException">There is no display, or it could not give a window.</exception>
    public void Open()
    {
        if (_open) return;
        if (!DisplayProbe.CanOpenWindow(out var reason)) throw new WindowUnavailableException(reason);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.Msaa4xHint;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("the display gave no window with OpenGL 3.3");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        _open = true;
        _draw = new RaylibDrawTarget();
        _input = new RaylibInputSource(this);
        Platform.Attach(_platform);
        Resize(force: true);
        RegisterSystems();
    }

    private void OnEngineReset()
    {
        if (!_open) return;
        _input?.Reset();
        Screen.SetSize(_target.Texture.Width, _target.Texture.Height);
        RegisterSystems();
    }

    private void RegisterSystems() => EngineLoop.AddSystem(_render, 1000, EngineStage.Render);

    private void ReleaseTexture(Texture t)
    {
        if (_open && t.GpuHandle is not null) _draw?.Release(t.Gpu());
    }

    /// <summary>Keeps the offscreen target at the letterboxed size of the window.</summary>
    private void Resize(bool force = false)
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!force && box == _box) return;
        bool sizeChanged = !_hasTarget || box.ViewWidth != _box.ViewWidth || box.ViewHeight != _box.ViewHeight;
        _box = box;
        if (!sizeChanged) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = LoadColourTarget(box.ViewWidth, box.ViewHeight);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
        Screen.SetSize(box.ViewWidth, box.ViewHeight);
    }

    /// <summary>A render texture with a colour attachment only: nothing is drawn with a depth test, and a depth
    /// buffer would be one more screen-sized buffer cleared every frame.</summary>
    private static unsafe RenderTexture2D LoadColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) throw new WindowUnavailableException("the display gave no framebuffer object");
        Rlgl.EnableFramebuffer(target.Id);
        var format = PixelFormat.UncompressedR8G8B8A8;
        uint colour = Rlgl.LoadTexture(null, width, height, format, 1);
        target.Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = format };
        Rlgl.FramebufferAttach(target.Id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            throw new WindowUnavailableException("the display gave no complete framebuffer");
        }
        return target;
    }

    /// <summary>A mouse position in window pixels as screen pixels (y up).</summary>
    internal Vector2 MouseToScreen(Vector2 window)
    {
        var topLeft = _box.WindowToScreenTopLeft(window, Screen.Width, Screen.Height, out _);
        return Screen.FromTopLeft(topLeft);
    }

    /// <summary>Runs frames until the window closes, quit is asked or the options' frame limit is reached.</summary>
    public int Run()
    {
        Open();
        int exit = 0;
        while (!ShouldClose)
        {
            RunOneFrame();
            if (_options.ScreenshotPath is not null && _options.ScreenshotWhen is { } when && !when())
            {
                if (FrameCount >= _options.ScreenshotAfterFrames)
                {
                    Log.Error($"Screenshot not taken: its moment did not come in {_options.ScreenshotAfterFrames} frames");
                    exit = 1;
                    break;
                }
            }
            else if (_options.ScreenshotPath is { } path && (_options.ScreenshotWhen is not null || FrameCount >= _options.ScreenshotAfterFrames))
            {
                try { SaveScreenshot(path); Log.Info($"Screenshot saved to {path}"); }
                catch (Exception e) { Log.Error($"Screenshot failed: {e.Message}"); exit = 1; }
                break;
            }
            if (_options.MaxFrames > 0 && FrameCount >= _options.MaxFrames) break;
        }
        EngineLoop.ApplicationQuit();
        return exit;
    }

    /// <summary>True when the window was closed or the game asked to quit.</summary>
    public bool ShouldClose => !_open || Raylib.WindowShouldClose() || EngineHost.QuitRequested;

    /// <summary>One engine frame drawn and shown (the frame-rate cap applies).</summary>
    public void RunOneFrame()
    {
        Open();
        Resize();
        if (GameTime.TargetFrameRate != _fps)
        {
            _fps = GameTime.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, _fps));
        }
        EngineHost.ReportWindowState(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        EngineHost.RunFrame();
        Present();
        FrameCount++;
    }

    /// <summary>Draws one frame of the world and UI into the offscreen target.</summary>
    internal void RenderFrame()
    {
        if (!_hasTarget || _draw is null) return;
        Raylib.BeginTextureMode(_target);
        var bg = Camera.Main is { Clear: CameraClear.SolidColor } cam ? cam.BackgroundColor : Palette.NightPlum;
        Raylib.ClearBackground(ToRaylib(bg with { A = 1 }));
        _draw.Begin(_target.Texture.Width, _target.Texture.Height);
        WorldRenderer.Draw(_draw);
        UIRenderer.Draw(_draw);
        _draw.End();
        Raylib.EndTextureMode();
    }

    private void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(BarColor));
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height); // GL textures are stored bottom row first
        var dst = new Rectangle(_box.ViewX, _box.ViewY, _box.ViewWidth, _box.ViewHeight);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
    }

    /// <summary>The current screen as RGBA8 pixels, top row first, opaque.</summary>
    private unsafe byte[] CapturePixels(out int width, out int height)
    {
        var img = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            width = img.Width; height = img.Height;
            var pixels = new byte[width * height * 4];
            var src = new ReadOnlySpan<byte>(img.Data, pixels.Length);
            int row = width * 4;
            for (int y = 0; y < height; y++) // bottom row first in GL: flip to top row first
                src.Slice((height - 1 - y) * row, row).CopyTo(pixels.AsSpan(y * row, row));
            for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            return pixels;
        }
        finally { Raylib.UnloadImage(img); }
    }

    private RgbaImage? Capture()
    {
        if (!_open || !_hasTarget || FrameCount == 0) return null;
        var pixels = CapturePixels(out int w, out int h);
        return new RgbaImage(w, h, pixels);
    }

    /// <summary>Saves the current screen as a PNG, whatever the extension; encoded straight from the read-back
    /// buffer, with no managed copy of the pixels.</summary>
    internal unsafe void SaveScreenshot(string path)
    {
        var img = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int width = img.Width, height = img.Height, row = width * 4;
            nint data = (nint)img.Data;
            var all = new Span<byte>(img.Data, row * height);
            for (int i = 3; i < all.Length; i += 4) all[i] = 255;
            // Bottom row first in GL: row y of the picture is row height - 1 - y of the buffer.
            ImageEncoder.SavePng(path, width, height, y => new ReadOnlySpan<byte>((byte*)data + (long)(height - 1 - y) * row, row));
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static Raylib_cs.Color ToRaylib(Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        if (!_open) return;
        Platform.Detach(_platform);
        EngineLoop.RemoveSystem(_render);
        _input?.Dispose();
        _input = null;
        _draw?.Dispose();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        Raylib.CloseWindow();
        _open = false;
    }

    /// <summary>The window as the engine sees it.</summary>
    private sealed class WindowPlatform(GameWindow window) : IPlatform
    {
        private readonly RaylibClipboard _clipboard = new();

        public bool IsHeadless => false;

        public IInputSource? Input => window._input;

        public IClipboardBackend Clipboard => _clipboard;

        public void ReleaseTexture(Texture texture) => window.ReleaseTexture(texture);

        public RgbaImage? CaptureScreen() => window.Capture();

        public void OnEngineReset() => window.OnEngineReset();
    }

    private sealed class RenderSystem(GameWindow window) : IEngineSystem
    {
        public void Tick() => window.RenderFrame();
    }
}
