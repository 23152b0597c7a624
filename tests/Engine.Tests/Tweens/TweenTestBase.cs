namespace Storyloom.Engine.Tests.Tweens;

/// <summary>Runs tweens on the headless engine with a stepped clock.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected readonly HeadlessRunner Run = HeadlessRunner.Start();

    public void Dispose() => Run.Dispose();

    protected void Step(float dt, int frames = 1, float timeScale = 1f)
    {
        GameTime.TimeScale = timeScale;
        Run.Step(frames, dt);
    }

    protected sealed class Box
    {
        public float Value;
    }
}
