namespace Storyloom.Engine;

/// <summary>Waits for seconds of game time (scaled; a time scale of 0 holds it). Instances can be reused.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Waits for seconds of real time, whatever the time scale.</summary>
public sealed class WaitForRealSeconds
{
    public WaitForRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Waits for a number of frames (1 = the next frame, like yielding null).</summary>
public sealed class WaitFrames
{
    public WaitFrames(int frames) => Frames = frames;

    public int Frames { get; }
}
