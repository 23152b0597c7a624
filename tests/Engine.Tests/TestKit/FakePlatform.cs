namespace Storyloom.Engine.Tests;

/// <summary>A platform standing in for the window: attached for the test's scope, detached on Dispose.</summary>
internal sealed class FakePlatform : IPlatform, IDisposable
{
    public FakePlatform() => Platform.Attach(this);

    public bool IsHeadless { get; init; } = true;

    public IInputSource? Input { get; init; }

    public IClipboardBackend Clipboard { get; } = new MemoryClipboard();

    public RgbaImage? Frame { get; set; }

    public List<Texture> Released { get; } = new();

    public int Resets { get; private set; }

    public void ReleaseTexture(Texture texture) => Released.Add(texture);

    public RgbaImage? CaptureScreen() => Frame;

    public void OnEngineReset() => Resets++;

    public void Dispose() => Platform.Detach(this);
}
