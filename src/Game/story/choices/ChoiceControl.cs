using System.Globalization;
using Commands;
using Storyloom.Engine;

namespace GameLogic;

/// <summary>
/// The choice command in its first form: there are no option buttons yet, so a choice line names itself in
/// a warning and the story goes on with its first option's target line.
/// </summary>
public sealed class ChoiceControl : StoryCommand
{
    /// <summary>Option buttons come with the line on show.</summary>
    public bool optionsPending;
    public List<SceneObject> optionButtons = new();

    public bool IsPaidOption(SceneObject button) => false;

    public void StartChoice()
    {
        var sc = Scenario;
        if (sc == null) return;
        var kind = Field(1).Trim();
        int first = sc.lineIndex + (kind == ScriptWords.QuestionKind ? 2 : 1);
        string line = (sc.lineIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (first < sc.Dialogslines.Length
            && ScriptText.TryInt(ScriptText.Keyword(ScriptText.SplitFields(sc.Dialogslines[first])), out var target)
            && target >= 1 && target <= sc.Dialogslines.Length)
        {
            Log.Warning($"Script {sc.EpisodeName}, line {line} (\"{ScriptWords.ChoiceKeyword}\"): choices are not built yet; "
                        + $"the story goes on with the first option (line {target.ToString(CultureInfo.InvariantCulture)})");
            sc.lineIndex = target - 1;
        }
        else
        {
            Log.Warning($"Script {sc.EpisodeName}, line {line} (\"{ScriptWords.ChoiceKeyword}\"): choices are not built yet; the story goes on");
            sc.lineIndex++;
        }
        sc.ReprocessLine();
    }
}
