namespace Storyloom.Engine;

/// <summary>
/// Puts back mouse button changes the window layer lost. The window samples each button once a poll, so a press
/// and release inside one poll (or a release and press again) show no change at all; the device's own counts
/// (<see cref="X11ButtonWatcher"/>) still have them. Every device press the window has not shown stays owed until
/// the button is up on both sides, then it is given as a press and a release; the window is at most one poll behind
/// the device, so a change it shows later is not counted twice.
/// </summary>
internal sealed class TapRecovery
{
    /// <summary>More taps than this inside one frame are one double tap's worth of events.</summary>
    private const int MaxTapsPerFrame = 2;

    private readonly int[] _owed = new int[3];
    private readonly bool[] _deviceDown = new bool[3];

    /// <summary>One frame of one button: what the window reported and what the device counted since the last frame.
    /// Returns the changes to report, in order (true = press, false = release).</summary>
    /// <param name="overWindow">The pointer is over the window; device counts from elsewhere are not ours.</param>
    public void Frame(int button, bool windowPressed, bool windowReleased, bool windowDown, int devicePresses, int deviceReleases,
        bool overWindow, List<bool> changes)
    {
        if (!overWindow)
        {
            // Clicks elsewhere are not taps on the game; what the window reports still counts.
            _owed[button] = 0;
            _deviceDown[button] = windowDown;
            if (windowPressed) changes.Add(true);
            if (windowReleased) changes.Add(false);
            return;
        }
        if (devicePresses != deviceReleases) _deviceDown[button] = devicePresses > deviceReleases;
        else if (devicePresses == 0) _deviceDown[button] = _deviceDown[button] && windowDown;
        _owed[button] += devicePresses - (windowPressed ? 1 : 0);
        if (_owed[button] < 0) _owed[button] = 0; // the window saw a press the device did not report (no watcher)

        if (windowPressed) changes.Add(true);
        if (windowReleased) changes.Add(false);
        if (windowPressed || windowReleased) return;

        if (windowDown)
        {
            // Held on both sides, yet the device was released and pressed again: a lost release and press.
            if (devicePresses > 0 && deviceReleases > 0 && _deviceDown[button])
            {
                changes.Add(false);
                changes.Add(true);
                _owed[button] = 0;
            }
            return;
        }
        if (_owed[button] == 0 || _deviceDown[button]) return;
        for (int i = 0; i < Math.Min(_owed[button], MaxTapsPerFrame); i++)
        {
            changes.Add(true);
            changes.Add(false);
        }
        _owed[button] = 0;
    }

    public void Reset()
    {
        Array.Clear(_owed);
        Array.Clear(_deviceDown);
    }
}
