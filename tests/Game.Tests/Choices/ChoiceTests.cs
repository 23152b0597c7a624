/*
 * Plays short scripts through a headless story player and checks what a choice offers, what a pick
 * costs and what it changes. Question builds the usual script, Open starts it with known stats,
 * relations and rubies and returns once an option is on screen, then Option finds a button by
 * number and Press clicks it. Script lines and option numbers count from 1, while recorded picks
 * and Scenario.lineIndex count from 0. The ruby count is static, so Open sets it for each run. The
 * caller of Open owns the returned run and must dispose it.
 */
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.Game.Tests.StoryPlayer;
using Storyloom.Game.Tests.TestSupport;
using UI;
using static Storyloom.Game.Tests.StoryPlayer.PlayRun;

namespace Storyloom.Game.Tests.Choices;

public class ChoiceTests
{
    private static readonly string s_end = Line("end");

    /// <summary>Line 2 asks; options: 1 free (line 7, stats and a relation), 2 paid 15 (line 8), 3 stat-gated on
    /// Charm 1 (line 9).</summary>
    private static string Question(string free = "7;;;;;;;1_1/-2/1;2_2", string paid = "8;;;15;;;;;", string gated = "9;;stat;1 >= !1;;;;;",
        string count = "3", string id = "S1") => Script(
        Line("0;;5;;1", "Morning."),
        Line($"C;question;{count};{id}"),
        Line("0;;5;;1", "The question?"),
        Line(free, "Kiss him"),
        Line(paid, "Buy the dress"),
        Line(gated, "Charm him"),
        Line("0;;5;;1", "Free taken."),
        Line("0;;5;;1", "Paid taken."),
        Line("0;;5;;1", "Stat taken."),
        s_end);

    /// <summary>
    /// Sets the defaults first and calls setup last, so a test can replace or clear them. Character
    /// 2 starts with relation 3 and the other characters with 0, which the relation totals in the
    /// tests build on.
    /// </summary>
    private static PlayRun Open(string script, int rubies = 100, int charm = 0, Action<SignedInRun>? setup = null, Action<StoryContent>? content = null)
    {
        var play = Start(script, run =>
        {
            run.Record.stats = [new StatData { count = charm, name = "charm;Charm;Charm" }, new StatData { count = 5, name = "wit;Wit;Wit" }];
            game_Data.rubies_count = CounterMask.EncodeCounter(rubies);
            setup?.Invoke(run);
        }, content, choices: c => c.Relations.AddRange([0, 0, 3, 0]));
        try
        {
            // Leaves the opening line for the choice, then allows up to 300 steps for an option
            // button to become active.
            play.Advance();
            Assert.True(play.Run.Engine.StepUntil(() => play.Stage.Choices!.optionButtons.Any(b => b.ActiveSelf), 300), "the options never showed");
            return play;
        }
        catch
        {
            // A caller's using receives nothing when this method throws, so the run has to be
            // disposed here before the error goes on.
            play.Dispose();
            throw;
        }
    }

    private static ChoiceControl Choices(PlayRun play) => play.Stage.Choices!;

    /// <summary>
    /// Raises the click event itself, with no pointer input involved.
    /// </summary>
    private static void Press(SceneObject option) => option.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Reads the number from whichever of the three button components the object carries. It is the
    /// option's place in the script, not on screen: the second option stays 2 even when the first
    /// is left out. Single throws if no button, or more than one, has the number.
    /// </summary>
    private static SceneObject Option(PlayRun play, int option) =>
        Choices(play).optionButtons.Single(b => (b.GetComponent<ChoiceButton>()?.option ?? b.GetComponent<ChoiceButtonBuy>()?.option ?? b.GetComponent<ChoiceTypeButton>()?.option) == option);

    private static string ShownText(PlayRun play)
    {
        // Reading the text only once the line takes taps keeps the check from running while the
        // previous line is still shown.
        Assert.True(play.WaitForTaps(), "the next line never took taps");
        return play.Dialogs.dialogText!.Text;
    }

