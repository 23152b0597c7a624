namespace Storyloom.Engine.Tests.Tweens;

/// <summary>Drives the tween runner directly with a stepped clock.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected TweenTestBase() => TweenRunner.Clear();

    public void Dispose() => TweenRunner.Clear();

    /// <summary>The frame the tweens are created in (it does not move them).</summary>
    protected static void FirstFrame() => TweenRunner.Update(0f, 0f);

    protected static void Step(float dt, int frames = 1, float timeScale = 1f)
    {
        for (int i = 0; i < frames; i++) TweenRunner.Update(dt * timeScale, dt);
    }

    protected sealed class Box
    {
        public float Value;
    }
}
