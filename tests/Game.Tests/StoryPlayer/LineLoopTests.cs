/*
 * Checks how play moves from line to line: where an episode opens, which lines are passed without
 * a tap, when a picture changes, and when play stops. Each test builds a small script with Script
 * and Line, lets Start apply its settings to the record or content before play begins, then moves
 * on with Advance and waits with WaitForTaps. Results are read from the scenario, the stage and
 * the lists the run records, such as Positions, BackgroundChanges and Errors. Indexes count from
 * 0, while line numbers in error messages count from 1.
 */
using Core;
using GameLogic;
using Storyloom.Engine;
using static Storyloom.Game.Tests.StoryPlayer.PlayRun;

namespace Storyloom.Game.Tests.StoryPlayer;

public class LineLoopTests
{
    /// <summary>
    /// A plain line with everything needed to open on: picture 5 in field 2, position in field 3
    /// and music 1 in field 4. Later lines can leave position or picture empty to keep what is
    /// there.
    /// </summary>
    private static readonly string s_narration = Line("0;;5;center;1", "The sea is calm.");
    private static readonly string s_end = Line("end");

    [Fact]
    public void An_episode_whose_reward_was_taken_goes_straight_to_the_end_screen()
    {
        using var play = Start(Script(s_narration, s_narration, s_end), run => run.Record.episodeRewardState = 1);
        // The end screen is not up at once; it needs the time stepped below. No panel may be shown
        // meanwhile.
        Assert.False(play.Stage.EndScreen.ActiveSelf);
        play.StepSeconds(1.2f);
        Assert.True(play.Stage.EndScreen.ActiveSelf);
        Assert.Equal(0, play.Dialogs.panelsShown);
        Assert.Contains("music stop", play.Audio.Calls);
    }

    [Fact]
    public void In_date_mode_the_reward_state_is_ignored_and_the_date_line_plays()
    {
        // The two stored lines differ on purpose: sceneState 0 would open on the narration,
        // dateSceneState 1 on "Second.", so the index shows which one date mode used.
        using var play = Start(Script(s_narration, Line("0;;5;;1", "Second."), s_end), run =>
        {
            run.Record.episodeRewardState = 1;
            run.Record.sceneState = 0;
            run.Record.dateSceneState = 1;
            run.Game.dateMode = true;
        });
        Assert.Equal(1, play.Scenario.lineIndex);
        Assert.True(play.WaitForTaps());
        Assert.False(play.Stage.EndScreen.ActiveSelf);
        Assert.Equal("Second.", play.Stage.Dialogs.dialogText!.Text);
    }

    [Fact]
    public void The_episode_reopens_on_the_stored_line_with_the_stored_saved_position()
    {
        using var play = Start(Script(s_narration, Line("0;;5;;1", "Two."), Line("0;;5;;1", "Three."), s_end), run =>
        {
            // The saved position is seeded in the database snapshot, while the line to open on is
            // set on the record; both have to be in place before play starts.
            run.SeedAndSnapshot("""{"Historys":{"Story A":{"SaveSlots":{"Slot1":{"Line":2}}}}}""");
            run.Record.sceneState = 2;
        });
        Assert.Equal(2, play.Scenario.lineIndex);
        Assert.Equal(2, play.Scenario.savedLine);
        Assert.True(play.WaitForTaps());
        Assert.Equal("Three.", play.Dialogs.dialogText!.Text);
    }

    [Fact]
    public void The_line_before_a_choice_is_shown_again_when_a_line_has_no_background()
    {
        // Line index 5 has an empty field 2; the choice line is at index 3.
        var script = Script(s_narration, Line("0;;5;;1", "One."), Line("0;;5;;1", "Before the choice."),
            Line("C;question;2;S1"), Line("15;;;;;;;;;", "An option"), Line("0;;;;1", "Lost."), s_end);
        using var play = Start(script, run => run.Record.sceneState = 5);
        // From index 5 play looks back to the choice at 3 and shows the line before it, 2. The
        // saved position is the choice itself, so lineIndex and savedLine differ by one here.
        Assert.Equal(2, play.Scenario.lineIndex);
        Assert.Equal(3, play.Scenario.savedLine);
        Assert.Contains(3, play.Positions);
        Assert.True(play.WaitForTaps());
        Assert.Equal("Before the choice.", play.Dialogs.dialogText!.Text);
    }

