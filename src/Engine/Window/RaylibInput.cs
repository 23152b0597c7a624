using System.Numerics;
using Raylib_cs;

namespace Storyloom.Engine;

/// <summary>
/// Reads the window's mouse (touch 0), keys, typed characters and wheel as engine input events. Button changes the
/// window lost inside one poll come back through <see cref="TapRecovery"/> from the device's own counts.
/// </summary>
internal sealed class RaylibInputSource : IInputSource, IDisposable
{
    private readonly GameWindow _window;
    private readonly X11ButtonWatcher? _watcher = X11ButtonWatcher.TryStart();
    private readonly TapRecovery _taps = new();
    private readonly PointerGate _gate = new();
    private readonly List<bool> _changes = new();
    private readonly List<(int Button, bool Press)> _buttons = new();
    private Vector2 _lastMouse = new(float.NaN);

    private static readonly (KeyboardKey Raylib, Key Engine)[] s_keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, Key> s_map = s_keys.GroupBy(k => k.Raylib).ToDictionary(g => g.Key, g => g.First().Engine);
    private readonly HashSet<Key> _pressed = new();
    private HashSet<Key> _releasedEarly = new(), _releasedNow = new();

    public RaylibInputSource(GameWindow window) => _window = window;

    /// <summary>Forgets what it has seen (after an engine reset, which cleared the input state).</summary>
    public void Reset()
    {
        _lastMouse = new Vector2(float.NaN);
        _taps.Reset();
        _gate.Reset();
    }

    public void Poll(List<InputEvent> events)
    {
        var mouse = Raylib.GetMousePosition();
        Span<int> presses = stackalloc int[3], releases = stackalloc int[3];
        _watcher?.Read(presses, releases);
        var m = _window.MouseToScreen(mouse);
        // The window starts with the pointer at its centre whether or not it is there, and says it is over the
        // window until it learns otherwise: no pointer, and no device counts, until it has really been seen.
        var madeUp = new Vector2(Raylib.GetScreenWidth() / 2f, Raylib.GetScreenHeight() / 2f);
        bool seen = _gate.Moved(mouse, madeUp, buttonChanged: false);
        bool over = seen && Raylib.IsCursorOnScreen();
        _changes.Clear();
        var buttons = _buttons;
        buttons.Clear();
        for (int b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            _taps.Frame(b, Raylib.IsMouseButtonPressed(mb), Raylib.IsMouseButtonReleased(mb), Raylib.IsMouseButtonDown(mb),
                presses[b], releases[b], over, _changes);
            foreach (var press in _changes) buttons.Add((b, press));
            _changes.Clear();
        }
        if (buttons.Count > 0) seen = _gate.Moved(mouse, madeUp, buttonChanged: true); // a click means it is there
        if (seen && m != _lastMouse) { events.Add(InputEvent.Move(m.X, m.Y)); _lastMouse = m; }
        foreach (var (b, press) in buttons)
            events.Add(press ? InputEvent.Down(m.X, m.Y, b) : InputEvent.Up(m.X, m.Y, b));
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

    public void Dispose() => _watcher?.Dispose();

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

/// <summary>
/// Holds the pointer back until it has really been seen over the window: before its first poll the window reports
/// (0, 0), then a made-up position (its centre) until the pointer moves, wherever the pointer is; a hover there
/// would light a row the player's pointer is nowhere near.
/// </summary>
internal sealed class PointerGate
{
    private Vector2? _first;

    public bool IsOpen { get; private set; }

    /// <summary>True once a button was used, or the position is neither the made-up one nor the first one read (the
    /// one before the window's first poll), or it left the made-up one after reaching it.</summary>
    public bool Moved(Vector2 position, Vector2 madeUp, bool buttonChanged)
    {
        if (IsOpen) return true;
        if (buttonChanged) return IsOpen = true;
        if (position == madeUp)
        {
            _first = madeUp; // from here on, any other position is a real one
            return false;
        }
        _first ??= position;
        return IsOpen = position != _first.Value;
    }

    public void Reset()
    {
        _first = null;
        IsOpen = false;
    }
}

/// <summary>The system clipboard through the window.</summary>
internal sealed class RaylibClipboard : IClipboardBackend
{
    public string Get() => Raylib.GetClipboardText_() ?? "";
    public void Set(string text) => Raylib.SetClipboardText(text ?? "");
}
