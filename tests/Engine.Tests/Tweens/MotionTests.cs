/*
 * Drives the ready-made interface motions frame by frame and checks what a player would see at the
 * start, midway and at the end. Panel supplies a hidden panel with a canvas group, Motion starts
 * the tweens on it, and Step advances the clock. The closing test also reopens a panel midway,
 * where two motions compete for the same object.
 */
using System.Numerics;
using Storyloom.Engine.UI;

namespace Storyloom.Engine.Tests.Tweens;

public class MotionTests : TweenTestBase
{
    /// <summary>
    /// Returned inactive, so a test of closing has to activate it first.
    /// </summary>
    private static (SceneObject Panel, CanvasGroup Group) Panel()
    {
        var o = new SceneObject("panel");
        o.AddComponent<RectTransform>();
        var g = o.AddComponent<CanvasGroup>();
        o.SetActive(false);
        return (o, g);
    }

    [Fact]
    public void A_panel_eases_in_from_nine_tenths_with_a_fade_and_never_snaps()
    {
        var (panel, group) = Panel();
        Motion.PanelIn(panel);
        // Checked before any Step: the call itself must set the starting state, or the panel would
        // flash at full size for a frame.
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.9f, panel.Transform.LocalScale.X);
        Step(0.1f);
        Assert.InRange(group.Alpha, 0.2f, 0.9f);
        Step(0.1f, 2);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, panel.Transform.LocalScale.X);
    }

    [Fact]
    public void Closing_deactivates_and_resets_while_reopening_cancels_the_close()
    {
        var (panel, group) = Panel();
        panel.SetActive(true);
        var close = Motion.PanelOut(panel);
        Step(0.1f, 3);
        Assert.False(panel.ActiveSelf);
        Assert.Equal((1f, 1f), (group.Alpha, panel.Transform.LocalScale.X));
        Assert.True(close.IsComplete);

        panel.SetActive(true);
        Motion.PanelOut(panel);
        Step(0.1f);
        Motion.PanelIn(panel);
        // Five steps outlast the three that finish a close above, so a close left running would
        // have hidden the panel by now.
        Step(0.1f, 5);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_reward_flies_to_its_counter_and_pulses_without_end()
    {
        var reward = new SceneObject("ruby").Transform;
        Motion.FlyTo(reward, new Vector3(3, 4, 0));
        Step(0.1f, 6);
        Assert.Equal(new Vector3(3, 4, 0), reward.Position);
        Assert.Equal(0.6f, reward.LocalScale.X, 4);

        var badge = new SceneObject("badge").Transform;
        var pulse = Motion.Pulse(badge, 1.2f, 1f);
        // One pulse lasts a second: half a second up to 1.2 and half a second back to 1.
        Step(0.25f, 2);
        Assert.Equal(1.2f, badge.LocalScale.X, 4);
        Step(0.25f, 2);
        Assert.Equal(1f, badge.LocalScale.X, 4);
        Step(0.25f, 40);
        Assert.True(pulse.IsPlaying);
    }
}
