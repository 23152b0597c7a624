/*
 * Holds shared colours that static initialisers parse from hex strings at run time, so they cannot
 * serve as constants, for instance as default arguments.
 */
namespace Storyloom.Engine;

/// <summary>The art direction's palette.</summary>
public static class Palette
{
    /// <summary>
    /// Digit pairs give red, green and blue: 2B, 1B, 3D is 43, 27, 61 out of 255.
    /// </summary>
    public static readonly Color NightPlum = Color.FromHex("#2B1B3D");
    public static readonly Color DuskViolet = Color.FromHex("#5B3A7A");
    public static readonly Color Rose = Color.FromHex("#D9678C");
    public static readonly Color Peach = Color.FromHex("#F4A988");
    public static readonly Color Cream = Color.FromHex("#FFF4E8");
    public static readonly Color Gold = Color.FromHex("#E8B84A");
    public static readonly Color Teal = Color.FromHex("#3FB5A6");
}
