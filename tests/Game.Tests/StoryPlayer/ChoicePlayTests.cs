using System.Globalization;
using System.Numerics;
using Core;
using GameLogic;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.Game.Tests.SignIn;
using Storyloom.Game.Tests.StoryData;
using Storyloom.Game.Tests.TestSupport;
using Storyloom.SceneBuilders;
using UI;

namespace Storyloom.Game.Tests.StoryPlayer;

/// <summary>
/// A story slot seeded in the cloud, loaded by the real boot scene's account load, and played in the play scene
/// the story loader opens with the built bundles. Taps go through the input system, as a player's would.
/// </summary>
internal sealed class SeededPlay : IDisposable
{
    public const string Story = "HarbourLights";
    public const string StoryNode = "Historys/" + Story;
    public const string SlotNode = StoryNode + "/SaveSlots/Slot1";

    private readonly SamplePackServer _content;
    public SignInBoot Boot { get; }
    public ScenarioControl Scenario { get; private set; } = null!;
    public LogCapture Logs { get; private set; } = null!;

    public ChoiceControl Choices => World.FindByType<ChoiceControl>()!;
    public DialogsControl Dialogs => Scenario.dialogsControl!;
    public HeadlessRunner Run => Boot.Run;

    private static DatabaseReference Node => CloudApp.Database.RootReference.Child(game_Data.UID!);

    private SeededPlay(SamplePackServer content, SignInBoot boot)
    {
        _content = content;
        Boot = boot;
    }

    /// <summary>Signs a new account in, stores the balance, the slot's position and the given values (raw JSON;
    /// paths below the slot, or below the user node when they start at the stories node), signs in again so that
    /// the account load reads them, and opens the slot's episode at <paramref name="sceneState"/> (0-based line).</summary>
    public static SeededPlay Open(int season, int episode, int sceneState, int rubies = 100, IReadOnlyDictionary<string, string>? slot = null)
    {
        var content = new SamplePackServer();
        SignInBoot? boot = null;
        try
        {
            boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"), beforeScene: Program.RegisterScenes);
            boot.UntilMenu();
            var play = new SeededPlay(content, boot);
            var values = new Dictionary<string, string>
            {
                [CloudKeys.RubiesKey] = rubies.ToString(CultureInfo.InvariantCulture),
                [SlotNode + "/Season"] = season.ToString(CultureInfo.InvariantCulture),
                [SlotNode + "/Seria"] = episode.ToString(CultureInfo.InvariantCulture),
                [SlotNode + "/SceneState"] = sceneState.ToString(CultureInfo.InvariantCulture),
            };
            foreach (var (path, json) in slot ?? new Dictionary<string, string>())
                values[path.StartsWith(CloudKeys.StoriesKey + "/", StringComparison.Ordinal) ? path : SlotNode + "/" + path] = json;
            foreach (var (path, json) in values) play.Put(path, json);

            // Back to the boot scene: the remembered account signs in and its progress is read again.
            Scenes.Load(BootSceneBuilder.BuildIndex);
            boot.Until(() => Scenes.GetByBuildIndex(BootSceneBuilder.BuildIndex) != null, "the boot scene");
            boot.UntilMenu();
            Assert.Equal(rubies, CounterMask.DecodeCounter(game_Data.rubies_count!));

            game_Data.CurrentHistory = 1;
            game_Data.NumberStatusBundles = series_data.PlayMode;
            Scenes.Load(StoryLoadingSceneBuilder.BuildIndex);
            boot.Until(() => World.FindByType<ScenarioControl>() is { } || series_data.HasInstance && series_data.Instance.loadFailed, "the play scene");
            Assert.False(series_data.HasInstance && series_data.Instance.loadFailed, series_data.HasInstance ? series_data.Instance.failureReason : null);
            boot.Run.Step(2);
            play.Scenario = World.FindByType<ScenarioControl>()!;
            Assert.Equal(sceneState, play.Scenario.lineIndex);
            play.Logs = LogCapture.Start();
            play.UntilTaps();
            return play;
        }
        catch
        {
            boot?.Dispose();
            content.Dispose();
            throw;
        }
    }

