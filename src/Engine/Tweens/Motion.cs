using System.Numerics;
using Storyloom.Engine.UI;

namespace Storyloom.Engine;

/// <summary>
/// The game's house motions: panels ease in from 0.9 with a fade and out the same way, rewards pulse and fly to
/// their counter. Each returns its sequence so callers can wait for it or chain a callback.
/// </summary>
public static class Motion
{
    /// <summary>Default length of panel motions, seconds.</summary>
    public const float PanelSeconds = 0.3f;

    /// <summary>Shows a panel: active, scale 0.9 to 1 (out-back) and alpha 0 to 1 (out-quad) when it has a canvas group.</summary>
    public static Sequence PanelIn(SceneObject panel, float seconds = PanelSeconds)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Tween.KillAll(panel.Transform);
        panel.SetActive(true);
        var t = panel.Transform;
        t.LocalScale = new Vector3(0.9f, 0.9f, t.LocalScale.Z);
        var seq = Tween.Sequence().Append(t.TweenScale(1f, seconds).SetEase(Ease.OutBack));
        if (panel.GetComponent<CanvasGroup>() is { } group)
        {
            Tween.KillAll(group);
            group.Alpha = 0f;
            seq.Join(group.TweenFade(1f, seconds).SetEase(Ease.OutQuad));
        }
        return seq.SetTarget(t).SetLink(panel);
    }

    /// <summary>Hides a panel: scale to 0.9 and fade out, then deactivate it (scale and alpha are put back for next time).</summary>
    public static Sequence PanelOut(SceneObject panel, float seconds = PanelSeconds * 0.75f)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Tween.KillAll(panel.Transform);
        var t = panel.Transform;
        var group = panel.GetComponent<CanvasGroup>();
        var seq = Tween.Sequence().Append(t.TweenScale(0.9f, seconds).SetEase(Ease.InQuad));
        if (group != null)
        {
            Tween.KillAll(group);
            seq.Join(group.TweenFade(0f, seconds).SetEase(Ease.InQuad));
        }
        seq.AppendCallback(() =>
        {
            panel.SetActive(false);
            t.LocalScale = new Vector3(1f, 1f, t.LocalScale.Z);
            if (group != null) group.Alpha = 1f;
        });
        return seq.SetTarget(t).SetLink(panel);
    }

    /// <summary>Pulses a transform up to <paramref name="scale"/> times its size and back, forever.</summary>
    public static Tweener<Vector3> Pulse(Transform transform, float scale = 1.1f, float period = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var baseScale = transform.LocalScale;
        return transform.TweenScale(new Vector3(baseScale.X * scale, baseScale.Y * scale, baseScale.Z), period / 2f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Flies a reward to a world position in an arc, shrinking as it arrives.</summary>
    public static Sequence FlyTo(Transform reward, Vector3 worldTarget, float seconds = 0.6f, float arc = 1f)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var start = reward.LocalScale;
        return Tween.Sequence()
            .Append(reward.TweenJump(worldTarget, arc, 1, seconds).SetEase(Ease.InQuad))
            .Join(reward.TweenScale(start * 0.6f, seconds).SetEase(Ease.InQuad))
            .SetTarget(reward).SetLink(reward.SceneObject);
    }
}