    [Theory]
    // Resumed at the condition just before a question: going back to the condition would come round to the choice
    // with still no picture, for ever; the last line with a picture is shown again instead.
    [InlineData(2, "Before the condition.")]
    // Nothing before the choice puts a picture up: the question plays over the empty stage.
    [InlineData(0, "The question?")]
    public void A_choice_reached_without_a_picture_after_a_command_line_does_not_loop(int pictureLines, string shown)
    {
        // The condition stands at index pictureLines, which is also the resume line. With 2 the
        // pictures are at 0 and 1, the condition at 2, the choice at 3 and the question at 4; with
        // 0 the condition opens the script.
        var lines = new List<string>();
        if (pictureLines > 0) lines.AddRange([s_narration, Line("0;;5;;1", "Before the condition.")]);
        lines.AddRange([Line("if;1;relation;1 >= 5"), Line("C;question;1;S1"), Line("0;;5;;1", "The question?"),
            Line(pictureLines + 6 + ";;;;;;;;;", "An option"), Line("0;;5;;1", "Picked."), s_end]);
        using var play = Start(Script([.. lines]), run => run.Record.sceneState = pictureLines);
        // The step limit makes an endless loop fail the test, with the text last shown as the
        // message.
        Assert.True(play.Run.Engine.StepUntil(() => play.Dialogs.dialogText!.Text == shown, 900), play.Dialogs.dialogText!.Text);
        Assert.DoesNotContain(play.Errors, e => e.Contains("loops", StringComparison.Ordinal));
    }

    [Fact]
    public void A_look_back_that_finds_no_choice_shows_the_line_and_taps_go_on()
    {
        // Index 2 has no picture and no choice stands before it, so there is nothing to go back to
        // and the line itself must play with the lock opening as usual.
        var script = Script(s_narration, Line("0;;5;;1", "One."), Line("0;;;;1", "No picture field."), Line("0;;5;;1", "Next."), s_end);
        using var play = Start(script, run => run.Record.sceneState = 2);
        Assert.Equal(2, play.Scenario.lineIndex);
        Assert.True(play.WaitForTaps());
        Assert.Equal("No picture field.", play.Dialogs.dialogText!.Text);
        play.Advance();
        Assert.True(play.WaitForTaps());
        Assert.Equal("Next.", play.Dialogs.dialogText!.Text);
    }

    [Fact]
    public void The_first_picture_shows_without_transition_and_another_picture_with_one()
    {
        // CRLF line ends play like LF ones.
        var script = string.Join("\r\n", s_narration, Line("0;;5;;1", "Same picture."), Line("0;;7;left;1", "Another picture."), s_end) + "\r\n";
        using var play = Start(script);
        Assert.True(play.WaitForTaps());
        Assert.Equal(0, play.Scenario.transitionsPlayed);
        Assert.Equal(5, play.Stage.Background.shownPicture);
        Assert.Equal("The sea is calm.", play.Dialogs.dialogText!.Text);
        play.Advance();
        Assert.True(play.WaitForTaps());
        // The second line names picture 5 again, so no transition is counted for it.
        Assert.Equal(0, play.Scenario.transitionsPlayed);
        play.Advance();
        // Read before waiting for taps: the change from picture 5 to 7 counts its transition as
        // soon as the line is entered.
        Assert.Equal(1, play.Scenario.transitionsPlayed);
        Assert.True(play.WaitForTaps());
        Assert.Equal(7, play.Stage.Background.shownPicture);
        Assert.Equal("Another picture.", play.Dialogs.dialogText!.Text);
    }

    [Fact]
    public void The_percent_label_shows_the_line_share_of_the_script()
    {
        // 199 lines and the end line make 200. Index 37 gives 37 / 200 = 18.5, shown as 18%;
        // counting from 1 would give 38 / 200 = 19%.
        var lines = Enumerable.Repeat(Line("0;;5;center;1", "Line."), 199).Append(s_end).ToArray();
        using var play = Start(string.Join("\n", lines), run => run.Record.sceneState = 37);
        Assert.Equal("18%", play.Scenario.textProgressPercent!.Text);
    }

    [Fact]
    public void A_tap_while_the_options_are_open_changes_only_the_percent()
    {
        using var play = Start(Script(s_narration, Line("0;;5;;1", "Two."), s_end));
        Assert.True(play.WaitForTaps());
        // A choiceObject that is set means options are on screen. NextLine is called directly,
        // past the tap lock, to show that it refuses to move by itself.
        play.Scenario.choiceObject = new SceneObject("Options");
        play.Scenario.NextLine();
        Assert.Equal(0, play.Scenario.lineIndex);
        Assert.Equal("0%", play.Scenario.textProgressPercent!.Text);
    }

