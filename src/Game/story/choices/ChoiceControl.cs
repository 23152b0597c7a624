/*
 * Takes a choice from its script line to the jump that follows the pick. StartChoice leads to
 * ReadChoiceLine, which sizes the per-option arrays, and ShowChoiceKind, which fills them and
 * makes the buttons. A press returns through EventHub to OnOptionSelected, an outfit pick through
 * PickOutfitOption; both depend on those arrays. Options count from 1 in buttons and events but
 * from 0 in arrays and records. Stat effects wait in statEffectsText and pendingEffectsOption
 * until StartStatEffects applies them.
 */
using System.Collections;
using System.Globalization;
using Commands;
using Core;
using Storyloom.Engine;

namespace GameLogic;

/// <summary>
/// The choice command: builds the option buttons of a choice line (free, paid in rubies, gated by a stat
/// comparison), hands the scene to the clothes panel for the wardrobe kinds, and carries out a pick: remembered
/// picks, relation and stat changes, the record for the cloud, and the jump to the option's target line.
/// Relations change on every pick; stats only on a choice line's first answer.
/// </summary>
public sealed class ChoiceControl : StoryCommand
{
    public const string StatsPanelSprite = "ui/stats_panel";
    /// <summary>Seconds between the displays of a pick's stat changes.</summary>
    public const float StatDisplayStep = 4.5f;

    // Scene references (set by the scene builder).
    public SceneObject? dialogObject;
    /// <summary>
    /// Parent of the option buttons. ClearOptionButtons destroys all its children, so nothing
    /// lasting may be placed under it.
    /// </summary>
    public SceneObject? choiceObject;
    /// <summary>
    /// Parent of the stat rows. The rows go in front of the children it already has, and
    /// StatDisplayRoutine never hides the last child.
    /// </summary>
    public SceneObject? statsDialog;
    public StatPlayObject? statRowTemplate;
    public ChoiceButton? freeTemplate;
    public ChoiceButtonBuy? paidTemplate;
    public ChoiceTypeButton? statTemplate;
    public DialogsControl? dialogsControl;
    /// <summary>The remembered picks, relations and wardrobe items; the builder sets it.</summary>
    public IStoryChoiceData? choiceData;

    public bool optionsPending;
    public List<SceneObject> optionButtons = new();
    public bool outfitChoicePending;
    /// <summary>
    /// One flag per option of the current choice, counted from 0: true when the option was picked
    /// here before.
    /// </summary>
    public bool[] takenFlags = [];
    public string choiceKind = ScriptWords.Empty;
    public string choiceId = ScriptWords.Empty;
    public int optionCount;
    /// <summary>
    /// The 0-based index of the choice line. It is the key of the recorded picks and part of the
    /// paid markers, so lines added above a choice in the script detach it from both.
    /// </summary>
    public int choiceNumber;
    /// <summary>
    /// The 0-based option whose stat effects still have to be applied, or -1 for none.
    /// </summary>
    public int pendingEffectsOption = -1;
    /// <summary>
    /// The 0-based line each option jumps to. -1 marks an option that is not offered, and both pick
    /// methods refuse it.
    /// </summary>
    public int[] optionTargets = [];
    /// <summary>
    /// The raw text of each option's stat items, split only when the option is picked. A malformed
    /// item is therefore reported at the pick, not when the choice opens.
    /// </summary>
    public string[] optionStatEffects = [];
    public string[] optionRelations = [];
    public string statEffectsText = ScriptWords.Empty;
    /// <summary>
    /// The 0-based options recorded at this choice, as a copy of the record's list.
    /// </summary>
    public List<int> takenOptions = new();
    /// <summary>The stat rows of the stats panel, row k for stat k.</summary>
    public List<StatPlayObject> statRows = new();

    // Paid options bought since sign-in: the snapshot is read only at the boot scene, so a marker written in
    // this run is not in it yet.
    private static readonly HashSet<string> s_boughtThisRun = new(StringComparer.Ordinal);

    /// <summary>
    /// Null when the object has no such component; stat options are then shown but cannot be
    /// pressed.
    /// </summary>
    private ConditionCommand? _condition;
    private QuestObjectCommand? _questObjects;
    private bool _subscribed;