    public void Put(string path, string json)
    {
        var put = Node.Child(path).SetRawJsonValueAsync(json);
        Boot.Until(() => put.IsCompleted, "the write of " + path);
        put.GetAwaiter().GetResult();
    }

    /// <summary>The stored raw JSON below the user node, in one spelling; null when absent.</summary>
    public string? Json(string path)
    {
        var read = (path.Length == 0 ? Node : Node.Child(path)).GetValueAsync();
        Boot.Until(() => read.IsCompleted, "the read of " + path);
        return SignedInRun.Normalize(read.GetAwaiter().GetResult().GetRawJsonValue());
    }

    /// <summary>Steps until every write the play started has been stored: nothing counted is left and the user
    /// node reads the same twice.</summary>
    public void Settle()
    {
        string? before = null;
        for (var round = 0; round < 100; round++)
        {
            Boot.Until(() => game_Data._countDBProcessing == 0, "the counted writes");
            Boot.Settle();
            var now = Json("");
            if (round > 0 && now == before && game_Data._countDBProcessing == 0) return;
            before = now;
        }
        throw new TimeoutException("the writes did not settle");
    }

    public void UntilTaps() => Assert.True(Run.StepUntil(() => Dialogs.TapEnabled, 1200), "the line never took taps");

    /// <summary>A tap in the middle of the screen (the dialogue tap area), then the next line that takes taps.</summary>
    public void Tap()
    {
        Run.Tap(Screen.Width / 2f, Screen.Height / 2f);
        Run.StepSeconds(0.45f);
    }

    /// <summary>Taps until the options of a choice are up and settled; returns the active option buttons.</summary>
    public List<SceneObject> UntilOptions()
    {
        Assert.True(Run.StepUntil(() => Choices.optionButtons.Any(b => b.ActiveInHierarchy), 1200), "the options never showed");
        Run.StepSeconds(0.6f);
        return Choices.optionButtons.Where(b => b.ActiveInHierarchy).ToList();
    }

    public static int OptionNumber(SceneObject button) =>
        button.GetComponent<ChoiceButton>()?.option ?? button.GetComponent<ChoiceButtonBuy>()?.option ?? button.GetComponent<ChoiceTypeButton>()?.option ?? 0;

    public SceneObject Option(int option) => Choices.optionButtons.Single(b => OptionNumber(b) == option);

    /// <summary>A tap on the middle of a button, through the input system.</summary>
    public void TapOn(SceneObject target)
    {
        UISystem.LayoutAll();
        var r = target.GetComponent<RectTransform>()!.WorldRect;
        Run.Tap(new Vector2(r.XMin + (r.Width / 2), r.YMin + (r.Height / 2)));
        Run.Step(2);
    }

    /// <summary>The line that plays next, once it takes taps: its 1-based number and its English text.</summary>
    public (int Line, string Text) Shown()
    {
        UntilTaps();
        return (Scenario.lineIndex + 1, Dialogs.dialogText!.Text);
    }

    /// <summary>The question shown with the options: its 1-based line and its text.</summary>
    public (int Line, string Text) Asked() => (Scenario.lineIndex + 1, Dialogs.dialogText!.Text);

    /// <summary>The slot's choice log as "choice/option=value" pairs (the store gives numbered children back as
    /// an array or an object); empty when the log holds no pair.</summary>
    public string[] ChoiceLog()
    {
        var json = Json(SlotNode + "/" + CloudKeys.ChoiceLogKey);
        if (json is null) return [];
        var root = System.Text.Json.JsonDocument.Parse(json).RootElement;
        if (root.ValueKind != System.Text.Json.JsonValueKind.Object) return [];
        var pairs = new List<string>();
        foreach (var choice in root.EnumerateObject())
        {
            var options = choice.Value.ValueKind == System.Text.Json.JsonValueKind.Array
                ? choice.Value.EnumerateArray().Select((v, i) => (Name: i.ToString(CultureInfo.InvariantCulture), Value: v))
                : choice.Value.EnumerateObject().Select(o => (o.Name, o.Value));
            pairs.AddRange(options.Where(o => o.Value.ValueKind != System.Text.Json.JsonValueKind.Null).Select(o => $"{choice.Name}/{o.Name}={o.Value.GetRawText()}"));
        }
        return pairs.ToArray();
    }

