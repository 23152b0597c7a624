using System.Text;

namespace Storyloom.Engine;

/// <summary>A text or binary file from resources or a bundle.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text)) => _text = text;

    /// <summary>File name without extension.</summary>
    public string Name { get; }

    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => _text ??= DecodeUtf8(Bytes);

    internal static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Name;
}
