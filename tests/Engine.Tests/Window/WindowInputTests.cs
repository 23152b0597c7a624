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
        _ = name;
        var taps = new TapRecovery();
        var got = new List<string>();
        foreach (var frame in frames.Split('|'))
        {
            var f = frame.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int Count(char c) => f.Where(t => t.Length > 1 && t[0] == c).Select(t => int.Parse(t[1..])).DefaultIfEmpty(0).Sum();
            var changes = new List<bool>();
            taps.Frame(0, f.Contains("p"), f.Contains("r"), f.Contains("d"), Count('P'), Count('R'), !f.Contains("out"), changes);
            got.Add(string.Concat(changes.Select(c => c ? "v" : "^")));
        }
        Assert.Equal(expected.Split('|').Select(s => s.Trim()), got);
    }

    [Fact]
    public void The_pointer_is_held_back_until_it_really_moves()
    {
        var gate = new PointerGate();
        var centre = new Vector2(270, 480);
        Assert.False(gate.Moved(centre, buttonChanged: false)); // the window's made-up start position
        Assert.False(gate.Moved(centre, buttonChanged: false));
        Assert.True(gate.Moved(centre + new Vector2(1, 0), buttonChanged: false));
        Assert.True(gate.Moved(centre, buttonChanged: false)); // and stays open

        var clicked = new PointerGate();
        Assert.False(clicked.Moved(centre, false));
        Assert.True(clicked.Moved(centre, buttonChanged: true)); // a click there means the pointer is there
        clicked.Reset();
        Assert.False(clicked.Moved(centre, false));
    }

    [Theory]
    [InlineData(null, false, null, false, "DISPLAY is not set")]
    [InlineData("  ", false, null, false, "DISPLAY is not set")]
    [InlineData(":5", false, false, false, "cannot connect to the X server at DISPLAY=:5")]
    [InlineData(":5", false, null, false, "libX11.so.6")]
    [InlineData(":5", false, true, true, "")]
    [InlineData(null, true, null, true, "")]
    public void A_missing_display_is_told_before_the_window_opens(string? display, bool systemWindows, bool? x11, bool ok, string reason)
    {
        string? asked = null;
        Assert.Equal(ok, DisplayProbe.CanOpenWindow(display, systemWindows, d => { asked = d; return x11; }, out var why));
        Assert.Contains(reason, why);
        if (systemWindows || string.IsNullOrWhiteSpace(display)) Assert.Null(asked); // nothing to connect to
        else Assert.Equal(display, asked);
    }
}
