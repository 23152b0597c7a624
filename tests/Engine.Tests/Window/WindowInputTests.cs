/*
 * Tests three pieces of window start-up and input as plain logic, with no real window:
 * TapRecovery, PointerGate and DisplayProbe. The first two carry state from frame to frame, so a
 * test keeps one instance and feeds it a script of frames written as text, then compares what came
 * out of each frame. DisplayProbe takes its connection attempt as a delegate, so the test can
 * choose the answer and see whether it was asked.
 */
using System.Numerics;

namespace Storyloom.Engine.Tests.Window;

public class WindowInputTests
{
    // One frame of one button, as the window and the device's own counts saw it:
    // "p" window pressed, "r" window released, "d" window down, "P<n>" / "R<n>" device presses / releases,
    // "out" the pointer is outside the window. The expected changes: "v" press, "^" release.
    [Theory]
    [InlineData("a normal click", "p d P1 | d | r R1", "v | | ^")]
    [InlineData("a tap inside one poll", "P1 R1", "v^")]
    [InlineData("two taps inside one poll", "P2 R2", "v^v^")]
    [InlineData("more taps than make sense in a frame stay a double tap", "P5 R5", "v^v^")]
    [InlineData("the window one poll behind the device on a press", "P1 | p d | R1 d | r", " | v | | ^")]
    [InlineData("a tap the device saw over two reads, the window in one poll", "P1 | R1", " | v^")]
    [InlineData("the window catches up a tap already given back: not twice", "P1 R1 | ", "v^ | ")]
    [InlineData("a release and press again while held", "p d P1 | d P1 R1 | r R1", "v | ^v | ^")]
    [InlineData("a click outside the window is not ours", "P1 R1 out", "")]
    [InlineData("a press outside, the release over the window", "P1 out | R1", " | ")]
    [InlineData("no device counts (no watcher): the window alone", "p d | r", "v | ^")]
    public void Lost_button_changes_come_back_once(string name, string frames, string expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        // One instance serves all frames, because a press in one frame can be paid out in a later
        // one: "P1 | R1" gives nothing, then "v^".
        var taps = new TapRecovery();
        var got = new List<string>();
        // Empty pieces are kept, so "P1 R1 | " is two frames, the second with no input. The
        // expected text is split the same way and must have as many parts.
        foreach (var frame in frames.Split('|'))
        {
            var f = frame.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Adds up the numbers after a capital letter: 'P' in "p d P1" gives 1. The length test
            // skips the single-letter window tokens, and a missing token counts as 0.
            int Count(char c) => f.Where(t => t.Length > 1 && t[0] == c).Select(t => int.Parse(t[1..], System.Globalization.CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Sum();
            var changes = new List<bool>();
            taps.Frame(0, f.Contains("p"), f.Contains("r"), f.Contains("d"), Count('P'), Count('R'), !f.Contains("out"), changes);
            got.Add(string.Concat(changes.Select(c => c ? "v" : "^")));
        }
        Assert.Equal(expected.Split('|').Select(s => s.Trim()), got);
    }

    // Readings of the window's mouse position, frame by frame ("x,y"; "click" a button changed) and whether the
    // pointer counts as seen after each. The made-up start is the window's centre, 270,480.
    [Theory]
    [InlineData("before the first poll, then the made-up centre, resting", "0,0 270,480 270,480", "- - -")]
    [InlineData("then the first real movement", "0,0 270,480 271,480 270,480", "- - + +")]
    [InlineData("a real position at once (the pointer was over the window)", "0,0 100,120", "- +")]
    [InlineData("a click where the pointer rests", "270,480 click", "- +")]
    [InlineData("the first reading alone is no movement", "0,0 0,0", "- -")]
    public void The_pointer_counts_only_once_it_is_really_seen(string name, string readings, string expected)
    {
        _ = name;
        var gate = new PointerGate();
        var madeUp = new Vector2(270, 480);
        // A click has no position of its own and reuses the last reading, so "270,480 click" opens
        // the gate at the made-up centre itself.
        var last = Vector2.Zero;
        var got = new List<string>();
        foreach (var r in readings.Split(' '))
        {
            bool click = r == "click";
            if (!click)
            {
                var xy = r.Split(',');
                last = new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
            }
            got.Add(gate.Moved(last, madeUp, click) ? "+" : "-");
        }
        Assert.Equal(expected, string.Join(' ', got));
        // Some rows leave the gate open, so this shows that Reset closes it again.
        gate.Reset();
        Assert.False(gate.IsOpen);
    }

    /// <summary>
    /// For x11, true is a connection made, false one refused, and null a library that could not be
    /// used. An empty reason matches whatever text comes back, so the successful rows check the
    /// result alone.
    /// </summary>
    [Theory]
    [InlineData(null, false, null, false, "DISPLAY is not set")]
    [InlineData("  ", false, null, false, "DISPLAY is not set")]
    [InlineData(":5", false, false, false, "cannot connect to the X server at DISPLAY=:5")]
    [InlineData(":5", false, null, false, "libX11.so.6")]
    [InlineData(":5", false, true, true, "")]
    [InlineData(null, true, null, true, "")]
    public void A_missing_display_is_told_before_the_window_opens(string? display, bool systemWindows, bool? x11, bool ok, string reason)
    {
        // Stays null unless the delegate runs, which tells a refused connection from one that was
        // not tried.
        string? asked = null;
        Assert.Equal(ok, DisplayProbe.CanOpenWindow(display, systemWindows, d => { asked = d; return x11; }, out var why));
        Assert.Contains(reason, why, StringComparison.Ordinal);
        if (systemWindows || string.IsNullOrWhiteSpace(display)) Assert.Null(asked); // nothing to connect to
        else Assert.Equal(display, asked);
    }
}
