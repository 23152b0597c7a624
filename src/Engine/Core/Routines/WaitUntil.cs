namespace Storyloom.Engine;

/// <summary>Waits until the condition is true (checked once a frame, from the next frame on).</summary>
public sealed class WaitUntil : IWait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => !_condition();
}

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile : IWait
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => _condition();
}

/// <summary>Waits until the task has completed (in any state).</summary>
public sealed class WaitForTask : IWait
{
    public WaitForTask(Task task) => Task = task ?? throw new ArgumentNullException(nameof(task));

    public Task Task { get; }

    public bool KeepWaiting => !Task.IsCompleted;
}
