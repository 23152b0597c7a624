namespace Storyloom.Engine;

/// <summary>Feeds raw events into <see cref="Input"/> once a frame (the window's device reader).</summary>
internal interface IInputSource
{
    /// <summary>Adds the events that happened since the last call, in order.</summary>
    void Poll(List<InputEvent> events);
}
