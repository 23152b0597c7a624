using Storyloom.Engine;

namespace GameLogic;

/// <summary>The step-back button, in its first form: kept hidden; its issue adds the step back itself.</summary>
public sealed class StepBackButton : Behaviour
{
    public SceneObject? button;
    public bool visible;

    public void SetBackButtonVisible(bool on)
    {
        visible = on;
        button?.SetActive(on);
    }

    public void RefreshBackButton() => SetBackButtonVisible(false);
}
