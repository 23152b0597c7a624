using Core;
using GameLogic;

namespace Commands;

/// <summary>Starts the mini-game the line names; its end resumes the story.</summary>
public sealed class MiniGameCommand : StoryCommand
{
    public MiniGame? miniGameWindow;

    public void StartMiniGameLine()
    {
        var sc = Scenario;
        if (sc == null) return;
        miniGameWindow?.StartMiniGame(ScriptText.FirstPart(Field(1)).Trim());
        sc.savedLine = sc.lineIndex + 1;
        EventHub.RaiseDialogPositionChanged(sc.savedLine);
    }
}
