using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>The scene transition on its full-screen image: to black in 0.3 s (the picture changes then), back in 0.7 s.</summary>
public sealed class TransitionFade : Behaviour
{
    public Image? image;
    public int triggered;

    public void Trigger()
    {
        triggered++;
        if (image == null) return;
        Tween.KillAll(image);
        var target = image;
        image.TweenFade(1f, 0.3f).OnComplete(() => target.TweenFade(0f, 0.7f));
    }
}
