using Core;
using GameLogic;
using Storyloom.Engine;

namespace Commands;

/// <summary>Base of every story command: the scenario control on the same object, the story's data, the audio
/// manager, the game state, the current story's record and its cloud node (through the checked path builder).</summary>
public abstract class StoryCommand : Behaviour
{
    public ScenarioControl? Scenario;
    public IStoryContent? Data;
    public IStoryAudio? AudioManager;
    public game_Data? GameData;
    public StoryProgressRecord? HistoryData;
    /// <summary>The story's node below the user's node; null before a story is chosen.</summary>
    public CloudPath? storyNode;

    protected override void Awake()
    {
        GameData = game_Data.HasInstance ? game_Data.Instance : null;
        Scenario = GetComponent<ScenarioControl>();
        HistoryData = Scenario?.HistoryRecord;
        Data = Scenario?.content;
        AudioManager = Scenario?.audio;
        storyNode = HistoryData != null ? game_Data.StoryPath(game_Data.CurrentHistory - 1) : null;
        FindCompanions();
    }

    /// <summary>Each command finds its own companions after the base fields are filled.</summary>
    protected virtual void FindCompanions() { }

    protected string Field(int index) => Scenario?.Field(index) ?? ScriptWords.Empty;

    protected int LineIndex => Scenario?.lineIndex ?? 0;
}
