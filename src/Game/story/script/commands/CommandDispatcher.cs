using GameLogic;
using Storyloom.Engine;

namespace Commands;

/// <summary>Hands a line's keyword to exactly one story command.</summary>
public sealed class CommandDispatcher : Behaviour
{
    public ScenarioControl? scenario;
    SaveOutfitCommand? saveOutfit;
    OutfitCommand? outfit;
    EndCommand? end;
    PlayerName? playerName;
    Keywords? keywords;
    DeadCommand? dead;
    OpenWardrobeCommand? openWardrobe;
    BackgroundCommand? hint;
    ChoiceControl? choice;
    QuestObjectCommand? questObject;
    ConditionCommand? condition;
    MiniGameCommand? miniGame;
    DefaultCommand? defaultCommand;
    SceneJumpCommand? sceneJump;
    FeedbackCommand? feedback;

    protected override void Awake()
    {
        scenario = GetComponent<ScenarioControl>();
        saveOutfit = GetComponent<SaveOutfitCommand>();
        outfit = GetComponent<OutfitCommand>();
        end = GetComponent<EndCommand>();
        playerName = GetComponent<PlayerName>();
        keywords = GetComponent<Keywords>();
        dead = GetComponent<DeadCommand>();
        openWardrobe = GetComponent<OpenWardrobeCommand>();
        hint = GetComponent<BackgroundCommand>();
        choice = GetComponent<ChoiceControl>();
        questObject = GetComponent<QuestObjectCommand>();
        condition = GetComponent<ConditionCommand>();
        miniGame = GetComponent<MiniGameCommand>();
        defaultCommand = GetComponent<DefaultCommand>();
        sceneJump = GetComponent<SceneJumpCommand>();
        feedback = GetComponent<FeedbackCommand>();
    }

    public void ExecuteCommand(string keyword)
    {
        Log.Warning($"Command \"{keyword}\"");
        switch (keyword)
        {
            case ScriptWords.PlayerNameKeyword: playerName?.AskPlayerName(); break;
            case ScriptWords.DeathKeyword: dead?.ShowDeath(); break;
            case ScriptWords.FeedbackKeyword: feedback?.ShowFeedbackPanel(); break;
            case ScriptWords.ConditionKeyword: condition?.RunCondition(); break;
            case ScriptWords.CodeWordKeyword: keywords?.AskCodeWord(); break;
            case ScriptWords.SaveOutfitKeyword: saveOutfit?.SaveCurrentOutfit(scenario?.Field(1).Trim() ?? ""); break;
            case ScriptWords.OutfitKeyword: outfit?.ApplyOutfit(scenario?.Field(2).Trim() ?? ""); break;
            case ScriptWords.SceneJumpKeyword: sceneJump?.SceneJump(); break;
            case ScriptWords.QuestObjectKeyword: questObject?.SwitchOnObject(); break;
            case ScriptWords.OpenWardrobeKeyword: openWardrobe?.StartWardrobe(); break;
            case ScriptWords.MiniGameKeyword: miniGame?.StartMiniGameLine(); break;
            case ScriptWords.ChoiceKeyword: choice?.StartChoice(); break;
            case ScriptWords.HintKeyword: hint?.ShowHint(); break;
            case ScriptWords.EndKeyword: end?.EndEpisode(); break;
            default: defaultCommand?.Default_Comand(); break;
        }
    }
}
