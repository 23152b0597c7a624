/*
 * Checks the tween shortcuts that act on a scene object's transform: jump, punch, move, scale and
 * rotate. Each test takes a fresh transform from NewTransform, starts shortcuts on it and advances
 * the clock with Step where motion matters. The remaining checks cover lifetime, where tweens end
 * when killed through their transform or when its object is destroyed.
 */
using System.Numerics;

namespace Storyloom.Engine.Tests.Tweens;

public class TransformTweenTests : TweenTestBase
{
    private static Transform NewTransform() => new SceneObject().Transform;

    [Fact]
    public void Jump_hops_to_its_height_and_lands_exactly_on_the_end()
    {
        var t = NewTransform();
        t.LocalPosition = new Vector3(0, 0, 0);
        // Two hops over 4 units in 1 s give each hop 2 units and 0.5 s, so the top of the first is
        // at x 1, y 2 after 0.25 s.
        t.TweenJump(new Vector3(4, 0, 0), 2f, 2, 1f, local: true);
        Step(0.25f); // middle of the first hop
        Assert.Equal(new Vector3(1, 2, 0), t.LocalPosition);
        Step(0.25f); // between hops: on the ground
        Assert.Equal(2f, t.LocalPosition.X, 4);
        Assert.Equal(0f, t.LocalPosition.Y, 4);
        Step(0.5f);
        Assert.Equal(new Vector3(4, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void Punch_moves_away_and_settles_back_on_the_start()
    {
        var t = NewTransform();
        t.LocalScale = new Vector3(1, 1, 1);
        t.TweenPunchScale(new Vector3(0.2f, 0.2f, 0), 0.5f, vibrato: 4);
        float max = 0;
        // Forty frames at 60 fps last about 0.67 s, past the 0.5 s punch, so the final check sees
        // the settled scale.
        for (int i = 0; i < 40; i++)
        {
            Step(1 / 60f);
            max = Math.Max(max, t.LocalScale.X);
        }
        Assert.True(max > 1.1f, $"peak {max}");
        Assert.Equal(new Vector3(1, 1, 1), t.LocalScale);
    }

    [Fact]
    public void Shortcuts_target_their_transform_and_end_with_its_object()
    {
        var t = NewTransform();
        var move = t.TweenLocalMove(new Vector3(10, 0, 0), 1f);
        var scale = t.TweenScale(2f, 1f);
        var spin = t.TweenRotateZ(-360f, 1f).SetLoops(-1);
        Assert.True(Tween.IsTweening(t));
        Assert.Equal(3, t.KillTweens());
        Assert.False(move.IsActive || scale.IsActive || spin.IsActive);

        var again = t.TweenMove(new Vector3(1, 1, 0), 1f);
        // The tween is checked after a further step, once the runner has processed a frame with
        // the object gone.
        TweenTimingTests.DestroyForTest(t.SceneObject);
        Step(0.1f);
        Assert.False(again.IsActive);
    }

    [Fact]
    public void Uniform_scale_keeps_z()
    {
        var t = NewTransform();
        t.LocalScale = new Vector3(0, 0, 1);
        t.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
        Step(0.1f, 3);
        Assert.Equal(new Vector3(1, 1, 1), t.LocalScale);
    }
}
