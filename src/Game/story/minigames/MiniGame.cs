using System.Collections;
using System.Globalization;
using Storyloom.Engine;

namespace GameLogic;

/// <summary>The mini-game window in its first form: it names the line in a warning and, on the next frame,
/// the story goes on as after a finished game.</summary>
public sealed class MiniGame : Behaviour
{
    public ScenarioControl? scenario;
    public string lastKind = "";

    public void StartMiniGame(string kind)
    {
        lastKind = kind;
        var sc = scenario;
        Log.Warning($"Script {sc?.EpisodeName}, line {((sc?.lineIndex ?? 0) + 1).ToString(CultureInfo.InvariantCulture)} "
                    + $"(\"{ScriptWords.MiniGameKeyword}\"): the {kind} mini-game is not built yet; the story goes on");
        StartRoutine(Resume());
    }

    private IEnumerator Resume()
    {
        yield return null;
        scenario?.NextLine();
    }
}
