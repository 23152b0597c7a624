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

    /// <summary>Signs a new account in, stores the slot values (paths below the user node, raw JSON) and the
    /// balance, signs in again so that the account load reads them, and opens the slot's episode at
    /// <paramref name="sceneState"/> (0-based line).</summary>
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
                [CloudKeys.RubiesKey] = rubies.ToString(System.Globalization.CultureInfo.InvariantCulture),
                [SlotNode + "/Season"] = season.ToString(System.Globalization.CultureInfo.InvariantCulture),
                [SlotNode + "/Seria"] = episode.ToString(System.Globalization.CultureInfo.InvariantCulture),
                [SlotNode + "/SceneState"] = sceneState.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
            foreach (var (path, json) in slot ?? new Dictionary<string, string>()) values[path.StartsWith("Historys", StringComparison.Ordinal) ? path : SlotNode + "/" + path] = json;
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
        Assert.Equal("""{"8":[0]}""", play.Json(Slot + "/ChoiceLog"));
        Assert.Equal("""["S1_1"]""", play.Json(Slot + "/Choices/Season1/Seria1"));
        Assert.Null(play.Json(SeededPlay.StoryNode + "/PaidChoices"));
        Assert.Equal("13", play.Json(Slot + "/Line"));
        play.NoErrors();
    }
}