    public void NoErrors() => Assert.True(!Logs.At(LogLevel.Error).Any(), string.Join(" || ", Logs.At(LogLevel.Error)));

    public void Dispose()
    {
        Logs?.Dispose();
        Boot.Dispose();
        _content.Dispose();
    }
}

/// <summary>
/// Each option kind of the sample pack, picked on the real game from a slot seeded at the line before its choice,
/// then read back from the cloud: stats, relations, balance, choice log, remembered pick, paid marker, position.
/// </summary>
public class ChoicePlayTests
{
    private const string Slot = SeededPlay.SlotNode;

    private static string Script(int season, int episode, int line) =>
        StoryFixtures.PackTable(1, $"Season{season}/Episode{episode}/script.txt")[line - 1][11];

    [Fact]
    public void A_free_option_of_the_first_question_changes_the_relation_and_plays_its_target()
    {
        using var play = SeededPlay.Open(1, 1, sceneState: 7);
        Assert.Equal((8, Script(1, 1, 8)), play.Shown());
        play.Tap();
        var options = play.UntilOptions();
        Assert.Equal([1, 2, 3], options.Select(SeededPlay.OptionNumber));
        Assert.Equal((10, Script(1, 1, 10)), play.Asked());

        play.TapOn(play.Option(1));
        Assert.Equal((14, Script(1, 1, 14)), play.Shown());
        play.Settle();

        Assert.Equal("""{"Season1":{"Seria1":1},"Value":1}""", play.Json(Slot + "/Relations/marco"));
        Assert.Equal("""{"Count":0,"CountSeria":0}""", play.Json(Slot + "/Stats/Courage"));
        Assert.Equal("100", play.Json(CloudKeys.RubiesKey));
        Assert.Equal(["8/0=0"], play.ChoiceLog());
        Assert.Equal("""["S1_1"]""", play.Json(Slot + "/Choices/Season1/Seria1"));
        Assert.Null(play.Json(SeededPlay.StoryNode + "/PaidChoices"));
        Assert.Equal("13", play.Json(Slot + "/Line"));
        play.NoErrors();
    }

