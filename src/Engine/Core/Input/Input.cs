using System.Numerics;
using System.Text;

namespace Storyloom.Engine;

/// <summary>
/// Per-frame input state. The primary mouse button is touch 0. Events come from the platform's input source and from
/// <see cref="Inject"/>; a press and release of the same button or key within one frame are spread over two frames so
/// no tap is lost.
/// </summary>
public static class Input
{
    private static readonly List<InputEvent> Incoming = new();
    private static readonly List<InputEvent> Carried = new();
    private static readonly List<InputEvent> FrameEvents = new();
    private static readonly bool[] Held = new bool[3];
    private static readonly bool[] Pressed = new bool[3];
    private static readonly bool[] Released = new bool[3];
    private static readonly HashSet<Key> KeysHeld = new();
    private static readonly HashSet<Key> KeysPressed = new();
    private static readonly HashSet<Key> KeysReleased = new();
    private static readonly StringBuilder Typed = new();
    private static Vector2 s_mouse;
    private static Vector2 s_framePointerStart;
    private static Touch? s_touch;
    private static bool s_touchMoved;

    /// <summary>When false only touch 0 is reported (the mouse gives only one anyway).</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    public static Vector2 MousePosition => s_mouse;

    /// <summary>False until the first pointer event: before it <see cref="MousePosition"/> points nowhere real.</summary>
    internal static bool HasPointer { get; private set; }

    /// <summary>Wheel movement this frame (positive = away from the user).</summary>
    public static float MouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public static string InputString { get; private set; } = "";

    public static int TouchCount => s_touch is null ? 0 : 1;

    public static Touch GetTouch(int index) =>
        index == 0 && s_touch is { } t ? t : throw new ArgumentOutOfRangeException(nameof(index), "No such touch this frame.");

    public static bool GetMouseButtonDown(int button) => Valid(button) && Pressed[button];

    public static bool GetMouseButtonUp(int button) => Valid(button) && Released[button];

    public static bool GetMouseButtonHeld(int button) => Valid(button) && Held[button];

    public static bool GetMouseButton(int button) => GetMouseButtonHeld(button);

    public static bool GetKeyDown(Key key) => KeysPressed.Contains(key);

    public static bool GetKeyUp(Key key) => KeysReleased.Contains(key);

    public static bool GetKey(Key key) => KeysHeld.Contains(key);

    public static bool AnyKeyDown => KeysPressed.Count > 0 || Pressed[0] || Pressed[1] || Pressed[2];

    /// <summary>Queues an event for the next frame (the headless runner's way in).</summary>
    internal static void Inject(InputEvent e) => Incoming.Add(e);

    private static bool Valid(int button) => button is >= 0 and < 3;

    internal static void BeginFrame()
    {
        Array.Clear(Pressed);
        Array.Clear(Released);
        KeysPressed.Clear();
        KeysReleased.Clear();
        Typed.Clear();
        MouseScrollDelta = 0;
        s_framePointerStart = s_mouse;
        s_touchMoved = false;

        // The touch that ended last frame is gone now; a held one is stationary until it moves.
        if (s_touch is { } t)
            s_touch = t.Phase is TouchPhase.Ended or TouchPhase.Canceled ? null : t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };

        var events = FrameEvents;
        events.Clear();
        events.AddRange(Carried);
        Carried.Clear();
        try
        {
            Platform.Current.Input?.Poll(events);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Input source");
        }
        events.AddRange(Incoming);
        Incoming.Clear();

        for (var i = 0; i < events.Count; i++)
        {
            if (!Apply(events[i]))
            {
                for (var j = i; j < events.Count; j++) Carried.Add(events[j]);
                break;
            }
        }
        events.Clear();
        InputString = Typed.Length == 0 ? "" : Typed.ToString();
    }

    /// <summary>Applies one event; false when it must wait for the next frame (a second change of the same state).</summary>
    private static bool Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                MovePointer(e.Position);
                return true;
            case InputEventKind.PointerDown:
            {
                if (!Valid(e.Button)) return true;
                if (Pressed[e.Button] || Released[e.Button]) return false;
                MovePointer(e.Position);
                if (Held[e.Button]) return true;
                Held[e.Button] = true;
                Pressed[e.Button] = true;
                if (e.Button == 0)
                {
                    s_touch = new Touch(0, e.Position, Vector2.Zero, TouchPhase.Began, 1);
                    s_framePointerStart = e.Position;
                }
                return true;
            }
            case InputEventKind.PointerUp:
            {
                if (!Valid(e.Button)) return true;
                if (Pressed[e.Button] || Released[e.Button])
                {
                    // Let a press be seen for one frame before its release.
                    if (Pressed[e.Button]) return false;
                    return true;
                }
                MovePointer(e.Position);
                if (!Held[e.Button]) return true;
                Held[e.Button] = false;
                Released[e.Button] = true;
                if (e.Button == 0 && s_touch is { } t)
                    s_touch = t with { Phase = TouchPhase.Ended, Position = e.Position, DeltaPosition = e.Position - s_framePointerStart };
                return true;
            }
            case InputEventKind.KeyDown:
                if (KeysPressed.Contains(e.Key) || KeysReleased.Contains(e.Key)) return false;
                if (KeysHeld.Add(e.Key)) KeysPressed.Add(e.Key);
                return true;
            case InputEventKind.KeyUp:
                if (KeysPressed.Contains(e.Key) || KeysReleased.Contains(e.Key)) return false;
                if (KeysHeld.Remove(e.Key)) KeysReleased.Add(e.Key);
                return true;
            case InputEventKind.Text:
                Typed.Append(e.Text);
                return true;
            case InputEventKind.Wheel:
                MouseScrollDelta += e.Wheel;
                return true;
            default:
                return true;
        }
    }

    private static void MovePointer(Vector2 position)
    {
        s_mouse = position;
        HasPointer = true;
        if (s_touch is { } t && t.Phase != TouchPhase.Ended)
        {
            var delta = position - s_framePointerStart;
            if (t.Phase == TouchPhase.Began)
            {
                s_touch = t with { Position = position };
                return;
            }
            s_touchMoved |= delta != Vector2.Zero;
            s_touch = t with { Position = position, DeltaPosition = delta, Phase = s_touchMoved ? TouchPhase.Moved : TouchPhase.Stationary };
        }
    }

    internal static void Reset()
    {
        Incoming.Clear();
        Carried.Clear();
        FrameEvents.Clear();
        Array.Clear(Held);
        Array.Clear(Pressed);
        Array.Clear(Released);
        KeysHeld.Clear();
        KeysPressed.Clear();
        KeysReleased.Clear();
        Typed.Clear();
        InputString = "";
        MouseScrollDelta = 0;
        s_mouse = Vector2.Zero;
        HasPointer = false;
        s_touch = null;
        MultiTouchEnabled = true;
    }
}
