using System.Numerics;
using Raylib_cs;

namespace Storyloom.Engine;

/// <summary>Reads the window's mouse (touch 0), keys, typed characters and wheel as engine input events.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    private readonly GameWindow _window;
    private Vector2 _lastMouse = new(float.NaN);

    private static readonly (KeyboardKey Raylib, Key Engine)[] s_keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, Key> s_map = s_keys.GroupBy(k => k.Raylib).ToDictionary(g => g.Key, g => g.First().Engine);
    private readonly HashSet<Key> _pressed = new();
    private HashSet<Key> _releasedEarly = new(), _releasedNow = new();

    public RaylibInputSource(GameWindow window) => _window = window;

    public void Poll(List<InputEvent> events)
    {
        var m = _window.MouseToScreen(Raylib.GetMousePosition());
        if (m != _lastMouse) { events.Add(InputEvent.Move(m.X, m.Y)); _lastMouse = m; }
        for (int b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            if (Raylib.IsMouseButtonPressed(mb)) events.Add(InputEvent.Down(m.X, m.Y, b));
            if (Raylib.IsMouseButtonReleased(mb)) events.Add(InputEvent.Up(m.X, m.Y, b));
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) events.Add(InputEvent.Scroll(wheel));
        // Presses come from the window's queue so a key pressed and released between two frames is not lost.
        _pressed.Clear();
        int raw;
        while ((raw = Raylib.GetKeyPressed()) != 0)
            if (s_map.TryGetValue((KeyboardKey)raw, out var k) && _pressed.Add(k)) events.Add(InputEvent.KeyPressed(k));
        foreach (var (rk, ek) in s_keys)
        {
            if (!_pressed.Contains(ek) && (Raylib.IsKeyPressed(rk) || Raylib.IsKeyPressedRepeat(rk)))
            {
                _pressed.Add(ek);
                events.Add(InputEvent.KeyPressed(ek));
            }
            // Released, or already up again after a press in the queue (then the window reports the release
            // once more next frame: skip that one).
            bool early = _pressed.Contains(ek) && !Raylib.IsKeyDown(rk);
            bool late = Raylib.IsKeyReleased(rk) && !_releasedEarly.Contains(ek);
            if (early || late) events.Add(InputEvent.KeyReleased(ek));
            if (early) _releasedNow.Add(ek);
        }
        (_releasedEarly, _releasedNow) = (_releasedNow, _releasedEarly);
        _releasedNow.Clear();
        int ch;
        var typed = new System.Text.StringBuilder();
        while ((ch = Raylib.GetCharPressed()) != 0)
            if (ch >= 32 && ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF)) typed.Append(char.ConvertFromUtf32(ch));
        if (typed.Length > 0) events.Add(InputEvent.Typed(typed.ToString()));
    }

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Grave, Key.Backquote),
        ]);
        return list.ToArray();
    }
}

/// <summary>The system clipboard through the window.</summary>
internal sealed class RaylibClipboard : IClipboardBackend
{
    public string Get() => Raylib.GetClipboardText_() ?? "";
    public void Set(string text) => Raylib.SetClipboardText(text ?? "");
}
