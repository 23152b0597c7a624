/*
 * Checks how a platform plugs into the engine in place of the headless defaults. Creating a
 * FakePlatform attaches it and disposing it detaches it, so the using scopes decide which services
 * are active. Clipboard, texture release and input are then used through the engine's own entry
 * points and observed on the fake. EngineLoop.Reset keeps the attached platform but clears the
 * headless clipboard.
 */
namespace Storyloom.Engine.Tests.Core;

public class PlatformTests
{
    [Fact]
    public void An_attached_platform_serves_the_engine_and_survives_resets()
    {
        using var run = HeadlessRunner.Start();
        // Shared with the QueueSource, so the test can feed input after the platform is attached.
        var pending = new List<InputEvent>();
        using (var platform = new FakePlatform { IsHeadless = false, Input = new QueueSource(pending) })
        {
            Assert.False(EngineLoop.IsHeadless);
            AppServices.Clipboard = "copied";
            Assert.Equal("copied", platform.Clipboard.Get());
            var texture = new Texture(2, 2);
            texture.Release();
            Assert.Same(texture, Assert.Single(platform.Released));

            EngineLoop.Reset();
            Assert.Equal(1, platform.Resets); // told, so it can put back its systems
            Assert.False(EngineLoop.IsHeadless);
            Assert.Equal("copied", AppServices.Clipboard);
            pending.Add(InputEvent.Down(10, 10));
            run.Step();
            Assert.True(Input.GetMouseButtonDown(0)); // its input is still read
        }
        // Leaving the inner scope brings the headless services back, and the copied text does not
        // carry over.
        Assert.True(EngineLoop.IsHeadless);
        Assert.Equal("", AppServices.Clipboard);
    }

    [Fact]
    public void A_second_platform_is_refused_while_one_is_attached()
    {
        using var run = HeadlessRunner.Start();
        using var first = new FakePlatform();
        // The constructor itself throws, so no second instance needs disposing.
        Assert.Throws<InvalidOperationException>(() => new FakePlatform());
    }

    [Fact]
    public void The_headless_clipboard_is_cleared_by_a_reset()
    {
        using var run = HeadlessRunner.Start();
        AppServices.Clipboard = "left over";
        EngineLoop.Reset();
        Assert.Equal("", AppServices.Clipboard);
    }

    private sealed class QueueSource(List<InputEvent> pending) : IInputSource
    {
        public void Poll(List<InputEvent> events)
        {
            // Handing over the events and emptying the list delivers each one in a single poll;
            // otherwise the same press would arrive every frame.
            events.AddRange(pending);
            pending.Clear();
        }
    }
}