    /// <summary>The bracelet costs 15: paid from 100 it is charged, marked and played; from 9 only the
    /// not-enough window opens and the cloud keeps what it had.</summary>
    [Theory]
    [InlineData(100)]
    [InlineData(9)]
    public void The_paid_option_is_charged_once_or_refused_with_the_not_enough_window(int rubies)
    {
        using var play = SeededPlay.Open(1, 1, sceneState: 7, rubies: rubies);
        play.Tap();
        play.UntilOptions();
        var paid = play.Option(3).GetComponent<ChoiceButtonBuy>()!;
        Assert.Equal(("15", 15), (paid.buttonCost!.Text, paid.price));

        var reported = new List<string>();
        game_Data.Instance.UpdateRubies += reported.Add;
        play.TapOn(play.Option(3));
        var notEnough = World.FindByType<WindowAddRuby>(includeInactive: true)!;
        var counter = play.Dialogs.countRuby!.GetComponent<RubiesUI>()!;
        if (rubies < 15)
        {
            play.Run.StepSeconds(1f);
            Assert.True(notEnough.SceneObject.ActiveInHierarchy);
            Assert.Contains(SignInBoot.Descendants(notEnough.SceneObject), o => o.GetComponent<Label>()?.Text == "Not enough rubies");
            Assert.True(play.Choices.choiceObject!.ActiveSelf, "the options stay open");
            Assert.Equal(10, play.Scenario.lineIndex + 1);
            play.Settle();
            Assert.Equal("9", play.Json(CloudKeys.RubiesKey));
            Assert.Null(play.Json(SeededPlay.StoryNode + "/PaidChoices"));
            Assert.Null(play.Json(Slot + "/Relations/marco"));
            Assert.Equal("""{"Count":0,"CountSeria":0}""", play.Json(Slot + "/Stats/Charm"));
            Assert.Equal([], play.ChoiceLog());
            Assert.Null(play.Json(Slot + "/Choices"));
            Assert.Equal("9", play.Json(Slot + "/Line"));
            Assert.Equal("9", counter.countText!.Text);
            Assert.DoesNotContain(reported, r => r != "9");
        }
        else
        {
            Assert.False(notEnough.SceneObject.ActiveInHierarchy);
            var spend = World.FindByType<RubyWindowControl>()!;
            play.Run.StepSeconds(RubyWindowControl.BalanceDelay + 0.1f);
            Assert.True(spend.panel!.ActiveInHierarchy);
            Assert.Equal(("-15", "85"), (spend.deleteCountText!.Text, spend.countText!.Text));
            // The spend window's call-back taps on to the target.
            Assert.Equal((18, Script(1, 1, 18)), play.Shown());
            play.Settle();
            Assert.Equal("85", play.Json(CloudKeys.RubiesKey));
            Assert.Equal("""{"1_1_8":{"3":"Paid"}}""", play.Json(SeededPlay.StoryNode + "/PaidChoices"));
            Assert.Equal("""{"Season1":{"Seria1":3},"Value":3}""", play.Json(Slot + "/Relations/marco"));
            Assert.Equal("""{"Count":1,"CountSeria":1}""", play.Json(Slot + "/Stats/Courage"));
            Assert.Equal("""{"Count":1,"CountSeria":1}""", play.Json(Slot + "/Stats/Charm"));
            Assert.Equal("""{"Count":0,"CountSeria":0}""", play.Json(Slot + "/Stats/Wisdom"));
            Assert.Equal(["8/2=2"], play.ChoiceLog());
            Assert.Equal("""["S1_3"]""", play.Json(Slot + "/Choices/Season1/Seria1"));
            Assert.Equal("17", play.Json(Slot + "/Line"));
            // The counter follows the cloud's report of the new balance.
            Assert.Contains("85", reported);
            Assert.Equal("85", counter.countText!.Text);
            Assert.Equal(85, CounterMask.DecodeCounter(game_Data.rubies_count!));
        }
        play.NoErrors();
    }

