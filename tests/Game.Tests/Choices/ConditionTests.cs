/*
 * Checks how conditions decide between two script lines and how comparisons are worked out. Branch
 * plays a four-line script that starts with a condition, and TookTarget reads from the line index
 * which way it went. The later tests call TestComparison on the scenario's ConditionCommand
 * directly, so they need only a plain script and loaded stats. Stats are numbered from 1 and
 * relations from 0, and a leading ! marks a written number instead of a stat or relation number.
 */
using Commands;
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Game.Tests.StoryPlayer;
using static Storyloom.Game.Tests.StoryPlayer.PlayRun;

namespace Storyloom.Game.Tests.Choices;

public class ConditionTests
{
    private static readonly string s_end = Line("end");

    /// <summary>Line 1 the condition (target line 3), line 2 plays when false, line 3 when true.</summary>
    private static PlayRun Branch(string kind, string argument, Action<PlayRun>? setup = null, string target = "3")
    {
        // Field 1 is the target, field 2 the kind and field 3 the argument, which is how the error
        // tests below name them. The state set up here gives every kind something to hold and
        // something to fail on.
        var script = Script(Line($"if;{target};{kind};{argument}"), Line("0;;5;;1", "False."), Line("0;;5;;1", "True."), s_end);
        PlayRun? made = null;
        var play = Start(script, run =>
        {
            run.Record.stats = [new StatData { count = 2, name = "charm;Charm" }, new StatData { count = 5, name = "wit;Wit" }];
            run.Record.miniGameChoices.Add(new ChoicesMiniGame { name = "game_lens", value = 1 });
        }, content =>
        {
            content.CurrentType = 2;
            content.QuestObjectsOn = [true, false, true];
        }, choices: c =>
        {
            c.ChoiceSelected.Add("S3_2");
            c.Relations.AddRange([4, 7, 9]);
            c.Items["dress"] = [true, false];
            c.Items["hair"] = [false, true];
            c.Items["beads"] = [true];
            c.Items["other"] = [true, true, false];
        });
        made = play;
        setup?.Invoke(made);
        return play;
    }

    private static bool TookTarget(PlayRun play) => play.Scenario.lineIndex switch
    {
        2 => true,
        1 => false,
        var other => throw new InvalidOperationException($"line index {other}"),
    };

    [Theory]
    [InlineData("", "", true)]
    [InlineData("dress", "0", true)]
    [InlineData("dress", "1", false)]
    [InlineData("hair", "1", true)]
    [InlineData("hair", "0", false)]
    [InlineData("beads", "0", true)]
    [InlineData("other", "0,1", true)]
    [InlineData("other", "1,2", false)]
    [InlineData("items", "0,2", true)]
    [InlineData("items", "0,1", false)]
    [InlineData("Type", "2", true)]
    [InlineData("Type", "1", false)]
    [InlineData("stat", "2 >= !3", true)]
    [InlineData("stat", "1 >= !3", false)]
    [InlineData("relation", "1,2 > !5", true)]
    [InlineData("relation", "0,1 > !5", false)]
    [InlineData("C3", "2", true)]
    [InlineData("C3", "1", false)]
    [InlineData("C4", "2", false)]
    [InlineData("@lens", "1", true)]
    [InlineData("@lens", "0", false)]
    [InlineData("@ring", "1", false)]
    [InlineData("weather", "1", false)]
    public void Each_kind_takes_the_target_when_true_and_the_next_line_when_false(string kind, string argument, bool holds)
    {
        using var play = Branch(kind, argument);
        Assert.Equal(holds, TookTarget(play));
        Assert.Empty(play.Errors);
        // Neither waits for a tap: the line chosen is on its way already, and its successor is saved.
        Assert.Equal(play.Scenario.lineIndex + 1, play.Scenario.savedLine);
    }