    [Theory]
    [InlineData("3", 3)]
    [InlineData("4,7", 2)]
    [InlineData("7", 7)]
    public void The_option_count_comes_from_field_2(string field, int count)
    {
        var options = Enumerable.Range(0, 7).Select(i => Line("0;;5;;1", "Option " + i)).ToArray();
        var lines = new List<string> { Line("0;;5;;1", "Morning."), Line($"C;question;{field};S1"), Line("0;;5;;1", "Pick.") };
        lines.AddRange(Enumerable.Range(0, 7).Select(i => Line("11;;;;;;;;;", "Option " + i)));
        lines.Add(Line("0;;5;;1", "After."));
        lines.Add(s_end);
        using var play = Open(Script(lines.ToArray()));
        Assert.Equal(count, Choices(play).optionButtons.Count(b => b.ActiveSelf));
        Assert.Equal(count, Choices(play).optionTargets.Length);
        Assert.Empty(play.Errors);
    }

    /// <summary>
    /// Traces the stat field 1_1/-2/1 item by item: stat 1 gains 1, stat 2 loses 1, stat 1 gains 1
    /// again. An item without an amount counts as 1. Charm goes from 0 to 2 and Wit from 5 to 4,
    /// with countSeria holding the net change. The relation field 2_2 lifts character 2 from 3 to
    /// 5.
    /// </summary>
    [Fact]
    public void A_free_pick_jumps_records_and_applies_relations_and_stats_at_once_with_displays_every_4_5_seconds()
    {
        var choiceText = new List<string>();
        var recorded = new List<(int, int)>();
        Action<string> onText = choiceText.Add;
        Action<int, int> onRecord = (c, o) => recorded.Add((c, o));
        // The hub is static, so these handlers would outlive the run; the finally block removes
        // them even when an assertion fails.
        EventHub.SubscribeChoiceTextSaved(onText);
        EventHub.SubscribeChoiceRecorded(onRecord);
        try
        {
            using var play = Open(Question());
            Press(Option(play, 1));
            var stats = play.Run.Record.stats!;
            // All effects are in place straight after the press, before any step has run. Only the
            // displays are spread over time.
            Assert.Equal((2, 2), (stats[0].count, stats[0].countSeria));
            Assert.Equal((4, -1), (stats[1].count, stats[1].countSeria));
            Assert.Equal(5, play.Stage.ChoiceData.GetRelations(2));
            Assert.Equal(["S1_1"], play.Stage.ChoiceData.ChoiceSelected);
            Assert.Equal(["S1"], choiceText);
            // The event and the record carry the option as 0, while the saved key S1_1 carries it
            // as 1.
            Assert.Equal([(1, 0)], recorded);
            Assert.Equal([0], play.Run.Record.choicesBySeries[1]);
            Assert.Equal("Free taken.", ShownText(play));

            var choice = Choices(play);
            // The triple is stat number, change and total. The total is the one reached at that
            // item, so the first display says 1 although the stat already stands at 2.
            Assert.Equal((1, 1, 1), choice.lastStatShown);
            Assert.Equal("+1", choice.statRows[0].addCountText!.Text);
            // A little over 4.5 seconds brings the second display, and the next 4.5 seconds bring
            // the third.
            play.StepSeconds(4.6f);
            Assert.Equal((2, -1, 4), choice.lastStatShown);
            Assert.Equal("-1", choice.statRows[1].addCountText!.Text);
            Assert.Equal(StatTexts.LossColor, choice.statRows[1].addCountText!.Color);
            play.StepSeconds(4.5f);
            Assert.Equal((1, 1, 2), choice.lastStatShown);
            // One sound per display, three in all, even though two of the displays concern the
            // same stat.
            Assert.Equal(3, play.Audio.Calls.Count(c => c == "ui 3"));
        }
        finally
        {
            EventHub.UnsubscribeChoiceTextSaved(onText);
            EventHub.UnsubscribeChoiceRecorded(onRecord);
        }
    }