    /// <summary>The second question: the Charm option needs Charm 1 (dimmed and not pressable below), the chest
    /// option is offered only while the brass key is held.</summary>
    [Theory]
    [InlineData(0, false, 2, null)]
    [InlineData(1, false, 2, 37)]
    [InlineData(0, true, 3, 39)]
    public void The_stat_gated_and_the_key_gated_options_of_the_second_question(int charm, bool key, int option, int? target)
    {
        var slot = new Dictionary<string, string> { ["Stats/Charm"] = $$"""{"Count":{{charm}},"CountSeria":0}""" };
        if (key) slot["QuestObjects/brasskey"] = "1";
        using var play = SeededPlay.Open(1, 1, sceneState: 28, slot: slot);
        Assert.Equal((29, Script(1, 1, 29)), play.Shown());
        play.Tap();
        var offered = play.UntilOptions();
        Assert.Equal((31, Script(1, 1, 31)), play.Asked());
        Assert.Equal(key ? [1, 2, 3] : [1, 2], offered.Select(SeededPlay.OptionNumber));
        var gated = play.Option(2).GetComponent<ChoiceTypeButton>()!;
        Assert.Equal(("1", charm >= 1), (gated.valueText!.Text, gated.Interactable));
        Assert.Equal(charm >= 1 ? 1f : ChoiceTypeButton.DimmedAlpha, gated.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.NotNull(gated.sprite!.Sprite);

        play.TapOn(play.Option(option));
        play.Settle();
        if (target is not { } line)
        {
            play.Run.StepSeconds(1f);
            Assert.True(play.Choices.choiceObject!.ActiveSelf, "the options stay open");
            Assert.Equal(31, play.Scenario.lineIndex + 1);
            Assert.Null(play.Json(Slot + "/Relations/marco"));
            Assert.Equal([], play.ChoiceLog());
            Assert.Equal("30", play.Json(Slot + "/Line"));
            play.NoErrors();
            return;
        }
        Assert.Equal((line, Script(1, 1, line)), play.Shown());
        play.Settle();
        Assert.Equal([$"29/{option - 1}={option - 1}"], play.ChoiceLog());
        Assert.Equal($$"""["S2_{{option}}"]""", play.Json(Slot + "/Choices/Season1/Seria1"));
        Assert.Equal((line - 1).ToString(CultureInfo.InvariantCulture), play.Json(Slot + "/Line"));
        Assert.Equal("100", play.Json(CloudKeys.RubiesKey));
        // The Charm option wins Marco over; the chest brings wisdom. Neither changes Charm.
        Assert.Equal(option == 2 ? """{"Season1":{"Seria1":1},"Value":1}""" : null, play.Json(Slot + "/Relations/marco"));
        Assert.Equal($$"""{"Count":{{charm}},"CountSeria":0}""", play.Json(Slot + "/Stats/Charm"));
        Assert.Equal(option == 3 ? """{"Count":1,"CountSeria":1}""" : """{"Count":0,"CountSeria":0}""", play.Json(Slot + "/Stats/Wisdom"));
        play.NoErrors();
    }

    /// <summary>The lamp-room door: the key opens it and is given up; forcing the door keeps the key.</summary>
    [Theory]
    [InlineData(1, 30, "0", 0)]
    [InlineData(2, 28, "1", 1)]
    public void The_quest_choice_gives_up_the_key_for_the_door_and_keeps_it_otherwise(int option, int shown, string key, int courage)
    {
        using var play = SeededPlay.Open(1, 2, sceneState: 19, slot: new Dictionary<string, string> { ["QuestObjects/brasskey"] = "1" });
        Assert.Equal((20, Script(1, 2, 20)), play.Shown());
        play.Tap();
        // The condition on the key leads to the choice, which names the key in the items dialogue.
        Assert.Equal([1, 2], play.UntilOptions().Select(SeededPlay.OptionNumber));
        Assert.Equal(24, play.Scenario.lineIndex + 1);
        Assert.Equal(StoryFixtures.PackTable(1, "Main/questobjects.txt")[0][2].Split('_')[0], play.Dialogs.shownName);

        play.TapOn(play.Option(option));
        Assert.Equal((shown, Script(1, 2, shown)), play.Shown());
        play.Settle();
        Assert.Equal(key, play.Json(Slot + "/QuestObjects/brasskey"));
        Assert.Equal(key == "1", series_data.Instance.QuestObjectsArray[0].IsOn);
        Assert.Equal($$"""{"Count":{{courage}},"CountSeria":{{courage}}}""", play.Json(Slot + "/Stats/Courage"));
        Assert.Equal([$"23/{option - 1}={option - 1}"], play.ChoiceLog());
        // The quest kind's id is the object, not a remembered choice.
        Assert.Null(play.Json(Slot + "/Choices"));
        Assert.Null(play.Json(Slot + "/Relations"));
        Assert.Equal(option == 1 ? "29" : "26", play.Json(Slot + "/Line"));
        play.NoErrors();
    }

    /// <summary>The gallery in the storm kills the heroine; the way back leads to the same choice, where the
    /// taken option is gone and the other brings no stats (the choice line had its first answer).</summary>
    [Fact]
    public void After_the_death_the_taken_option_is_gone_and_the_second_answer_brings_no_stats()
    {
        using var play = SeededPlay.Open(1, 2, sceneState: 29);
        Assert.Equal((30, Script(1, 2, 30)), play.Shown());
        play.Tap();
        Assert.Equal([1, 2], play.UntilOptions().Select(SeededPlay.OptionNumber));
        play.TapOn(play.Option(1));
        Assert.Equal((35, Script(1, 2, 35)), play.Shown());
        play.Settle();
        Assert.Equal("""{"Count":1,"CountSeria":1}""", play.Json(Slot + "/Stats/Courage"));

        play.Tap();
        Assert.Equal([2], play.UntilOptions().Select(SeededPlay.OptionNumber));
        Assert.Equal((32, Script(1, 2, 32)), play.Asked());
        play.TapOn(play.Option(2));
        Assert.Equal(37, play.Shown().Line);
        play.Settle();

        Assert.Equal("""{"Count":1,"CountSeria":1}""", play.Json(Slot + "/Stats/Courage"));
        Assert.Equal("""{"Count":0,"CountSeria":0}""", play.Json(Slot + "/Stats/Wisdom"));
        Assert.Equal(["30/0=0", "30/1=1"], play.ChoiceLog());
        Assert.Equal(["S5_1", "S5_2"], series_data.Instance.ChoiceSelected);
        Assert.Equal("""["S5_1","S5_2"]""", play.Json(Slot + "/Choices/Season1/Seria2"));
        Assert.Equal("36", play.Json(Slot + "/Line"));
        play.NoErrors();
    }

    /// <summary>The fog at the door: the clothes panel offers both coats and takes the shawl through
    /// <c>PickOutfitOption</c> while it is open; its relation applies and its line plays once the panel hands back.</summary>
    [Fact]
    public void The_other_clothes_choice_is_picked_on_the_clothes_panel()
    {
        using var play = SeededPlay.Open(2, 1, sceneState: 20);
        Assert.Equal((21, Script(2, 1, 21)), play.Shown());
        var clothes = World.FindByType<clothes_interface>()!;
        play.Run.Tap(Screen.Width / 2f, Screen.Height / 2f);
        Assert.True(play.Run.StepUntil(() => clothes.opened > 0, 600), "the clothes panel never opened");
        Assert.Equal((ChoicePlayTests.OtherTab, "0,1"), (clothes.offeredKind, clothes.offeredItems));
        Assert.True(play.Choices.outfitChoicePending);
        Assert.Empty(play.Choices.optionButtons);

        // The panel's pick, made while it is open (it hands back on the next frame).
        play.Choices.PickOutfitOption(1);
        Assert.False(play.Choices.outfitChoicePending);
        Assert.Equal((27, Script(2, 1, 27)), play.Shown());
        play.Settle();
        Assert.Equal("""{"Season2":{"Seria1":1},"Value":1}""", play.Json(Slot + "/Relations/julian"));
        Assert.Null(play.Json(Slot + "/Relations/marco"));
        // An other-clothes pick is neither remembered nor logged.
        Assert.Equal([], play.ChoiceLog());
        Assert.Null(play.Json(Slot + "/Choices"));
        Assert.Equal("26", play.Json(Slot + "/Line"));
        play.NoErrors();
    }

    /// <summary>With nobody picking on the panel, the first form of the clothes panel keeps the first coat, so the
    /// story goes on to that coat's line instead of coming back to the choice.</summary>
    [Fact]
    public void An_other_clothes_offer_nobody_picks_from_keeps_its_first_option()
    {
        using var play = SeededPlay.Open(2, 1, sceneState: 20);
        var clothes = World.FindByType<clothes_interface>()!;
        play.Run.Tap(Screen.Width / 2f, Screen.Height / 2f);
        Assert.True(play.Run.StepUntil(() => clothes.opened > 0, 600), "the clothes panel never opened");
        Assert.True(play.Run.StepUntil(() => !play.Choices.outfitChoicePending, 600), "no option was taken");
        play.Settle();
        Assert.Equal((25, Script(2, 1, 25)), play.Shown());
        Assert.Equal(1, clothes.opened);
        Assert.Equal("""{"Season2":{"Seria1":1},"Value":1}""", play.Json(Slot + "/Relations/marco"));
        play.NoErrors();
    }

    /// <summary>The wardrobe kinds hand the scene to the clothes panel on their tab with the listed items: the
    /// dress first, then the hair of the next line.</summary>
    [Fact]
    public void A_dress_choice_plays_the_transition_and_hands_the_scene_to_the_wardrobe()
    {
        using var play = SeededPlay.Open(2, 1, sceneState: 5);
        Assert.Equal((6, Script(2, 1, 6)), play.Shown());
        var clothes = World.FindByType<clothes_interface>()!;
        play.Run.Tap(Screen.Width / 2f, Screen.Height / 2f);
        Assert.True(play.Run.StepUntil(() => play.Scenario.wardrobePending, 60), "the wardrobe was never asked for");
        Assert.Equal(7, play.Scenario.lineIndex + 1);
        Assert.Equal(0, clothes.opened);
        Assert.True(play.Run.StepUntil(() => clothes.opened > 0, 600), "the clothes panel never opened");
        Assert.Equal((DressTab, "0,1,2"), (clothes.offeredKind, clothes.offeredItems));
        Assert.Equal((7, 7), (play.Scenario.lineIndex + 1, play.Scenario.savedLine));
        Assert.Empty(play.Choices.optionButtons);

        Assert.True(play.Run.StepUntil(() => clothes.opened > 1, 600), "the next wardrobe choice never opened the panel");
        Assert.Equal((HairTab, "0,1,2"), (clothes.offeredKind, clothes.offeredItems));
        Assert.Equal(8, play.Scenario.lineIndex + 1);
        play.NoErrors();
    }

    /// <summary>The gala, from its first line to its end: the hair and beads conditions, the question, the scene
    /// pictures and the relation test at the pier. With the chignon and the pearls owned and Marco chosen he comes
    /// to the pier; with neither and Julian chosen the episode closes on the heroine.</summary>
    [Theory]
    [InlineData(true, 2, new[] { 1, 4, 5, 7, 16, 17, 19, 23 }, "marco", "Courage")]
    [InlineData(false, 1, new[] { 1, 5, 7, 11, 17, 19, 21 }, "julian", "Charm")]
    public void The_gala_plays_from_its_first_line_to_the_end_with_no_error(bool itemsOwned, int option, int[] lines, string character, string stat)
    {
        var owned = new Dictionary<string, string>();
        if (itemsOwned)
        {
            owned[SeededPlay.StoryNode + "/Clothes/hair"] = """{"gala chignon":1}""";
            owned[SeededPlay.StoryNode + "/Clothes/beads"] = """{"grandmother pearls":1}""";
        }
        using var play = SeededPlay.Open(2, 2, sceneState: 0, slot: owned);
        var end = play.Scenario.endScreen!;
        var spoken = new List<(int Line, string Text)>();
        var asked = new List<int>();
        for (var taps = 0; taps < 60 && !end.ActiveSelf; taps++)
        {
            play.Run.StepUntil(() => play.Dialogs.TapEnabled || end.ActiveSelf || play.Choices.optionButtons.Any(b => b.ActiveInHierarchy), 1200);
            if (end.ActiveSelf) break;
            if (play.Choices.optionButtons.Any(b => b.ActiveInHierarchy))
            {
                play.Run.StepSeconds(0.6f);
                asked.Add(play.Scenario.lineIndex + 1);
                spoken.Add(play.Asked());
                play.TapOn(play.Option(option));
                continue;
            }
            if (play.Dialogs.dialogText!.Text.Length > 0) spoken.Add((play.Scenario.lineIndex + 1, play.Dialogs.dialogText.Text));
            play.Tap();
        }
        play.Run.StepUntil(() => end.ActiveSelf, 300);
        // Up to the end command. The pier's one-shot film is fetched and played as in the game; headless frames
        // can outrun its decoder's first frame, which the video player reports once.
        var errors = play.Logs.At(LogLevel.Error).Where(e => !e.Contains("is still not prepared after", StringComparison.Ordinal)).ToList();

        Assert.True(end.ActiveSelf, "the end screen never showed");
        Assert.Equal([7], asked);
        Assert.Equal(lines.Select(l => (l, Script(2, 2, l))), spoken.Distinct());
        play.Settle();
        Assert.Equal("""{"Season2":{"Seria2":2},"Value":2}""", play.Json(Slot + "/Relations/" + character));
        Assert.Equal("""{"Count":1,"CountSeria":1}""", play.Json(Slot + "/Stats/" + stat));
        Assert.Equal($"""["S11_{option}"]""", play.Json(Slot + "/Choices/Season2/Seria2"));
        Assert.True(errors.Count == 0, string.Join(" || ", errors));
    }

    // The clothes panel's tabs as the line loop opens them.
    internal const int HairTab = 1, DressTab = 2, OtherTab = 4;
}