    /// <summary>
    /// The source set by the builder wins; otherwise the command's own data serves if it implements
    /// the interface. With neither, remembered picks are dropped and relation items are reported as
    /// errors.
    /// </summary>
    private IStoryChoiceData? Choices => choiceData ?? Data as IStoryChoiceData;

    protected override void FindCompanions()
    {
        _condition = GetComponent<ConditionCommand>();
        _questObjects = GetComponent<QuestObjectCommand>();
    }

    protected override void OnEnable()
    {
        // The flag keeps a second enable from subscribing twice, which would apply each pick's
        // changes twice.
        if (_subscribed) return;
        EventHub.SubscribeChoiceSelected(OnOptionSelected);
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        EventHub.UnsubscribeChoiceSelected(OnOptionSelected);
        _subscribed = false;
    }

    protected override void Start()
    {
        // The panel keeps its own look unless it has an Image and the story has a sprite for it.
        if (statsDialog?.GetComponent<Storyloom.Engine.UI.Image>() is { } panel && EventHub.RaiseLoadStorySprite(StatsPanelSprite) is { } sprite)
            panel.Sprite = sprite;
        BuildStatRows();
        outfitChoicePending = false;
        choiceNumber = 0;
        pendingEffectsOption = -1;
    }

    /// <summary>One row per story stat from the template, built last to first so that row k is child k.</summary>
    public void BuildStatRows()
    {
        statRows.Clear();
        if (statsDialog == null || statRowTemplate == null) return;
        var stats = HistoryData?.stats;
        if (stats == null)
        {
            Log.Warning($"Story {game_Data.CurrentHistory.ToString(CultureInfo.InvariantCulture)} has no loaded stats: the stats panel has no rows");
            return;
        }
        // Rows are made in reverse, so they are collected by index first; statRows then follows
        // the order of the stats.
        var rows = new StatPlayObject[stats.Length];
        for (int k = stats.Length - 1; k >= 0; k--)
        {
            var row = World.Instantiate(statRowTemplate, statsDialog);
            row.Transform.LocalPosition = statRowTemplate.Transform.LocalPosition;
            // Each row moves ahead of those made before it: three stats are made as 2, 1, 0 and
            // end up as 0, 1, 2, followed by the panel's earlier children.
            row.Transform.SetAsFirstSibling();
            row.Transform.LocalScale = new System.Numerics.Vector3(1, 1, 0);
            row.SceneObject.Name = "Stat " + (k + 1).ToString(CultureInfo.InvariantCulture);
            row.ShowStatRow(k, game_Data.CurrentHistory);
            // Stays hidden until StatDisplayRoutine shows a change of this stat.
            row.SceneObject.SetActive(false);
            rows[k] = row;
        }
        statRows.AddRange(rows);
    }

    public bool IsPaidOption(SceneObject button) => button.GetComponent<ChoiceButtonBuy>() != null;

    public void StartChoice()
    {
        var sc = Scenario;
        if (sc == null) return;
        // Keeps savedLine one ahead of lineIndex, the same relation that a pick sets up.
        sc.savedLine = sc.lineIndex + 1;
        EventHub.RaiseDialogPositionChanged(sc.savedLine);
        outfitChoicePending = false;
        // When the look back returns true, the choice line is not read here and no options are
        // built.
        if (sc.LookBackForChoice()) return;
        ReadChoiceLine();
    }

