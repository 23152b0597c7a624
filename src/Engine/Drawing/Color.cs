/*
 * Converts colours between float channels, bytes and hex text, and blends them for drawing code.
 * Parsing packs the digits into one integer, red in the highest byte, and hands its four bytes to
 * the byte factory; formatting goes back through the rounding in ToBytes. The palette at the end
 * is built by the throwing parser when its static fields initialise, so a malformed literal there
 * surfaces as a type initialisation failure.
 */
using System.Globalization;

namespace Storyloom.Engine;

/// <summary>An RGBA colour with float channels in 0..1 (straight alpha).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Channels multiply without clamping, so White leaves the other colour unchanged.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between the two end colours instead of extrapolating past them.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // Failed parses leave this value, with all channels zero.
        color = default;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length == 3)
        {
            Span<char> wide = stackalloc char[6];
            // Doubles each digit, so "F80" becomes "FF8800"; the recursive call then takes the
            // six-digit path.
            for (int i = 0; i < 3; i++) { wide[2 * i] = text[i]; wide[2 * i + 1] = text[i]; }
            return TryParseHex(wide, out color);
        }
        if (text.Length != 6 && text.Length != 8) return false;
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so 2B1B3D becomes 2B1B3DFF, fully opaque.
        if (text.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Parses a hex colour; throws <see cref="FormatException"/> on bad input.</summary>
    public static Color FromHex(string hex) =>
        TryParseHex(hex, out var c) ? c : throw new FormatException($"Not a colour: \"{hex}\" (expected #RRGGBB or #RRGGBBAA)");

    public (byte R, byte G, byte B, byte A) ToBytes() =>
        (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Rounds before clamping, so 1.2 gives 306 and then 255 rather than wrapping in the byte cast.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public string ToHex()
    {
        var (r, g, b, a) = ToBytes();
        // Alpha is omitted only at 255, which TryParseHex restores.
        return a == 255 ? $"#{r:X2}{g:X2}{b:X2}" : $"#{r:X2}{g:X2}{b:X2}{a:X2}";
    }
}

/// <summary>The art direction's palette.</summary>
public static class Palette
{
    public static readonly Color NightPlum = Color.FromHex("#2B1B3D");
    public static readonly Color DuskViolet = Color.FromHex("#5B3A7A");
    public static readonly Color Rose = Color.FromHex("#D9678C");
    public static readonly Color Peach = Color.FromHex("#F4A988");
    public static readonly Color Cream = Color.FromHex("#FFF4E8");
    public static readonly Color Gold = Color.FromHex("#E8B84A");
    public static readonly Color Teal = Color.FromHex("#3FB5A6");
}
