using Storyloom.Engine;

namespace Storyloom.SceneBuilders;

/// <summary>Eases its window in (scale and fade) every time the panel is shown; nothing on screen snaps in.</summary>
internal sealed class PanelEaseIn : Behaviour
{
    public SceneObject? window;

    protected override void OnEnable()
    {
        if (window != null)
        {
            Motion.PanelIn(window);
        }
    }
}
