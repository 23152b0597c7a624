/*
 * Checks how a sequence places tweens, pauses and callbacks on one timeline and plays them through
 * loops, restarts, kills and nesting. Tests build the timeline first, since items are refused once
 * it has begun, then advance it with Step and compare the Box values and callback logs with
 * hand-computed times. Mid-flight values go through tolerant comparers where several are checked
 * together, while end values are often compared exactly because a finished tween must land on its
 * target.
 */
namespace Storyloom.Engine.Tests.Tweens;

public class SequenceTests : TweenTestBase
{
    /// <summary>
    /// Linear easing makes the value equal to the elapsed share of the tween, so expected numbers
    /// can be read straight off the timeline.
    /// </summary>
    private static Tweener<float> Lin(Box b, float end, float duration) =>
        Tween.To(() => b.Value, v => b.Value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_interval_and_callbacks_share_one_timeline()
    {
        var a = new Box(); var b = new Box(); var c = new Box(); var d = new Box();
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(Lin(a, 1f, 1f))          // 0..1
            .Append(Lin(b, 1f, 1f))          // 1..2
            .Join(Lin(c, 1f, 0.5f))          // 1..1.5
            .Insert(0.5f, Lin(d, 1f, 1f))    // 0.5..1.5
            .AppendInterval(1f)              // 2..3
            .AppendCallback(() => log.Add("end"))
            .InsertCallback(1.25f, () => log.Add("mid"))
            .OnComplete(() => log.Add("complete"));
        // The trailing interval carries the timeline to 3. The joined and inserted tweens end
        // before that, and callbacks take no time.
        Assert.Equal(3f, seq.Duration, 4);

        Step(0.25f, 3); // 0.75
        Assert.Equal((0.75f, 0f, 0f, 0.25f), (a.Value, b.Value, c.Value, d.Value), s_approx);
        Step(0.25f, 2); // 1.25
        Assert.Equal((1f, 0.25f, 0.5f, 0.75f), (a.Value, b.Value, c.Value, d.Value), s_approx);
        Assert.Equal(new[] { "mid" }, log);
        Step(0.25f, 4); // 2.25
        Assert.Equal((1f, 1f, 1f, 1f), (a.Value, b.Value, c.Value, d.Value));
        Assert.Single(log);
        Step(0.25f, 3); // 3.0
        Assert.Equal(new[] { "mid", "end", "complete" }, log);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(240)]
    public void Items_inside_a_sequence_end_on_the_frame_that_reaches_them(int fps)
    {
        var a = new Box();
        int done = 0;
        // The item runs from 0.25 to 0.5, with another second after it. Its OnComplete must
        // therefore fire at its own end, not when the whole sequence finishes.
        Tween.Sequence().AppendInterval(0.25f).Append(Lin(a, 1f, 0.25f).OnComplete(() => done++)).AppendInterval(1f);
        // Stops one frame short of 0.5 s. At 100 fps that is 49 frames, and the 50th must finish
        // the item even though the summed float steps may fall slightly under 0.5.
        Step(1f / fps, fps / 2 - 1);
        Assert.Equal(0, done);
        Step(1f / fps);
        Assert.Equal(1, done);
        Assert.Equal(1f, a.Value);
    }

    [Fact]
    public void A_later_tween_on_the_same_value_starts_where_the_earlier_one_ended()
    {
        var a = new Box();
        // The second tween must read its start value when its turn comes. Had it read 0 while the
        // sequence was being built, the value at 1.5 s would be 1 instead of 3.
        Tween.Sequence().Append(Lin(a, 4f, 1f)).Append(Lin(a, 2f, 1f));
        Step(0.5f, 3); // 1.5 s: halfway from 4 to 2
        Assert.Equal(3f, a.Value, 4);
        Step(0.5f);
        Assert.Equal(2f, a.Value);
    }

    [Fact]
    public void Restart_loops_replay_tweens_and_callbacks_every_loop()
    {
        var a = new Box();
        int calls = 0, steps = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => calls++)
            .Append(Lin(a, 1f, 1f))
            .SetLoops(3).OnStepComplete(() => steps++);
        // The callback sits at time 0 and still has to fire, once in each loop.
        Step(0.5f);
        Assert.Equal(1, calls);
        Step(0.5f, 2); // 1.5: second loop, halfway
        Assert.Equal(2, calls);
        Assert.Equal(0.5f, a.Value, 4);
        Step(0.5f, 3); // 3.0: done
        Assert.Equal(3, calls);
        Assert.Equal(3, steps);
        Assert.Equal(1f, a.Value);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_to_the_start_in_reverse_order()
    {
        var a = new Box(); var b = new Box();
        // Two yoyo loops of 2 s make 4 s in total. The way back undoes b first and then a, the
        // reverse of how they played.
        Tween.Sequence().Append(Lin(a, 1f, 1f)).Append(Lin(b, 1f, 1f)).SetLoops(2, LoopType.Yoyo);
        Step(0.5f, 5); // 2.5: going back, b halfway down
        Assert.Equal((1f, 0.5f), (a.Value, b.Value), s_approx2);
        Step(0.5f, 2); // 3.5: a halfway down
        Assert.Equal((0.5f, 0f), (a.Value, b.Value), s_approx2);
        Step(0.5f);    // 4: both back at their start
        Assert.Equal((0f, 0f), (a.Value, b.Value));
    }

    [Fact]
    public void Time_scale_zero_freezes_a_game_time_sequence_and_its_callbacks()
    {
        int calls = 0;
        var seq = Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => calls++);
        Step(0.1f, 20, timeScale: 0f);
        Assert.Equal(0, calls);
        // The time scale stays at 0, so only this switch lets the sequence move. Five steps of 0.1
        // then reach the callback at 0.5, which shows that the frozen frames had added nothing.
        seq.SetIgnoreTimeScale();
        Step(0.1f, 5, timeScale: 0f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Kill_complete_runs_the_rest_of_the_timeline_at_once()
    {
        var a = new Box(); var b = new Box();
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(Lin(a, 1f, 1f).OnComplete(() => log.Add("a")))
            .AppendCallback(() => log.Add("cb"))
            .Append(Lin(b, 2f, 1f))
            .OnComplete(() => log.Add("seq"));
        Step(0.3f);
        // Completing on kill plays the remaining items in timeline order, so the log reads as it
        // would after a normal run, with the sequence's own callback last.
        seq.Kill(complete: true);
        Assert.Equal((1f, 2f), (a.Value, b.Value));
        Assert.Equal(new[] { "a", "cb", "seq" }, log);
    }

    [Fact]
    public void A_destroyed_item_target_is_skipped_while_the_rest_plays_on()
    {
        var owner = new SceneObject();
        var a = new Box(); var b = new Box();
        int done = 0;
        Tween.Sequence()
            .Append(Lin(a, 1f, 1f).SetLink(owner))
            .Join(Lin(b, 1f, 1f))
            .OnComplete(() => done++);
        Step(0.5f);
        // Only the first tween is linked to the owner. It stays at the 0.5 it had reached, while b
        // and the sequence's completion carry on.
        TweenTimingTests.DestroyForTest(owner);
        Step(0.5f);
        Assert.Equal(0.5f, a.Value, 4);
        Assert.Equal(1f, b.Value);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Four refusals: a tween that has already started, one with endless loops, one that belongs to
    /// another sequence, and an addition to a sequence that is already playing.
    /// </summary>
    [Fact]
    public void Sequences_refuse_items_they_cannot_drive()
    {
        var a = new Box();
        var started = Lin(a, 1f, 1f);
        Step(0.1f);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(started));
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(Lin(a, 1f, 1f).SetLoops(-1)));
        var inOne = Lin(a, 1f, 1f);
        Tween.Sequence().Append(inOne);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(inOne));
        var seq = Tween.Sequence().AppendInterval(1f);
        Step(0.1f);
        Assert.Throws<InvalidOperationException>(() => seq.Append(Lin(a, 1f, 1f)));
    }

