using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// Fades a full-screen menu in when it is shown (its veil fades, its window eases from 0.9 to full size) and out when
/// <see cref="Leave"/> hides it, so it never snaps on or off. While it leaves it takes no taps.
/// </summary>
internal sealed class MenuFade : Behaviour
{
    private const float InSeconds = Motion.PanelSeconds;
    private const float OutSeconds = 0.22f;

    public SceneObject? window;
    private CanvasGroup? _group;

    /// <summary>True from <see cref="Leave"/> until the menu is off.</summary>
    public bool IsLeaving { get; private set; }

    protected override void Awake() => _group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        IsLeaving = false;
        if (_group != null)
        {
            Tween.KillAll(_group);
            _group.Interactable = _group.BlocksRaycasts = true;
            _group.Alpha = 0f;
            _group.TweenFade(1f, InSeconds).SetEase(Ease.OutQuad).SetLink(SceneObject);
        }

        if (window != null)
        {
            Motion.PanelIn(window, InSeconds);
        }
    }

    /// <summary>Fades the menu out, then switches it off; a menu already off is left alone.</summary>
    public void Leave()
    {
        if (!SceneObject.ActiveInHierarchy || IsLeaving || _group == null)
        {
            SceneObject.SetActive(false);
            return;
        }

        IsLeaving = true;
        _group.Interactable = _group.BlocksRaycasts = false;
        Tween.KillAll(_group);
        var seq = Tween.Sequence().Append(_group.TweenFade(0f, OutSeconds).SetEase(Ease.InQuad));
        if (window != null)
        {
            Tween.KillAll(window.Transform);
            seq.Join(window.Transform.TweenScale(0.94f, OutSeconds).SetEase(Ease.InQuad));
        }

        seq.AppendCallback(() =>
        {
            SceneObject.SetActive(false);
            if (window != null)
            {
                window.Transform.LocalScale = new Vector3(1, 1, window.Transform.LocalScale.Z);
            }
        }).SetLink(SceneObject);
    }
}
