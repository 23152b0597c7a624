namespace Storyloom.Engine;

/// <summary>Keeps a routine waiting until its tween has completed or been killed.</summary>
public sealed class TweenWait : IWait
{
    private readonly Tween _tween;

    public TweenWait(Tween tween) => _tween = tween ?? throw new ArgumentNullException(nameof(tween));

    public bool KeepWaiting => !_tween.IsKilled && !_tween.IsComplete;
}