    /// <summary>
    /// Covers a missing right side, text where a number belongs, and numbers out of range: stats
    /// run from 1 to 2, relations from 0 to 2, and dress has two entries. Each must give exactly
    /// one error and fall through to the next line, so the story keeps going.
    /// </summary>
    [Theory]
    [InlineData("stat", "2 >=", 3)]
    [InlineData("stat", "x >= !3", 3)]
    [InlineData("stat", "0 >= !1", 3)]
    [InlineData("stat", "3 >= !1", 3)]
    [InlineData("relation", "5 > !1", 3)]
    [InlineData("relation", "-1 > !1", 3)]
    [InlineData("dress", "7", 3)]
    [InlineData("items", "x", 3)]
    [InlineData("Type", "two", 3)]
    public void An_unreadable_condition_is_false_and_names_the_line_and_field(string kind, string argument, int field)
    {
        using var play = Branch(kind, argument);
        Assert.False(TookTarget(play));
        var error = Assert.Single(play.Errors);
        Assert.Contains("line 1", error, StringComparison.Ordinal);
        Assert.Contains($"field {field}", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The empty kind is true, so only the target is at fault. Lines run from 1 to 4, which rules
    /// out 0 and 99 as well as x.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("0")]
    [InlineData("99")]
    public void A_true_condition_with_a_bad_target_plays_the_next_line(string target)
    {
        using var play = Branch("", "", target: target);
        Assert.False(TookTarget(play));
        Assert.Contains("field 1", Assert.Single(play.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// A true condition jumps without waiting for a tap, so a circle of them would run forever if
    /// the cap did not stop play.
    /// </summary>
    [Fact]
    public void Conditions_that_jump_to_themselves_or_each_other_stop_play_at_the_loop_cap()
    {
        using (var self = Start(Script(Line("if;1;;"), Line("0;;5;;1", "Never."), s_end)))
            Assert.True(self.Scenario.stopped);
        using var pair = Start(Script(Line("if;2;;"), Line("if;1;;"), Line("0;;5;;1", "Never."), s_end));
        Assert.True(pair.Scenario.stopped);
        Assert.Contains("loops", pair.Scenario.stopReason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Stat 1 is 3, stat 2 is 5 and stat 3 is 8 in the comparisons below.
    /// </summary>
    private static readonly int[] s_stats = [3, 5, 8];

    /// <summary>
    /// Without the ! the right side is a stat too: 3 &gt; 2 means 8 &gt; 5. With 2 &gt; !1,!6 the 5
    /// beats 1 but not 6, so it fails. With 1,2 = !3,!8 the 3 finds its match but the 5 finds none,
    /// so it fails.
    /// </summary>
    [Theory]
    // one and one
    [InlineData("1 = !3", true)]
    [InlineData("1 = !4", false)]
    [InlineData("1 <= !3", true)]
    [InlineData("2 <= !3", false)]
    [InlineData("1 >= !3", true)]
    [InlineData("1 < !4", true)]
    [InlineData("1 < !3", false)]
    [InlineData("3 > 2", true)]
    [InlineData("1 > 2", false)]
    // one left, several right: every right value
    [InlineData("2 > !1,!4", true)]
    [InlineData("2 > !1,!6", false)]
    // several left, one right: every left value
    [InlineData("1,2 < !6", true)]
    [InlineData("1,3 < !6", false)]
    // several on both: each left needs one right
    [InlineData("1,3 = !3,!8", true)]
    [InlineData("1,2 = !3,!8", false)]
    // an unknown operator, a short text
    [InlineData("1 == !3", false)]
    [InlineData("1 >= ", false)]
    [InlineData("1", false)]
    public void A_comparison_over_stats_holds_by_its_list_rule(string text, bool holds)
    {
        using var play = Start(Script(Line("0;;5;;1", "Hello."), s_end),
            run => run.Record.stats = s_stats.Select(c => new StatData { count = c, name = "s;S" }).ToArray());
        // The command sits on the scenario's own object, so the comparison can be tested without
        // an if line in the script.
        var condition = play.Scenario.GetComponent<ConditionCommand>()!;
        Assert.Equal(holds, condition.TestComparison(ScriptWords.StatKind, text));
    }

    [Fact]
    public void The_written_numbers_of_a_comparison_are_kept_for_the_stat_button()
    {
        using var play = Start(Script(Line("0;;5;;1", "Hello."), s_end),
            run => run.Record.stats = [new StatData { count = 1, name = "s;S" }, new StatData { count = 1, name = "t;T" }]);
        var condition = play.Scenario.GetComponent<ConditionCommand>()!;
        // Both lists are filled although the comparison fails (1 >= 4), and a doubled ! still
        // reads as 4. The stat button needs the number in just that case, to show what is missing.
        Assert.False(condition.TestComparison(ScriptWords.StatKind, "2 >= !!4"));
        Assert.Equal([2], condition.leftNumbers);
        Assert.Equal([4], condition.rightNumbers);
        // An empty kind holds without reading its text, and leaves the numbers of the last
        // comparison in place.
        Assert.True(condition.TestComparison("", "anything"));
        Assert.Equal([2], condition.leftNumbers);
    }

    [Fact]
    public void A_stat_comparison_without_loaded_stats_is_false_with_an_error()
    {
        using var play = Start(Script(Line("0;;5;;1", "Hello."), s_end), run => run.Record.stats = null);
        var condition = play.Scenario.GetComponent<ConditionCommand>()!;
        Assert.False(condition.TestComparison(ScriptWords.StatKind, "1 >= !0"));
        Assert.Single(play.Errors);
    }
}
