using System.Collections;

namespace Storyloom.Engine;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine : IWait
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Wait;
    internal double ResumeAt;
    internal long ResumeFrame;
    internal long LastStepFrame;

    internal Routine(Behaviour? host, IEnumerator body)
    {
        Host = host;
        Stack.Push(body);
    }

    /// <summary>The behaviour whose life bounds this routine (null for engine-owned routines).</summary>
    public Behaviour? Host { get; }

    /// <summary>True once the routine finished, failed or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when it ended because its body threw.</summary>
    public bool Faulted { get; internal set; }

    bool IWait.KeepWaiting => !IsDone;

    public event Action<Routine>? Finished;

    public void Stop() => End();

    internal void End()
    {
        if (IsDone) return;
        IsDone = true;
        Stack.Clear();
        Wait = null;
        SafeEvents.Raise(Finished, this, "Routine-finished handler");
    }
}