    [Fact]
    public void Prepend_shifts_what_was_there()
    {
        var a = new Box(); var b = new Box();
        // Each prepend goes in front of what is there, so the last call comes first: pause 0 to
        // 0.5, a 0.5 to 1, b 1 to 2.
        var seq = Tween.Sequence().Append(Lin(b, 1f, 1f)).Prepend(Lin(a, 1f, 0.5f)).PrependInterval(0.5f);
        Assert.Equal(2f, seq.Duration, 4);
        Step(0.25f, 3); // 0.75: a halfway, b not started
        Assert.Equal((0.5f, 0f), (a.Value, b.Value), s_approx2);
        Step(0.25f, 3); // 1.5: b halfway
        Assert.Equal((1f, 0.5f), (a.Value, b.Value), s_approx2);
    }

    [Fact]
    public void A_sequence_plays_inside_another()
    {
        var a = new Box(); var b = new Box();
        int inner = 0;
        var nested = Tween.Sequence().Append(Lin(a, 1f, 0.5f)).AppendCallback(() => inner++).Append(Lin(a, 0f, 0.5f));
        // One outer loop lasts 1.5 s, with nested and b both starting at 0.5. The second loop
        // begins at 1.5, which puts the next peak of a at 2.5.
        Tween.Sequence().AppendInterval(0.5f).Append(nested).Join(Lin(b, 1f, 1f)).SetLoops(2);
        Step(0.25f, 4);  // 1.0: nested half way (a at its peak)
        Assert.Equal((1f, 0.5f), (a.Value, b.Value), s_approx2);
        Assert.Equal(1, inner);
        Step(0.25f, 6);  // 2.5: second loop, nested at its peak again
        Assert.Equal(2, inner);
        Assert.Equal((1f, 0.5f), (a.Value, b.Value), s_approx2);
        Step(0.25f, 2);
        Assert.Equal((0f, 1f), (a.Value, b.Value));
    }

