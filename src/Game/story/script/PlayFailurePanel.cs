using Storyloom.Engine;

namespace GameLogic;

/// <summary>Shown when play cannot go on: says so in the player's language and leads back to the menu the way
/// the end of an episode does (pending writes first).</summary>
public sealed class PlayFailurePanel : Behaviour
{
    /// <summary>The message, a row of the phrase table (shown from its English cell).</summary>
    public const string MessageKey = "This episode cannot go on: it has an error.";

    public SceneObject? window;
    public bool shown;

    public void Show()
    {
        shown = true;
        if (window != null) Motion.PanelIn(window);
        else SceneObject.SetActive(true);
    }

    public void ButtonMenu() => StartRoutine(PlayExit.LeaveRoutine());
}