    /// <summary>
    /// A leading minus subtracts and a missing amount means 1, so -3_2 takes character 3 from 0 to
    /// -2. Character 0 gains 1 for both 0 and -0.
    /// </summary>
    [Theory]
    [InlineData("3", 3, 1)]
    [InlineData("-3_2", 3, -2)]
    [InlineData("0", 0, 1)]
    [InlineData("-0", 0, 1)]
    public void Relation_items_add_or_subtract_and_character_0_always_adds(string item, int character, int expected)
    {
        using var play = Open(Question(free: $"7;;;;;;;;{item}"));
        Press(Option(play, 1));
        Assert.Equal(expected, play.Stage.ChoiceData.GetRelations(character));
    }

    /// <summary>
    /// The rubies go at the press, 100 - 15 = 85, but the story moves only when the spend window
    /// calls back. Both halves are checked, along with the dialog trigger firing exactly once,
    /// since a second call back would skip a line.
    /// </summary>
    [Fact]
    public void The_paid_option_charges_through_the_spend_window_and_the_call_back_advances_once()
    {
        var paid = new List<(int, int)>();
        Action<int, int> onPaid = (c, o) => paid.Add((c, o));
        EventHub.SubscribePaidChoiceTaken(onPaid);
        try
        {
            using var play = Open(Question());
            var button = Option(play, 2).GetComponent<ChoiceButtonBuy>()!;
            Assert.Equal("15", button.buttonCost!.Text);
            Press(button.SceneObject);
            Assert.Equal(85, CounterMask.DecodeCounter(game_Data.rubies_count));
            // Here the option number counts from 1, unlike the choice-recorded event, which sends
            // the same kind of pick counted from 0.
            Assert.Equal([(1, 2)], paid);
            Assert.Equal("-15", play.Stage.SpendWindow!.deleteCountText!.Text);
            Assert.Equal(6, play.Scenario.lineIndex); // the target's predecessor: nothing tapped yet
            play.StepSeconds(0.55f);
            Assert.Equal("Paid taken.", ShownText(play));
            Assert.Equal(1, play.Stage.SpendWindow.triggers.Count(t => t == RubyWindowControl.DialogTrigger));
        }
        finally
        {
            EventHub.UnsubscribePaidChoiceTaken(onPaid);
        }
    }

    /// <summary>
    /// With 9 rubies against a price of 15 the pick must leave no trace: same rubies, options still
    /// up and no recorded choice, so the player can choose again.
    /// </summary>
    [Fact]
    public void The_paid_option_with_too_few_rubies_opens_only_the_not_enough_window()
    {
        using var play = Open(Question(), rubies: 9);
        Press(Option(play, 2));
        play.StepSeconds(1f);
        Assert.Equal(9, CounterMask.DecodeCounter(game_Data.rubies_count));
        Assert.True(play.Stage.SpendWindow!.windowNoRuby!.ActiveSelf);
        Assert.True(play.Scenario.choiceObject!.ActiveSelf);
        Assert.Empty(play.Run.Record.choicesBySeries);
    }

    [Fact]
    public void A_paid_pick_with_no_spend_window_records_nothing_and_keeps_the_options()
    {
        using var play = Open(Question());
        // Switching the window's object off is how the test makes the window unavailable. The pick
        // is then refused with an error before any rubies are taken.
        play.Stage.SpendWindow!.SceneObject.SetActive(false);
        Press(Option(play, 2));
        Assert.Equal(100, CounterMask.DecodeCounter(game_Data.rubies_count));
        Assert.True(play.Scenario.choiceObject!.ActiveSelf);
        Assert.Empty(play.Run.Record.choicesBySeries);
        Assert.Contains(play.Errors, e => e.Contains("not bought", StringComparison.Ordinal));
    }

