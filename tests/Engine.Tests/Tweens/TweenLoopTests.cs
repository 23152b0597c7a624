/*
 * Checks what a looping tween shows at each moment, how many loop callbacks it fires and when it
 * counts as complete. Tests animate a Box value, advance time in chosen steps and compare the
 * result with the loop arithmetic. Both finite and endless loops are covered, including frames
 * longer than a loop and very long runs.
 */
namespace Storyloom.Engine.Tests.Tweens;

public class TweenLoopTests : TweenTestBase
{
    // 0 -> 10 in 1 s, linear; values sampled at 0.5 s steps after the creation frame.
    [Theory]
    [InlineData(LoopType.Restart, 2, new[] { 5f, 0f, 5f, 10f, 10f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 5f, 10f, 5f, 0f, 0f })]
    [InlineData(LoopType.Incremental, 2, new[] { 5f, 10f, 15f, 20f, 20f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 5f, 10f, 5f, 0f, 5f, 10f, 10f })]
    public void Loops_follow_their_type_and_end_on_the_last_loop(LoopType type, int loops, float[] expected)
    {
        var box = new Box();
        int steps = 0;
        var t = Tween.To(() => box.Value, v => box.Value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        var seen = new List<float>();
        // One step per expected value. A Restart loop shows 0 at the 1 s boundary, as the next
        // loop has begun, and only the last loop rests on 10. The repeated final entry checks that
        // the value then holds.
        foreach (var _ in expected)
        {
            Step(0.5f);
            seen.Add(MathF.Round(box.Value, 3));
        }
        Assert.Equal(expected, seen);
        Assert.True(t.IsComplete);
        Assert.Equal(loops, steps);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        var box = new Box();
        int done = 0;
        var t = Tween.To(() => box.Value, v => box.Value = v, -360f, 1f).SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental).OnComplete(() => done++);
        // 401 steps of 0.25 s make 100.25 loops, and Incremental adds -360 for each, giving
        // -36090.
        Step(0.25f, 401);
        Assert.True(t.IsPlaying);
        Assert.Equal(0, done);
        Assert.Equal(-360f * 100.25f, box.Value, 1);
        t.Kill(complete: true); // an endless tween just stops
        Assert.Equal(0, done);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void An_endless_spinner_keeps_its_place_after_a_very_long_run()
    {
        var box = new Box();
        Tween.To(() => box.Value, v => box.Value = v, -360f, 1f).SetEase(Ease.Linear).SetLoops(-1);
        // Ten million seconds are whole loops, so the next quarter second must show -90. A float
        // clock would lose it, as floats near ten million are 1 apart.
        Step(1e6f, 10); // some four months
        Step(0.25f);
        Assert.Equal(-90f, box.Value, 2);
    }

    [Fact]
    public void A_frame_longer_than_several_loops_counts_every_loop()
    {
        var box = new Box();
        int steps = 0;
        Tween.To(() => box.Value, v => box.Value = v, 1f, 0.1f).SetLoops(5).OnStepComplete(() => steps++);
        // 0.33 s passes three ends of a 0.1 s loop, and each one must be reported within this
        // single frame.
        Step(0.33f);
        Assert.Equal(3, steps);
        Step(1f);
        Assert.Equal(5, steps);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void Restart_plays_again_from_the_start()
    {
        var box = new Box();
        var t = Tween.To(() => box.Value, v => box.Value = v, 1f, 1f).SetEase(Ease.Linear);
        Step(0.6f);
        t.Restart();
        // Restart writes the start value itself, without waiting for the next frame.
        Assert.Equal(0f, box.Value);
        Step(0.5f);
        Assert.Equal(0.5f, box.Value, 4);
    }
}
