/*
 * Turns queued raw events into the pointer, button, key, text and wheel state that game code reads
 * during a frame. EngineLoop.Step calls BeginFrame before scene operations and behaviour updates,
 * so the whole frame sees one settled state. BeginFrame drops the previous frame's edges, gathers
 * carried, polled and injected events in that order, and passes them to Apply until one has to
 * wait. That event and the rest are carried over to the next frame. Held buttons and keys persist
 * between frames, while pressed and released marks last for one.
 */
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
    private static readonly List<InputEvent> s_incoming = new();
    private static readonly List<InputEvent> s_carried = new();
    private static readonly List<InputEvent> s_frameEvents = new();
    private static readonly bool[] s_held = new bool[3];
    private static readonly bool[] s_pressed = new bool[3];
    private static readonly bool[] s_released = new bool[3];
    private static readonly HashSet<Key> s_keysHeld = new();
    private static readonly HashSet<Key> s_keysPressed = new();
    private static readonly HashSet<Key> s_keysReleased = new();
    private static readonly StringBuilder s_typed = new();
    private static Vector2 s_mouse;
    /// <summary>
    /// Base for touch deltas: the pointer position when the frame began, or the press position once
    /// button 0 goes down during the frame.
    /// </summary>
    private static Vector2 s_framePointerStart;
    private static Touch? s_touch;
    /// <summary>
    /// Stays true for the rest of the frame after any movement, so a touch that moves 5 pixels out
    /// and back reports Moved with a zero delta.
    /// </summary>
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

    /// <summary>
    /// Throws unless index is 0 and a touch exists, so check TouchCount first. The touch is still
    /// readable in the frame it ends.
    /// </summary>
    public static Touch GetTouch(int index) =>
        index == 0 && s_touch is { } t ? t : throw new ArgumentOutOfRangeException(nameof(index), "No such touch this frame.");

    public static bool GetMouseButtonDown(int button) => Valid(button) && s_pressed[button];

    public static bool GetMouseButtonUp(int button) => Valid(button) && s_released[button];

    public static bool GetMouseButtonHeld(int button) => Valid(button) && s_held[button];

    public static bool GetMouseButton(int button) => GetMouseButtonHeld(button);

    public static bool GetKeyDown(Key key) => s_keysPressed.Contains(key);

    public static bool GetKeyUp(Key key) => s_keysReleased.Contains(key);

    public static bool GetKey(Key key) => s_keysHeld.Contains(key);

    public static bool AnyKeyDown => s_keysPressed.Count > 0 || s_pressed[0] || s_pressed[1] || s_pressed[2];

    /// <summary>Queues an event for the next frame (the headless runner's way in).</summary>
    internal static void Inject(InputEvent e) => s_incoming.Add(e);

    /// <summary>
    /// Guards the three-element state arrays: queries for other buttons answer false, and Apply
    /// consumes such events without effect.
    /// </summary>
    private static bool Valid(int button) => button is >= 0 and < 3;

    internal static void BeginFrame()
    {
        Array.Clear(s_pressed);
        Array.Clear(s_released);
        s_keysPressed.Clear();
        s_keysReleased.Clear();
        s_typed.Clear();
        MouseScrollDelta = 0;
        // Must be taken before events are applied, so that several moves in one frame add up to a
        // single delta from this point.
        s_framePointerStart = s_mouse;
        s_touchMoved = false;

        // The touch that ended last frame is gone now; a held one is stationary until it moves.
        if (s_touch is { } t)
            s_touch = t.Phase is TouchPhase.Ended or TouchPhase.Canceled ? null : t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };

        var events = s_frameEvents;
        events.Clear();
        // Carried events are older than anything polled now, so they go first; otherwise a delayed
        // release could land after a newer press.
        events.AddRange(s_carried);
        s_carried.Clear();
        // If the source throws, the events it had already added are still applied and the frame
        // goes on.
        try
        {
            Platform.Current.Input?.Poll(events);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Input source");
        }
        events.AddRange(s_incoming);
        s_incoming.Clear();

        for (var i = 0; i < events.Count; i++)
        {
            if (!Apply(events[i]))
            {
                // Carries the later events too, even unrelated ones, to keep their order. For
                // Down, Up, Text in one frame, the first frame shows the press; the next shows the
                // release and the text.
                for (var j = i; j < events.Count; j++) s_carried.Add(events[j]);
                break;
            }
        }
        events.Clear();
        InputString = s_typed.Length == 0 ? "" : s_typed.ToString();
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
                // One edge per button per frame: a press after a release, as in a fast double
                // click, waits so that both are visible.
                if (s_pressed[e.Button] || s_released[e.Button]) return false;
                MovePointer(e.Position);
                // A second down for a held button moves the pointer but creates no new press or
                // touch.
                if (s_held[e.Button]) return true;
                s_held[e.Button] = true;
                s_pressed[e.Button] = true;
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
                if (s_pressed[e.Button] || s_released[e.Button])
                {
                    // Let a press be seen for one frame before its release.
                    if (s_pressed[e.Button]) return false;
                    // A further up after this frame's release is dropped without moving the
                    // pointer.
                    return true;
                }
                MovePointer(e.Position);
                if (!s_held[e.Button]) return true;
                s_held[e.Button] = false;
                s_released[e.Button] = true;
                // Replaces the phase MovePointer has just set; BeginFrame removes the ended touch
                // next frame.
                if (e.Button == 0 && s_touch is { } t)
                    s_touch = t with { Phase = TouchPhase.Ended, Position = e.Position, DeltaPosition = e.Position - s_framePointerStart };
                return true;
            }
            case InputEventKind.KeyDown:
                if (s_keysPressed.Contains(e.Key) || s_keysReleased.Contains(e.Key)) return false;
                // Add returns false for a key already held, so repeated down events give no
                // further presses.
                if (s_keysHeld.Add(e.Key)) s_keysPressed.Add(e.Key);
                return true;
            case InputEventKind.KeyUp:
                if (s_keysPressed.Contains(e.Key) || s_keysReleased.Contains(e.Key)) return false;
                if (s_keysHeld.Remove(e.Key)) s_keysReleased.Add(e.Key);
                return true;
            case InputEventKind.Text:
                s_typed.Append(e.Text);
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
        // An ended touch keeps its final position even if the pointer moves later in the same
        // frame.
        if (s_touch is { } t && t.Phase != TouchPhase.Ended)
        {
            var delta = position - s_framePointerStart;
            // Began survives moves within the press frame: only the position follows, and the
            // delta stays zero.
            if (t.Phase == TouchPhase.Began)
            {
                s_touch = t with { Position = position };
                return;
            }
            s_touchMoved |= delta != Vector2.Zero;
            s_touch = t with { Position = position, DeltaPosition = delta, Phase = s_touchMoved ? TouchPhase.Moved : TouchPhase.Stationary };
        }
    }

    /// <summary>
    /// Held state is dropped without release marks. The delta base and moved flag need no clearing
    /// here because BeginFrame sets both before applying events.
    /// </summary>
    internal static void Reset()
    {
        s_incoming.Clear();
        s_carried.Clear();
        s_frameEvents.Clear();
        Array.Clear(s_held);
        Array.Clear(s_pressed);
        Array.Clear(s_released);
        s_keysHeld.Clear();
        s_keysPressed.Clear();
        s_keysReleased.Clear();
        s_typed.Clear();
        InputString = "";
        MouseScrollDelta = 0;
        s_mouse = Vector2.Zero;
        HasPointer = false;
        s_touch = null;
        MultiTouchEnabled = true;
    }
}
