using System.Globalization;
using GameLogic;
using Storyloom.Engine;

namespace Commands;

/// <summary>Commands whose own work comes later: each names its line in a warning and the story goes on with
/// the next line.</summary>
public abstract class LaterCommand : StoryCommand
{
    protected void GoOn(string what)
    {
        var sc = Scenario;
        if (sc == null) return;
        Log.Warning($"Script {sc.EpisodeName}, line {(sc.lineIndex + 1).ToString(CultureInfo.InvariantCulture)} "
                    + $"(\"{ScriptText.Keyword(sc.Dialogwords)}\"): {what} is not built yet; the story goes on");
        sc.lineIndex++;
        sc.ReprocessLine();
    }
}

public sealed class OutfitCommand : LaterCommand
{
    public void ApplyOutfit(string kind) => GoOn("the outfit");
}

public sealed class SaveOutfitCommand : LaterCommand
{
    public void SaveCurrentOutfit(string argument) => GoOn("saving the outfit");
}
