namespace Storyloom.Engine;

/// <summary>Where the clipboard text lives (the window's system clipboard, or memory headless).</summary>
internal interface IClipboardBackend
{
    string Get();
    void Set(string text);
}

internal sealed class MemoryClipboard : IClipboardBackend
{
    private string _text = "";

    public string Get() => _text;

    public void Set(string text) => _text = text ?? "";
}
