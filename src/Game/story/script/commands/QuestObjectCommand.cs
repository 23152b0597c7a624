using System.Globalization;
using Core;
using GameLogic;
using Storyloom.Engine;

namespace Commands;

/// <summary>Switches a quest object on (and plays the next line at once); switches off the object a quest
/// choice left pending once another line is processed.</summary>
public sealed class QuestObjectCommand : StoryCommand
{
    public int pendingObject { get; set; } = -1;

    protected override void Start() => pendingObject = -1;

    public void SwitchOnObject()
    {
        var sc = Scenario;
        if (sc == null) return;
        if (Field(1) == ScriptWords.ItemsWord)
        {
            pendingObject = -1;
            var text = Field(2).Trim();
            if (ScriptText.TryInt(text, out var index) && Data != null && Data.TrySetQuestObject(index, true))
                EventHub.RaiseQuestObjectChanged(index, true);
            else sc.ReportLineError(2, $"quest object \"{text}\" is not a row of the quest-object table; nothing is switched on");
        }
        // The saved position is this line's successor, taken before the next line plays.
        sc.savedLine = sc.lineIndex + 1;
        sc.lineIndex++;
        sc.ReprocessLine();
    }

    public void SwitchOffPendingObject()
    {
        var sc = Scenario;
        if (sc == null || pendingObject == -1) return;
        if (ScriptText.FirstPart(Field(0)) == ScriptWords.QuestObjectKeyword) return;
        Log.Info($"Quest object {pendingObject.ToString(CultureInfo.InvariantCulture)} switched off");
        Data?.TrySetQuestObject(pendingObject, false);
        EventHub.RaiseQuestObjectChanged(pendingObject, false);
        pendingObject = -1;
    }
}
