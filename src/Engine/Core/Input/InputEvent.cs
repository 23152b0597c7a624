using System.Numerics;

namespace Storyloom.Engine;

internal enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    Text,
    Wheel,
}

/// <summary>
/// One raw input event. Pointer positions are screen pixels with y up from the bottom-left corner (a window source
/// converts from its y-down coordinates with <see cref="Screen.FromTopLeft"/>). Button 0 left, 1 right, 2 middle.
/// </summary>
internal readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, int Button = 0, Key Key = Key.None, string? Text = null, float Wheel = 0)
{
    public static InputEvent Down(float x, float y, int button = 0) => new(InputEventKind.PointerDown, new Vector2(x, y), button);
    public static InputEvent Move(float x, float y) => new(InputEventKind.PointerMove, new Vector2(x, y));
    public static InputEvent Up(float x, float y, int button = 0) => new(InputEventKind.PointerUp, new Vector2(x, y), button);
    public static InputEvent KeyPressed(Key key) => new(InputEventKind.KeyDown, Key: key);
    public static InputEvent KeyReleased(Key key) => new(InputEventKind.KeyUp, Key: key);
    public static InputEvent Typed(string text) => new(InputEventKind.Text, Text: text);
    public static InputEvent Scroll(float wheel) => new(InputEventKind.Wheel, Wheel: wheel);
}