    public void ReadChoiceLine()
    {
        var sc = Scenario!;
        // Field 1 is the kind, field 2 the option count and field 3 the choice's id. The id is
        // kept untrimmed.
        choiceKind = Field(1).Trim();
        var field2 = Field(2).Trim();
        choiceId = Field(3);
        choiceNumber = sc.lineIndex;
        // The field holds either a list or a number: a list of three entries and a plain 3 both
        // give three options. A negative number falls to the last branch.
        if (field2.Contains(ScriptWords.ListSeparator, StringComparison.Ordinal)) optionCount = field2.Split(ScriptWords.ListSeparator).Length;
        else if (ScriptText.TryInt(field2, out var count) && count >= 0) optionCount = count;
        else
        {
            optionCount = 0;
            // Only these kinds read option lines, so only they are skipped without a count. The
            // wardrobe kinds go on with zero options.
            if (choiceKind is ScriptWords.QuestionKind or ScriptWords.ItemsWord or ScriptWords.OtherKind)
            {
                sc.ReportLineError(2, $"option count \"{field2}\" is not a number; the choice is skipped");
                // Step past the choice line before processing again; otherwise the same line would
                // fail over and over.
                sc.lineIndex++;
                sc.ReprocessLine();
                return;
            }
        }
        takenFlags = new bool[optionCount];
        // The arrays are made anew for each choice, so no target or effect of the previous one
        // remains. -1 stands until StoreOptionLine accepts the option.
        optionTargets = Enumerable.Repeat(-1, optionCount).ToArray();
        optionStatEffects = Enumerable.Repeat(ScriptWords.Empty, optionCount).ToArray();
        optionRelations = Enumerable.Repeat(ScriptWords.Empty, optionCount).ToArray();
        // Needs choiceNumber, set above, and must run before the flags are derived from
        // takenOptions.
        LoadTakenOptions(choiceNumber);
        for (int i = 0; i < optionCount; i++) takenFlags[i] = takenOptions.Contains(i);
        ShowChoiceKind(choiceKind);
    }

    /// <summary>Fills <see cref="takenOptions"/> with the picks recorded at the choice; false when none were.</summary>
    public bool LoadTakenOptions(int number)
    {
        takenOptions = new List<int>();
        var record = HistoryData;
        if (record == null) return false;
        record.choicesBySeries ??= new Dictionary<int, List<int>>();
        if (!record.choicesBySeries.TryGetValue(number, out var list)) return false;
        // A copy, so that a pick added to the record later does not change the list read here.
        takenOptions = new List<int>(list);
        return true;
    }

    /// <summary>
    /// Turns the kind into buttons, a wardrobe request or both stored options and a wardrobe
    /// request. An unknown kind leaves only an empty button list.
    /// </summary>
    public void ShowChoiceKind(string kind)
    {
        var sc = Scenario!;
        optionButtons = new List<SceneObject>();
        switch (kind)
        {
            case ScriptWords.QuestionKind:
            {
                optionsPending = true;
                ClearOptionButtons();
                // A question's options start two lines below it. For a choice at index 10 with
                // three options they are 12, 13 and 14, and lineIndex moves on to the line
                // between, 11.
                int first = sc.lineIndex + 2;
                for (int i = 0; i < optionCount; i++)
                    if (StoreOptionLine(i, first + i) && IsOptionShown(i, first + i)) CreateOptionButton(i, first + i);
                // Without this the player could face a question with no button. Options whose
                // target was refused stay out even now, because their target is still -1.
                if (optionButtons.Count == 0 && optionCount > 0)
                {
                    Log.Warning($"Script {sc.EpisodeName}, line {(sc.lineIndex + 1).ToString(CultureInfo.InvariantCulture)} (\"{ScriptWords.ChoiceKeyword}\"): "
                                + "every option is taken or switched off; all of them are offered again");
                    for (int i = 0; i < optionCount; i++)
                        if (optionTargets[i] >= 0) CreateOptionButton(i, first + i);
                }
                sc.PlayTransition();
                sc.lineIndex++;
                choiceObject?.SetActive(true);
                break;
            }
            case ScriptWords.ItemsWord:
            {
                // Here the options start directly below the choice line. Taken ones are not
                // filtered out, so they are offered again on each visit.
                ClearOptionButtons();
                int first = sc.lineIndex + 1;
                for (int i = 0; i < optionCount; i++)
                    if (StoreOptionLine(i, first + i)) CreateOptionButton(i, first + i);
                choiceObject?.SetActive(true);
                // Field 3, already read as the choice's id, also serves as the quest object's
                // number and goes to the dialog line.
                var field3 = Field(3).Trim();
                if (_questObjects != null && ScriptText.TryInt(field3, out var quest)) _questObjects.pendingObject = quest;
                dialogsControl?.ShowLine(field3, ScriptWords.ItemsWord, Field(4));
                break;
            }
            case ScriptWords.OtherKind:
            {
                // No buttons are made for this kind. The options are only stored, and
                // PickOutfitOption later uses their targets and effects.
                int first = sc.lineIndex + 1;
                for (int i = 0; i < optionCount; i++) StoreOptionLine(i, first + i);
                // Lets the first outfit pick apply its stat effects; PickOutfitOption clears it
                // again.
                outfitChoicePending = true;
                sc.PlayTransition();
                sc.wardrobePending = true;
                sc.lineIndex++;
                break;
            }
            case ScriptWords.DressKind:
            case ScriptWords.HairKind:
            case ScriptWords.BeadsKind:
            case ScriptWords.MakeupKind:
                // These kinds read no option lines; they only hand over to the wardrobe.
                sc.PlayTransition();
                sc.wardrobePending = true;
                break;
        }
    }

