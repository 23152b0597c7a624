using Storyloom.Engine;

namespace GameLogic;

/// <summary>Shown when play cannot go on: says so in the player's language and leads back to the menu the way
/// the end of an episode does (pending writes first).</summary>
public sealed class PlayFailurePanel : Behaviour
{
    /// <summary>The phrase-table row of the message (its Russian key).</summary>
    public const string MessageKey = "Этот эпизод не удалось продолжить: в нём ошибка.";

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