    [Fact]
    public void Loops_are_set_before_a_tween_joins_a_sequence()
    {
        var a = new Box();
        var t = Lin(a, 1f, 1f);
        Tween.Sequence().Append(t);
        Assert.Throws<InvalidOperationException>(() => t.SetLoops(2));
    }

    [Fact]
    public void Restarting_a_sequence_replays_its_callbacks_without_firing_them_on_the_way_back()
    {
        var a = new Box();
        var log = new List<string>();
        var seq = Tween.Sequence().AppendCallback(() => log.Add("start")).Append(Lin(a, 1f, 1f)).AppendCallback(() => log.Add("end")).AppendInterval(1f);
        Step(0.25f, 6); // 1.5: both callbacks passed
        // Restart puts the value back to 0 at once and passes both callbacks on the way without
        // firing them. They fire again only as the second run reaches them.
        seq.Restart();
        Assert.Equal(0f, a.Value);
        Assert.Equal(new[] { "start", "end" }, log);
        Step(0.25f, 6);
        Assert.Equal(new[] { "start", "end", "start", "end" }, log);
    }

    [Fact]
    public void Delayed_call_fires_after_the_delay()
    {
        int calls = 0;
        Tween.DelayedCall(0.5f, () => calls++);
        Step(0.1f, 4);
        Assert.Equal(0, calls);
        Step(0.1f);
        Assert.Equal(1, calls);
    }

    private static readonly IEqualityComparer<(float, float, float, float)> s_approx = new TupleApprox();
    private static readonly IEqualityComparer<(float, float)> s_approx2 = new PairApprox();

    private sealed class TupleApprox : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            Close(x.Item1, y.Item1) && Close(x.Item2, y.Item2) && Close(x.Item3, y.Item3) && Close(x.Item4, y.Item4);
        /// <summary>
        /// A constant hash keeps the contract that equal items share a hash, since values equal
        /// within a tolerance could otherwise hash differently.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    private sealed class PairApprox : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => Close(x.Item1, y.Item1) && Close(x.Item2, y.Item2);
        public int GetHashCode((float, float) obj) => 0;
    }

    /// <summary>
    /// The tolerance is absolute, which suits the small values used here, and NaN is close to
    /// nothing.
    /// </summary>
    private static bool Close(float a, float b) => MathF.Abs(a - b) < 1e-4f;
}
