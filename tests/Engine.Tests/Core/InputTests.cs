/*
 * Feeds pointer, key, text and wheel events into the engine and records what behaviours see in
 * Update, one frame at a time. The runner's pointer, key, type and wheel helpers each run a frame
 * of their own, whereas Input.Inject only queues events for later steps. The expected lists
 * therefore describe exact frames, and an extra or missing step shifts every entry after it.
 */
using System.Numerics;

namespace Storyloom.Engine.Tests.Core;

public class InputTests
{
    /// <summary>Samples input in Update, as game code does.</summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Frames = new();
        protected override void Update()
        {
            // The phase, position, movement and button edges go into one string per frame, so a
            // single list comparison checks that they agree with each other.
            var touch = Input.TouchCount > 0 ? Input.GetTouch(0) : (Touch?)null;
            Frames.Add(touch is { } t
                ? $"{t.Phase} {t.Position.X},{t.Position.Y} d{t.DeltaPosition.X},{t.DeltaPosition.Y} down={Input.GetMouseButtonDown(0)} up={Input.GetMouseButtonUp(0)}"
                : $"none held={Input.GetMouseButtonHeld(0)}");
        }
    }

    [Fact]
    public void Pointer_is_touch_zero_through_began_moved_stationary_ended()
    {
        using var run = HeadlessRunner.Start();
        var probe = new SceneObject("p").AddComponent<Probe>();
        // Three plain steps and three pointer calls make six frames, matching the six entries
        // below. The release moves from 15,20 to 15,30, so its final frame still reports a
        // movement of 0,10.
        run.Step();
        run.PointerDown(10, 20);
        run.PointerMove(15, 20);
        run.Step();
        run.PointerUp(15, 30);
        run.Step();
        Assert.Equal(
        [
            "none held=False",
            "Began 10,20 d0,0 down=True up=False",
            "Moved 15,20 d5,0 down=False up=False",
            "Stationary 15,20 d0,0 down=False up=False",
            "Ended 15,30 d0,10 down=False up=True",
            "none held=False",
        ], probe.Frames);
    }

    [Fact]
    public void Press_and_release_in_one_frame_are_seen_on_two_frames()
    {
        using var run = HeadlessRunner.Start();
        var probe = new SceneObject("p").AddComponent<Probe>();
        Input.Inject(InputEvent.Down(5, 5));
        Input.Inject(InputEvent.Up(5, 5));
        Input.Inject(InputEvent.Down(6, 6));
        Input.Inject(InputEvent.Up(6, 6));
        // Two taps are queued at once, but a press and its release may not share a frame. The four
        // events take four frames and the fifth step finds nothing left.
        run.Step(5);
        Assert.Equal(
        [
            "Began 5,5 d0,0 down=True up=False",
            "Ended 5,5 d0,0 down=False up=True",
            "Began 6,6 d0,0 down=True up=False",
            "Ended 6,6 d0,0 down=False up=True",
            "none held=False",
        ], probe.Frames);
    }

    [Fact]
    public void Keys_text_and_wheel_last_one_frame()
    {
        using var run = HeadlessRunner.Start();
        var seen = new List<string>();
        var probe = new SceneObject("p").AddComponent<KeyProbe>();
        probe.Sink = seen;
        run.KeyDown(Key.Escape);
        run.Step();
        run.KeyUp(Key.Escape);
        run.Type("Ж1");
        run.Wheel(-2);
        Assert.Equal(["down held", "held", "up", "text Ж1", "wheel -2"], seen);
    }

    private sealed class KeyProbe : Behaviour
    {
        public List<string>? Sink;
        protected override void Update()
        {
            // One entry covers both the press edge and the held state, so the first frame adds
            // "down held" and later ones just "held".
            if (Input.GetKeyDown(Key.Escape)) Sink!.Add(Input.GetKey(Key.Escape) ? "down held" : "down");
            else if (Input.GetKey(Key.Escape)) Sink!.Add("held");
            if (Input.GetKeyUp(Key.Escape)) Sink!.Add("up");
            if (Input.InputString.Length > 0) Sink!.Add("text " + Input.InputString);
            if (Input.MouseScrollDelta != 0) Sink!.Add("wheel " + Input.MouseScrollDelta);
        }
    }

    private sealed class ListSource(List<InputEvent> pending) : IInputSource
    {
        public void Poll(List<InputEvent> events)
        {
            events.AddRange(pending);
            // Clearing after the hand-over makes each event arrive once; otherwise the same press
            // would return at every poll.
            pending.Clear();
        }
    }

    [Fact]
    public void Source_events_use_the_y_down_conversion_in_one_place()
    {
        using var run = HeadlessRunner.Start(540, 960);
        var pending = new List<InputEvent>();
        using var platform = new FakePlatform { Input = new ListSource(pending) };
        var topLeft = new Vector2(100, 10); // near the top of a y-down window
        var p = Screen.FromTopLeft(topLeft);
        pending.Add(InputEvent.Down(p.X, p.Y));
        run.Step();
        // The window is 960 high, so 10 from the top becomes 960 - 10 = 950 from the bottom, while
        // X stays the same.
        Assert.Equal(new Vector2(100, 950), Input.GetTouch(0).Position);
        Assert.Equal(topLeft, Screen.ToTopLeft(Input.MousePosition));
    }
}