    /// <summary>
    /// The condition 1 &gt;= !1 compares stat 1, Charm, with the written number 1. The button shows
    /// that number in both cases; with Charm 0 it is dimmed and not interactable, but still on
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_stat_gated_option_shows_the_value_it_needs_and_is_pressable_only_when_the_comparison_holds(int charm, bool pressable)
    {
        using var play = Open(Question(), charm: charm);
        var gated = Option(play, 3).GetComponent<ChoiceTypeButton>()!;
        Assert.Equal("1", gated.valueText!.Text);
        Assert.Equal(pressable, gated.Interactable);
        Assert.Equal(pressable ? 1f : ChoiceTypeButton.DimmedAlpha, gated.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        if (pressable)
        {
            Press(gated.SceneObject);
            Assert.Equal("Stat taken.", ShownText(play));
        }
    }

    /// <summary>
    /// Field 1 names the kind and field 2 the object, here quest object 0. Unlike the stat gate, a
    /// failed condition removes the option altogether, leaving two buttons.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void A_quest_gated_option_shows_only_while_its_object_is_on(bool on, int shown)
    {
        using var play = Open(Question(free: "7;items;0;;;;;;"), content: c => c.QuestObjectsOn = [on, false, false]);
        Assert.Equal(shown, Choices(play).optionButtons.Count);
    }

    /// <summary>
    /// Option 1 is already recorded as 0, so options 2 and 3 remain. The second pick would add 3 to
    /// Charm, yet Charm stays 0, while the relation still rises from 3 to 4. The new pick is
    /// appended to the old one.
    /// </summary>
    [Fact]
    public void Options_taken_before_are_not_offered_and_a_second_answer_brings_no_stats()
    {
        using var play = Open(Question(paid: "8;;;;;;;1_3;2_1"), setup: run => run.Record.choicesBySeries[1] = [0]);
        Assert.Equal(2, Choices(play).optionButtons.Count);
        Press(Option(play, 2));
        Assert.Equal(0, play.Run.Record.stats![0].count);
        Assert.Equal(4, play.Stage.ChoiceData.GetRelations(2));
        Assert.Equal([0, 1], play.Run.Record.choicesBySeries[1]);
    }

    /// <summary>
    /// Leaving out all three taken options would leave nothing to press and the story could not go
    /// on, so the full set returns and the warning names the choice line.
    /// </summary>
    [Fact]
    public void A_choice_whose_options_are_all_taken_offers_them_all_again_with_a_warning()
    {
        using var play = Open(Question(), setup: run => run.Record.choicesBySeries[1] = [0, 1, 2]);
        Assert.Equal(3, Choices(play).optionButtons.Count);
        Assert.Contains(play.Logs.At(LogLevel.Warning), w => w.Contains("line 2", StringComparison.Ordinal) && w.Contains("offered again", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1_1_1/2", 1, true)]      // the current layout
    [InlineData("1/2", 1, true)]          // the older layout counts in season 1
    [InlineData("1/2", 2, false)]         // but not in season 2
    [InlineData("", 1, false)]
    public void A_paid_option_bought_before_shows_and_charges_the_bought_price(string marker, int season, bool bought)
    {
        // The part before the slash becomes the key under PaidChoices and the part after it the
        // option number. An empty marker yields a single part, which is harmless because parts[1]
        // is read only for a non-empty marker.
        var parts = marker.Split('/');
        string json = marker == "" ? "{}" : "{\"Historys\": {\"Story A\": {\"PaidChoices\": {\"" + parts[0] + "\": {\"" + parts[1] + "\": \"Paid\"}}}}}";
        using var play = Open(Question(), setup: run =>
        {
            // Season and saved history must both be in place before the script starts, since the
            // price is settled when the options are shown.
            run.Record.currentSeason = season;
            run.SeedAndSnapshot(json);
        });
        var button = Option(play, 2).GetComponent<ChoiceButtonBuy>()!;
        Assert.Equal(bought ? "0" : "15", button.buttonCost!.Text);
        Press(button.SceneObject);
        Assert.Equal(bought ? 100 : 85, CounterMask.DecodeCounter(game_Data.rubies_count));
    }

    /// <summary>
    /// A bought option costs 0, and free mode gives the same price with no purchase marker in the
    /// history.
    /// </summary>
    [Fact]
    public void Free_mode_shows_and_charges_the_bought_price()
    {
        using var play = Open(Question(), setup: run => run.Game.freeMode = true);
        var button = Option(play, 2).GetComponent<ChoiceButtonBuy>()!;
        Assert.Equal("0", button.buttonCost!.Text);
        Press(button.SceneObject);
        Assert.Equal(100, CounterMask.DecodeCounter(game_Data.rubies_count));
    }

    [Fact]
    public void A_paid_option_bought_in_this_run_is_not_charged_again()
    {
        // Target 2 is the choice line itself, so paying leads straight back to the same question.
        var script = Question(paid: "2;;;15;;;;;");
        using var play = Open(script);
        // Kept to tell the next set of buttons from this one: the wait below compares references,
        // so the old buttons, if still active, cannot end it early.
        var first = Choices(play).optionButtons;
        Press(Option(play, 2));
        Assert.Equal(85, CounterMask.DecodeCounter(game_Data.rubies_count));
        // As after a restart of the episode in the same run: the picks are gone, the snapshot has no marker yet.
        play.Run.Record.choicesBySeries.Clear();
        play.StepSeconds(0.55f);
        // The target leads back to the choice line: the option is now bought.
        Assert.True(play.Run.Engine.StepUntil(() => Choices(play).optionButtons != first && Choices(play).optionButtons.Any(b => b.ActiveSelf), 600));
        var again = Option(play, 2).GetComponent<ChoiceButtonBuy>()!;
        Assert.Equal("0", again.buttonCost!.Text);
        Press(again.SceneObject);
        Assert.Equal(85, CounterMask.DecodeCounter(game_Data.rubies_count));
    }

    [Theory]
    [InlineData("x;;;;;;;;", "field 0")]
    [InlineData("99;;;;;;;;", "field 0")]
    [InlineData("7;;;cheap;;;;;", "field 3")]
    public void An_option_with_a_bad_target_or_price_is_not_offered(string option, string field)
    {
        using var play = Open(Question(paid: option));
        Assert.Equal(2, Choices(play).optionButtons.Count);
        Assert.Contains(play.Errors, e => e.Contains(field, StringComparison.Ordinal) && e.Contains("line 5", StringComparison.Ordinal));
    }

    /// <summary>
    /// There are two stats and four relations, so stat 9 and character 8 do not exist. Each is
    /// skipped with its own error, and the valid items beside them still apply: Charm 0 + 2 = 2 and
    /// relation 3 + 1 = 4.
    /// </summary>
    [Fact]
    public void Stat_and_relation_items_outside_the_story_are_skipped_with_an_error()
    {
        using var play = Open(Question(free: "7;;;;;;;9_1/1_2;8_1,2_1"));
        Press(Option(play, 1));
        Assert.Equal(2, play.Run.Record.stats![0].count);
        Assert.Equal(4, play.Stage.ChoiceData.GetRelations(2));
        Assert.Equal(2, play.Errors.Count());
    }

    /// <summary>
    /// Missing stats must not block the story: the pick still jumps to its target, and only the
    /// stat effects are dropped, with an error.
    /// </summary>
    [Fact]
    public void Without_loaded_stats_there_are_no_rows_and_stat_effects_are_skipped()
    {
        using var play = Open(Question(), setup: run => run.Record.stats = null);
        Assert.Empty(Choices(play).statRows);
        Press(Option(play, 1));
        Assert.Equal("Free taken.", ShownText(play));
        Assert.Contains(play.Errors, e => e.Contains("no loaded stats", StringComparison.Ordinal));
    }

    [Fact]
    public void Stat_rows_are_built_last_to_first_so_row_k_is_child_k()
    {
        using var play = Open(Question());
        var panel = Choices(play).statsDialog!.Transform;
        // Two stat rows and one further child, which comes after them. Code that finds a row by
        // child index relies on the rows staying in front.
        Assert.Equal(3, panel.ChildCount);
        Assert.Same(Choices(play).statRows[0].Transform, panel.GetChild(0));
        Assert.Same(Choices(play).statRows[1].Transform, panel.GetChild(1));
        Assert.Equal("Charm", Choices(play).statRows[0].nameText!.Text);
    }
}
