using GameLogic;
using Storyloom.Engine;

namespace UI;

/// <summary>The end of an episode until its screen is built: "Episode complete!" and a Continue button that
/// leaves for the menu (pending writes first, then the story's objects go and the menu preselects the story).</summary>
public sealed class EpisodeEndStandIn : Behaviour
{
    public const string TitleKey = "Episode complete!";
    public SceneObject? window;

    protected override void OnEnable()
    {
        if (window != null) Motion.PanelIn(window);
    }

    public void ButtonContinue() => StartRoutine(PlayExit.LeaveRoutine());
}