    private void ClearOptionButtons()
    {
        if (choiceObject == null) return;
        // Runs backwards so that removing a child cannot shift the ones still to be visited.
        for (int i = choiceObject.Transform.ChildCount - 1; i >= 0; i--)
            World.Destroy(choiceObject.Transform.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Null when the line is outside the script. IsOptionShown and CreateOptionButton run only for
    /// lines StoreOptionLine has accepted, which is why they can rule null out.
    /// </summary>
    private string[]? OptionLine(int line) =>
        Scenario is { } sc && line >= 0 && line < sc.Dialogslines.Length ? ScriptText.SplitFields(sc.Dialogslines[line]) : null;

    private void OptionError(int line, int field, string problem)
    {
        var sc = Scenario!;
        var words = OptionLine(line) ?? [];
        Log.Error(ScriptText.LineError(sc.EpisodeName, line, ScriptText.Keyword(words), field, problem));
    }

    /// <summary>Keeps the option's target, stat effects and relations; false (not offered) when its target is
    /// not a line of the script.</summary>
    public bool StoreOptionLine(int i, int line)
    {
        var words = OptionLine(line);
        if (words == null)
        {
            Log.Error($"Script {Scenario!.EpisodeName}, line {(choiceNumber + 1).ToString(CultureInfo.InvariantCulture)} (\"{ScriptWords.ChoiceKeyword}\"): "
                      + $"option {(i + 1).ToString(CultureInfo.InvariantCulture)} is past the end of the script; it is not offered");
            return false;
        }
        var field0 = ScriptText.Field(words, 0).Trim();
        // The script counts lines from 1, the arrays from 0: in a script of 40 lines, 1 to 40 are
        // valid, and a target of 25 is stored as 24.
        if (!ScriptText.TryInt(field0, out var target) || target < 1 || target > Scenario!.Dialogslines.Length)
        {
            OptionError(line, 0, $"target \"{field0}\" is not a line of the script; the option is not offered");
            return false;
        }
        optionTargets[i] = target - 1;
        optionStatEffects[i] = ScriptText.Field(words, 7);
        optionRelations[i] = ScriptText.Field(words, 8);
        return true;
    }

    /// <summary>
    /// Hides options already taken and those tied to a quest object that is not on. An object
    /// number that cannot be read, or missing data, hides the option as well.
    /// </summary>
    private bool IsOptionShown(int i, int line)
    {
        if (takenFlags[i]) return false;
        var words = OptionLine(line)!;
        if (ScriptText.Field(words, 1).Trim() != ScriptWords.ItemsWord) return true;
        var field2 = ScriptText.Field(words, 2).Trim();
        return ScriptText.TryInt(field2, out var quest) && Data != null && Data.IsQuestObjectOn(quest);
    }

    public void CreateOptionButton(int i, int line)
    {
        var words = OptionLine(line)!;
        // Each language has its own text field, found by adding the current language's number to a
        // fixed base.
        var text = ScriptText.Field(words, ScriptWords.TextFieldBase + game_Data.currentLang);
        var field3 = ScriptText.Field(words, 3).Trim();
        // Field 3 decides the kind: empty means free. Otherwise it is a comparison if field 2 is
        // the stat word, and a price in every other case.
        if (ScriptText.IsEmpty(field3))
        {
            Add(freeTemplate)?.Setup(i + 1, text);
        }
        else if (ScriptText.Field(words, 2).Trim() != ScriptWords.StatKind)
        {
            ShowPaidOption(i, line, text, field3);
        }
        else
        {
            // The comparison must run before the next two lines, which read the numbers it leaves
            // in the condition command. Only the first number of each side is shown, or 0 if there
            // is none.
            bool holds = _condition?.TestComparison(ScriptWords.StatKind, field3) ?? false;
            int stat = _condition is { leftNumbers.Length: > 0 } c ? c.leftNumbers[0] : 0;
            int required = _condition is { rightNumbers.Length: > 0 } d ? d.rightNumbers[0] : 0;
            if (Add(statTemplate) is { } button)
            {
                button.Setup(i + 1, text, stat, required);
                // A failed comparison still shows the option, dimmed and locked, so the player can
                // see what it needs.
                button.Interactable = holds;
            }
        }
    }

    private T? Add<T>(T? template) where T : Component
    {
        // Without a template or a parent no button is made, and the callers skip Setup.
        if (template == null || choiceObject == null) return null;
        var made = World.Instantiate(template, choiceObject);
        // Starts inactive. This class only collects the button in optionButtons and leaves
        // switching it on to others.
        made.SceneObject.SetActive(false);
        optionButtons.Add(made.SceneObject);
        return made;
    }

    private void ShowPaidOption(int i, int line, string text, string priceText)
    {
        // A price of 0 is accepted; only a negative or unreadable one drops the option. Checking
        // here also protects the parse in the button's Setup.
        if (!ScriptText.TryInt(priceText, out var price) || price < 0)
        {
            OptionError(line, 3, $"price \"{priceText}\" is not a number of rubies; the option is not offered");
            return;
        }
        bool bought = IsBought(i + 1);
        // A bought option, or any in free mode, remains a paid button but shows the bought text.
        // Setup parses that text as the price, so the original price is not charged again.
        string shown = bought || (GameData?.freeMode ?? false) ? ChoiceWords.BoughtPriceText : priceText;
        // A diagnostic of what the option costs, not a fault.
        if (!bought) Log.Info($"Paid option {(i + 1).ToString(CultureInfo.InvariantCulture)} costs {price.ToString(CultureInfo.InvariantCulture)}");
        Add(paidTemplate)?.Setup(i + 1, text, shown);
    }

    /// <summary>
    /// Names a choice by season, episode and line index. All three are needed, because another
    /// episode can have a choice at the same line.
    /// </summary>
    private string MarkerName(HistoryKey record) =>
        record.Season.ToString(CultureInfo.InvariantCulture) + CloudKeys.ChoiceSeparator + record.Episode.ToString(CultureInfo.InvariantCulture)
        + CloudKeys.ChoiceSeparator + choiceNumber.ToString(CultureInfo.InvariantCulture);

    private readonly record struct HistoryKey(int Season, int Episode);

    /// <summary>
    /// Begins with the user's id, so a purchase by one account does not count for another that
    /// signs in during the same run.
    /// </summary>
    private string BoughtKey(CloudPath node, HistoryKey key, int option) =>
        game_Data.UID + "/" + node + "/" + MarkerName(key) + "/" + option.ToString(CultureInfo.InvariantCulture);

    /// <summary>The paid marker of the option (1-based) in the snapshot, the older layout in season 1, or a
    /// purchase made since sign-in.</summary>
    public bool IsBought(int option)
    {
        // Without a record or a story node nothing can be looked up, and the option counts as not
        // bought.
        var record = HistoryData;
        if (record == null || storyNode is not { } node) return false;
        var key = new HistoryKey(record.currentSeason, record.currentSeries);
        var paid = node.Key(CloudKeys.PaidChoicesKey);
        if (s_boughtThisRun.Contains(BoughtKey(node, key, option))) return true;
        if (game_Data.SnapshotHas(paid.Name(MarkerName(key), "paid choice").Number(option))) return true;
        return record.currentSeason == 1 && game_Data.SnapshotHas(paid.Number(choiceNumber).Number(option));
    }

    public void OnOptionSelected(int option, bool paid)
    {
        var sc = Scenario;
        // Ignores a pick that does not fit the current choice, including an option whose target
        // was refused. Past this line the array reads below are in range.
        if (sc == null || option < 1 || option > optionCount || optionTargets[option - 1] < 0) return;
        if (paid)
        {
            // The purchase is announced and also noted for this run, so that IsBought knows it on
            // a return to the choice.
            EventHub.RaisePaidChoiceTaken(choiceNumber, option);
            if (HistoryData is { } record && storyNode is { } node)
                s_boughtThisRun.Add(BoughtKey(node, new HistoryKey(record.currentSeason, record.currentSeries), option));
        }
        takenFlags[option - 1] = true;
        // Only ids with this prefix are remembered. The entry joins the id and the 1-based option.
        if (!ScriptText.IsEmpty(choiceId) && choiceId.StartsWith(ChoiceWords.RememberedPrefix, StringComparison.Ordinal))
        {
            Choices?.ChoiceSelected.Add(choiceId + ChoiceWords.PickSeparator + option.ToString(CultureInfo.InvariantCulture));
            EventHub.RaiseChoiceTextSaved(choiceId);
        }
        ApplyRelationChanges(option);
        if (!ScriptText.IsEmpty(optionStatEffects[option - 1]))
        {
            statEffectsText = optionStatEffects[option - 1];
            pendingEffectsOption = option - 1;
        }
        else pendingEffectsOption = -1;
        sc.savedLine = optionTargets[option - 1];
        // One line before the target, so that the next step forward lands on the target itself.
        sc.lineIndex = sc.savedLine - 1;
        EventHub.RaiseDialogPositionChanged(optionTargets[option - 1]);
        choiceObject?.SetActive(false);
        // Must run before RecordChoice below. Otherwise the lookup would find the pick just made,
        // and a first answer would lose its stat effects too.
        if (!LoadTakenOptions(choiceNumber)) StartStatEffects();
        else pendingEffectsOption = -1;
        if (!paid) dialogsControl?.TapWithoutCounter();
        RecordChoice(choiceNumber, option - 1);
    }

    public void RecordChoice(int number, int option)
    {
        if (HistoryData is not { } record) return;
        record.choicesBySeries ??= new Dictionary<int, List<int>>();
        if (!record.choicesBySeries.TryGetValue(number, out var list)) record.choicesBySeries[number] = list = new List<int>();
        // Stored 0-based, unlike the event's option. Repeated picks are added again, which does no
        // harm to the Contains test in ReadChoiceLine.
        list.Add(option);
        record.choiceCounter = number;
        EventHub.RaiseChoiceRecorded(number, option);
    }

    /// <summary>Relation items "c_amount": a negative c subtracts; character 0 always adds. Items outside the
    /// characters table are skipped with an error.</summary>
    public void ApplyRelationChanges(int option)
    {
        var text = optionRelations[option - 1];
        if (ScriptText.IsEmpty(text)) return;
        foreach (var item in text.Split(ScriptWords.ListSeparator))
        {
            var parts = item.Trim().Split(ScriptWords.AmountSeparator);
            // An item without an amount counts as 1: "2" adds 1 to character 2, "-2" takes 1 away
            // and "-2_3" takes 3 away.
            int amount = 1;
            if (!ScriptText.TryInt(parts[0].Trim(), out var b) || (parts.Length > 1 && !ScriptText.TryInt(parts[1].Trim(), out amount)))
            {
                Log.Error($"Script {Scenario?.EpisodeName}: relation item \"{item}\" of option {option.ToString(CultureInfo.InvariantCulture)} is not a number; skipped");
                continue;
            }
            int character = Math.Abs(b);
            if (b < 0) amount = -amount;
            // The index runs from 0 to CharacterCount - 1. Missing choice data ends in the same
            // error, so no change is made then.
            if (Choices is not { } data || character >= data.CharacterCount)
            {
                Log.Error($"Script {Scenario?.EpisodeName}: relation item \"{item}\" names no character of the story; skipped");
                continue;
            }
            // The new total is the old one plus the amount, with no limit applied here; the event
            // then names the character that changed.
            data.SetRelations(character, data.GetRelations(character) + amount);
            EventHub.RaiseRelationChanged(character);
        }
    }

    /// <summary>Applies every stat item of the pending pick at once; only the displays keep the 4.5 s rhythm.</summary>
    public void StartStatEffects()
    {
        if (pendingEffectsOption == -1) return;
        // Cleared before the work starts, so a second call cannot apply the same pick twice.
        pendingEffectsOption = -1;
        var stats = HistoryData?.stats;
        if (stats == null)
        {
            Log.Error($"Script {Scenario?.EpisodeName}: the story has no loaded stats; the stat effects \"{statEffectsText}\" are skipped");
            return;
        }
        var items = statEffectsText.Split(ScriptWords.StatItemSeparator);
        // Counts only accepted items, so a skipped one leaves no pause. With three items and a bad
        // second one, the displays come at 0 and 4.5 seconds.
        int shown = 0;
        foreach (var raw in items)
        {
            var parts = raw.Trim().Split(ScriptWords.AmountSeparator);
            int amount = 1;
            if (!ScriptText.TryInt(parts[0].Trim(), out var b) || (parts.Length > 1 && !ScriptText.TryInt(parts[1].Trim(), out amount)))
            {
                Log.Error($"Script {Scenario?.EpisodeName}: stat item \"{raw}\" is not a number; skipped");
                continue;
            }
            int stat = Math.Abs(b);
            if (b < 0) amount = -amount;
            // Stats count from 1 in the script, so 0 is refused here, whereas relation items may
            // name character 0.
            if (stat < 1 || stat > stats.Length)
            {
                Log.Error($"Script {Scenario?.EpisodeName}: stat item \"{raw}\" names no stat of the story (1 to {stats.Length.ToString(CultureInfo.InvariantCulture)}); skipped");
                continue;
            }
            // The total is taken now and handed to the display. A stat at 5 with items of +1 and
            // +2 shows 6 and then 8, though it is already 8 when the first display runs.
            int total = AddToStat(stat, amount);
            StartRoutine(StatDisplayRoutine(shown++, stat, amount, total));
        }
    }

    /// <summary>Adds to the stat's total and to this episode's gain; returns the new total.</summary>
    public int AddToStat(int stat, int amount)
    {
        // Expects loaded stats and a stat number from 1 to their count; StartStatEffects checks
        // both. The event below carries the 0-based index instead.
        var stats = HistoryData!.stats!;
        stats[stat - 1].count += amount;
        stats[stat - 1].countSeria += amount;
        EventHub.RaiseStatChanged(stat - 1);
        return stats[stat - 1].count;
    }

    private IEnumerator StatDisplayRoutine(int i, int stat, int amount, int total)
    {
        // The routines all start together, so each waits its own multiple: none for the first, 4.5
        // seconds for the second, 9 for the third.
        if (i > 0) yield return new WaitForSeconds(i * StatDisplayStep);
        if (statsDialog != null)
        {
            var t = statsDialog.Transform;
            // Hides the row of the previous change, so that only the current one is seen. The last
            // child is left as it is.
            for (int c = 0; c < t.ChildCount - 1; c++) t.GetChild(c).SceneObject.SetActive(false);
            if (!statsDialog.ActiveSelf) statsDialog.SetActive(true);
            Motion.PanelIn(statsDialog, 0.3f);
        }
        AudioManager?.PlayUiSound(3);
        // A stat without a row still plays the sound and is noted in lastStatShown.
        if (stat - 1 < statRows.Count)
        {
            statRows[stat - 1].ShowStatChange(amount, total);
            statRows[stat - 1].SceneObject.SetActive(true);
        }
        lastStatShown = (stat, amount, total);
    }

    /// <summary>The last stat change shown (tests and the look).</summary>
    public (int Stat, int Amount, int Total) lastStatShown;

    /// <summary>
    /// Takes a 0-based index, unlike OnOptionSelected. It neither reads nor adds to the recorded
    /// picks, and relation changes apply on each call.
    /// </summary>
    public void PickOutfitOption(int index)
    {
        var sc = Scenario;
        if (sc == null || index < 0 || index >= optionCount || optionTargets[index] < 0) return;
        ApplyRelationChanges(index + 1);
        if (!ScriptText.IsEmpty(optionStatEffects[index]))
        {
            statEffectsText = optionStatEffects[index];
            pendingEffectsOption = index;
        }
        // Stat effects apply only while the flag set by ShowChoiceKind stands, so further picks at
        // the same choice leave the stats alone.
        if (outfitChoicePending)
        {
            StartStatEffects();
            outfitChoicePending = false;
        }
        sc.savedLine = optionTargets[index];
        // As in OnOptionSelected, lineIndex stops one line short of the target.
        sc.lineIndex = sc.savedLine - 1;
        EventHub.RaiseDialogPositionChanged(optionTargets[index]);
    }
}
