/*
 * Routes a script line's keyword to the command component that carries it out. Awake looks the
 * commands up once on the same scene object, and ExecuteCommand then picks one by keyword and
 * calls its entry method. The dispatcher never moves the story on; that is left to the called
 * command. A keyword that matches no case is treated as a dialogue line.
 */
using GameLogic;
using Storyloom.Engine;

namespace Commands;

/// <summary>Hands a line's keyword to exactly one story command.</summary>
public sealed class CommandDispatcher : Behaviour
{
    public ScenarioControl? scenario;
    private SaveOutfitCommand? _saveOutfit;
    private OutfitCommand? _outfit;
    private EndCommand? _end;
    private PlayerName? _playerName;
    private Keywords? _keywords;
    private DeadCommand? _dead;
    private OpenWardrobeCommand? _openWardrobe;
    private BackgroundCommand? _hint;
    private ChoiceControl? _choice;
    private QuestObjectCommand? _questObject;
    private ConditionCommand? _condition;
    private MiniGameCommand? _miniGame;
    private DefaultCommand? _defaultCommand;
    private SceneJumpCommand? _sceneJump;
    private FeedbackCommand? _feedback;

    /// <summary>
    /// A command component missing at this point leaves its field null, and its keyword then does
    /// nothing, not even falling back to the dialogue command.
    /// </summary>
    protected override void Awake()
    {
        scenario = GetComponent<ScenarioControl>();
        _saveOutfit = GetComponent<SaveOutfitCommand>();
        _outfit = GetComponent<OutfitCommand>();
        _end = GetComponent<EndCommand>();
        _playerName = GetComponent<PlayerName>();
        _keywords = GetComponent<Keywords>();
        _dead = GetComponent<DeadCommand>();
        _openWardrobe = GetComponent<OpenWardrobeCommand>();
        _hint = GetComponent<BackgroundCommand>();
        _choice = GetComponent<ChoiceControl>();
        _questObject = GetComponent<QuestObjectCommand>();
        _condition = GetComponent<ConditionCommand>();
        _miniGame = GetComponent<MiniGameCommand>();
        _defaultCommand = GetComponent<DefaultCommand>();
        _sceneJump = GetComponent<SceneJumpCommand>();
        _feedback = GetComponent<FeedbackCommand>();
    }

    public void ExecuteCommand(string keyword)
    {
        Log.Warning($"Command \"{keyword}\"");
        // Matching is exact and case-sensitive: "hint" reaches the hint command, but "Hint" would
        // be run as dialogue. A new command needs its field, its lookup in Awake and its case
        // here.
        switch (keyword)
        {
            case ScriptWords.PlayerNameKeyword: _playerName?.AskPlayerName(); break;
            case ScriptWords.DeathKeyword: _dead?.ShowDeath(); break;
            case ScriptWords.FeedbackKeyword: _feedback?.ShowFeedbackPanel(); break;
            case ScriptWords.ConditionKeyword: _condition?.RunCondition(); break;
            case ScriptWords.CodeWordKeyword: _keywords?.AskCodeWord(); break;
            // The argument comes from field 1 here but from field 2 for the outfit command below;
            // both are trimmed, and without a scenario both are empty text.
            case ScriptWords.SaveOutfitKeyword: _saveOutfit?.SaveCurrentOutfit(scenario?.Field(1).Trim() ?? ""); break;
            case ScriptWords.OutfitKeyword: _outfit?.ApplyOutfit(scenario?.Field(2).Trim() ?? ""); break;
            case ScriptWords.SceneJumpKeyword: _sceneJump?.SceneJump(); break;
            case ScriptWords.QuestObjectKeyword: _questObject?.SwitchOnObject(); break;
            case ScriptWords.OpenWardrobeKeyword: _openWardrobe?.StartWardrobe(); break;
            case ScriptWords.MiniGameKeyword: _miniGame?.StartMiniGameLine(); break;
            case ScriptWords.ChoiceKeyword: _choice?.StartChoice(); break;
            case ScriptWords.HintKeyword: _hint?.ShowHint(); break;
            case ScriptWords.EndKeyword: _end?.EndEpisode(); break;
            // Speaker words land here too: a line of the heroine, keyword "1", matches no case
            // above and is played as dialogue.
            default: _defaultCommand?.Default_Comand(); break;
        }
    }
}
