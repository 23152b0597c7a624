/*
 * Color holds float channels for arithmetic and Color32 holds bytes for pixels and hex text. Color
 * arithmetic does not limit its results, so channels may leave 0..1 until ToColor32 rounds and
 * clamps them. Hex text passes through Color32 in both directions.
 */
using System.Globalization;
using System.Numerics;

namespace Storyloom.Engine;

/// <summary>An RGBA colour with float channels in 0..1 (not premultiplied).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled along with the colour: White * 0.5f is half transparent as well as grey.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);

    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Rounds before clamping: 0.5 gives 127.5 and becomes 128, while 1.2 gives 306 and is held at
    /// 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim().TrimStart('#');
        // Short form doubles each digit: "F80" becomes "FF8800".
        if (s.Length == 3) s = string.Concat(s.Select(static c => new string(c, 2)));
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so opaque FF is appended: FF8800 becomes FF8800FF, and both
        // lengths unpack with the same shifts below.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v).ToColor();
        return true;
    }

    public static Color FromHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not a #RRGGBB or #RRGGBBAA colour.");

    public string ToHex() => ToColor32().ToHex();
}

/// <summary>An RGBA colour with byte channels (texture pixels).</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>
    /// Alpha is always written, so opaque white gives "#FFFFFFFF", which TryParseHex reads back
    /// unchanged.
    /// </summary>
    public string ToHex() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
