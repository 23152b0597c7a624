namespace Storyloom.Engine;

/// <summary>An asynchronous bundle load; yield it from a routine to wait. Completes on the main thread.</summary>
public sealed class AssetBundleLoadOperation : IWait
{
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    public AssetBundle? Bundle { get; private set; }

    /// <summary>Why the load failed (null on success).</summary>
    public string? Error { get; private set; }

    public event Action<AssetBundleLoadOperation>? Completed;

    bool IWait.KeepWaiting => !IsDone;

    internal void Finish(AssetBundle? bundle, string? error)
    {
        Bundle = bundle;
        Error = error;
        Progress = 1f;
        IsDone = true;
        SafeEvents.Raise(Completed, this, "Bundle load handler");
    }
}