    [Fact]
    public void The_effect_step_takes_the_current_lines_field_9_not_the_next_ones()
    {
        // Counting from 0, the ninth field holds 2_300 on the first line and !1 on the second.
        // Reading one line ahead would give !1 already at the start.
        using var play = Start(Script(Line("0;;5;center;1;;;;;2_300", "Fog."), Line("0;;5;;1;;;;;!1", "Rain."), s_end));
        Assert.Equal("2_300", play.Scenario.effects!.lastEffectsText);
        play.Advance();
        Assert.Equal("!1", play.Scenario.effects.lastEffectsText);
    }

    [Fact]
    public void A_thousand_quest_lines_in_a_row_settle_without_nesting()
    {
        // The quest lines fill indexes 0 to 999, so the first line that can be shown is 1000. All
        // are passed in one go, which would nest a thousand calls deep if each line called the
        // next.
        var lines = Enumerable.Repeat(Line("quest;items;1"), 1000).Append(Line("0;;5;center;1", "Found it.")).Append(s_end);
        using var play = Start(string.Join("\n", lines));
        Assert.Equal(1000, play.Scenario.lineIndex);
        Assert.Equal(1000, play.Scenario.savedLine);
        Assert.True(play.Content.IsQuestObjectOn(1));
        // Every quest line must still take effect, even though they all switch on the same object.
        Assert.Equal(1000, play.QuestChanges.Count(c => c == (1, true)));
        Assert.True(play.WaitForTaps());
        Assert.Equal("Found it.", play.Dialogs.dialogText!.Text);
        // Effects are applied once, for the line play settles on, and not for the command lines
        // passed on the way.
        Assert.Equal(1, play.Scenario.effects!.applyCount);
        Assert.Empty(play.Errors);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("\n\n")]
    public void Without_a_script_or_a_line_play_stops_with_the_failure_panel(string? script)
    {
        // The script is also set through the content callback, so null reaches play as null. The
        // text "\n\n" is not empty but holds no line to play.
        using var play = Start(script!, content: c => c.ScriptText = script);
        Assert.True(play.Scenario.stopped);
        Assert.True(play.Stage.FailurePanel.ActiveSelf);
        Assert.Contains(play.Errors, e => e.Contains("Story A season 1 episode 1", StringComparison.Ordinal));
        Assert.Empty(play.BackgroundChanges);
        // A stopped scenario must ignore further calls, so no panel appears afterwards.
        play.Scenario.NextLine();
        Assert.Equal(0, play.Dialogs.panelsShown);
    }

    [Fact]
    public void Past_the_end_the_last_line_plays_and_the_index_comes_back_to_it()
    {
        using var play = Start("0;;5;center;1;;;;;;;Only line.", run => run.Record.sceneState = 4);
        Assert.Equal(0, play.Scenario.lineIndex);
        Assert.True(play.WaitForTaps());
        Assert.Equal("Only line.", play.Dialogs.dialogText!.Text);
        Assert.Contains(play.Errors, e => e.Contains("line 5 is outside the script", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_start_resets_the_pending_writes_count()
    {
        // The count is static and can outlive an episode. It is raised here and again in the
        // set-up callback, neither time finished, and must still be 0 once play has started.
        game_Data.BeginCountedWrite();
        using var play = Start(Script(s_narration, s_end), run => game_Data.BeginCountedWrite());
        Assert.Equal(0, game_Data._countDBProcessing);
    }

    [Fact]
    public void A_chain_of_command_lines_that_never_settles_stops_play_cleanly()
    {
        // A condition that always holds leads back to its own line.
        using var play = Start(Script(s_narration, Line("if;2;;"), s_end));
        play.Advance();
        Assert.True(play.Scenario.stopped);
        Assert.True(play.Stage.FailurePanel.ActiveSelf);
        Assert.Contains(play.Errors, e => e.Contains("the script loops", StringComparison.Ordinal));
        // Only the narration at index 0 ever reached the background; the looping condition must
        // leave no trace there.
        Assert.Equal([0], play.BackgroundChanges);
    }

    [Fact]
    public void A_line_keeping_its_picture_with_a_new_position_is_shown()
    {
        // Field 2 is empty but field 3 says left. A position alone is enough for the line to be
        // shown in place, with no look back for an earlier choice.
        using var play = Start(Script(s_narration, Line("0;;;left;1", "Looking left."), s_end));
        play.Advance();
        Assert.True(play.WaitForTaps());
        Assert.Equal("Looking left.", play.Dialogs.dialogText!.Text);
        Assert.Equal("left", play.Stage.Background.shownPosition);
    }
}
