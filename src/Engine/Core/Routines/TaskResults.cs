namespace Storyloom.Engine;

/// <summary>Reading the value of a task a routine has already waited for, without ever blocking.</summary>
public static class TaskResults
{
    /// <summary>The value of a task that finished successfully; throws when it has not finished yet.</summary>
    public static T CompletedResult<T>(this Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!task.IsCompleted)
            throw new InvalidOperationException("the task has not finished; wait for it before reading its value");
#pragma warning disable RS0030 // the task has finished: reading its value cannot block
        return task.Result;
#pragma warning restore RS0030
    }
}
