namespace Storyloom.Engine;

/// <summary>An asynchronous scene load or unload; yield it from a routine to wait for it.</summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(Scene? scene) => Scene = scene;

    /// <summary>0 when queued, 0.9 once ready to activate, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false a load stops at progress 0.9 and the scene is not built.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The scene loaded or unloaded (set once the load has run).</summary>
    public Scene? Scene { get; internal set; }

    public string? Error { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    bool IWait.KeepWaiting => !IsDone;

    internal void Finish(string? error = null)
    {
        Error = error;
        Progress = 1f;
        IsDone = true;
        SafeEvents.Raise(Completed, this, "Scene operation handler");
    }
}
