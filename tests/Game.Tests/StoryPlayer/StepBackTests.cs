/*
 * Checks when the play scene offers its step-back button and what pressing it does, on scripts of
 * two to four lines built with PlayRun. The two theories reopen a story at line index 1 by setting
 * sceneState, then look at the button after a given command or a given previous line. The facts
 * play on with Advance and compare lineIndex, the shown text and the button's state. Line indexes
 * count from 0, and each test waits for the tap lock to open first, because that marks the line as
 * ready.
 */
using Commands;
using GameLogic;
using Storyloom.Engine;
using static Storyloom.Game.Tests.StoryPlayer.PlayRun;

namespace Storyloom.Game.Tests.StoryPlayer;

public class StepBackTests
{
    private static readonly string s_start = Line("0;;5;center;1", "Start.");
    private static readonly string s_after = Line("0;;5;;1", "After.");
    private static readonly string s_end = Line("end");

    /// <summary>
    /// The control sits on the same scene object as the ScenarioControl, as do the Keywords and
    /// PlayerName components used below.
    /// </summary>
    private static ButtonBackControl Back(PlayRun play) => play.Scenario.GetComponent<ButtonBackControl>()!;

    /// <summary>Plays on from the command line until line 2 shows, answering what the command asks for: taps,
    /// the entry panels' confirm buttons.</summary>
    private static void PlayToLine2(PlayRun play)
    {
        var keywords = play.Scenario.GetComponent<Keywords>()!;
        var name = play.Scenario.GetComponent<PlayerName>()!;
        // Both conditions are needed: lineIndex can already be 2 while the line isn't ready for
        // taps. Twenty rounds only bound the loop, and the asserts after it decide the result.
        for (int i = 0; i < 20 && !(play.Scenario.lineIndex == 2 && play.Dialogs.TapEnabled); i++)
        {
            play.Run.Engine.StepUntil(() => play.Dialogs.TapEnabled || keywords.keywordPanel.IsShown || name.PReadName.IsShown, 900);
            if (keywords.keywordPanel.IsShown) keywords.keywordPanel.confirm!.OnClick.Invoke();
            else if (name.PReadName.IsShown) name.PReadName.confirm!.OnClick.Invoke();
            else if (play.Scenario.lineIndex != 2) play.Tap();
            // Half a second outlasts the 0.4 s closing of the dialog panel, so the next round sees
            // the state after the tap or confirm.
            play.StepSeconds(0.5f);
        }
        // Also covers a loop that ran out of rounds, which would otherwise let a test inspect the
        // button on the wrong line.
        Assert.True(play.WaitForTaps());
        Assert.Equal(2, play.Scenario.lineIndex);
    }

    [Theory]
    [InlineData("0;;5;;1", true)]
    [InlineData("3;smile;5;;1", true)]
    [InlineData("hint;;5;;1", true)]
    [InlineData("if;3", false)]
    [InlineData("quest;items;0", false)]
    [InlineData("codeword;cafename", false)]
    [InlineData("playername", false)]
    [InlineData("minigame;hidden;1", false)]
    [InlineData("death", false)]
    [InlineData("scene;;7;center", false)]
    public void The_button_after_each_kind_of_command(string command, bool offered)
    {
        // With sceneState 1 play begins on the command itself and s_start is never shown. The
        // table row is there for the codeword case, whose key is cafename.
        using var play = Start(Script(s_start, Line(command, "Middle."), s_after, s_end), run => run.Record.sceneState = 1,
            content => content.CodeWordTable = "cafename|Кафе|Café\n");
        PlayToLine2(play);
        Assert.Equal(offered, Back(play).Visible);
    }

    /// <summary>
    /// The spaced and comma-suffixed rows matter because a keyword is field 0 up to its first
    /// comma, trimmed: " if , x " must count as "if".
    /// </summary>
    [Theory]
    [InlineData("0;;5;;1", true)]
    [InlineData("if;3", false)]
    [InlineData(" if , x ;3", false)]
    [InlineData("quest;items;0", false)]
    [InlineData(" quest ,a;items;0", false)]
    [InlineData("minigame;hidden;1", false)]
    [InlineData("minigame , b;hidden;1", false)]
    public void A_previous_condition_quest_object_or_mini_game_line_hides_it_however_written(string previous, bool offered)
    {
        // Reopened on line 1 with no saved position: only the previous line's keyword decides.
        using var play = Start(Script(Line(previous, ""), Line("0;;5;center;1", "Here."), s_end), run => run.Record.sceneState = 1);
        Assert.True(play.WaitForTaps());
        Assert.Equal(1, play.Scenario.lineIndex);
        Assert.Equal(offered, Back(play).Visible);
    }

    [Fact]
    public void The_first_line_of_an_episode_offers_no_step_back()
    {
        using var play = Start(Script(s_start, s_after, s_end));
        Assert.True(play.WaitForTaps());
        Assert.False(Back(play).Visible);
    }

    [Fact]
    public void Stepping_back_shows_the_previous_line_again_and_the_next_tap_returns()
    {
        using var play = Start(Script(s_start, s_after, s_end));
        play.Advance();
        Assert.True(play.WaitForTaps());
        var back = Back(play);
        Assert.True(back.Visible);
        back.buttonBack!.OnClick.Invoke();
        // The press disables the button at once, before any frame is stepped, so a second click
        // can't step back twice.
        Assert.False(back.buttonBack.Interactable);
        Assert.True(play.WaitForTaps());
        Assert.Equal(0, play.Scenario.lineIndex);
        Assert.Equal("Start.", play.Dialogs.dialogText!.Text);
        Assert.False(play.Scenario.repeatLine);
        Assert.False(back.Visible);
        play.Advance();
        Assert.True(play.WaitForTaps());
        Assert.Equal(1, play.Scenario.lineIndex);
        Assert.Equal("After.", play.Dialogs.dialogText.Text);
        Assert.True(back.Visible && back.buttonBack.Interactable);
    }

    [Fact]
    public void Back_pressed_while_a_tap_is_moving_the_story_on_does_nothing()
    {
        using var play = Start(Script(s_start, s_after, Line("0;;5;;1", "Third."), s_end));
        play.Advance();
        Assert.True(play.WaitForTaps());
        var back = Back(play);
        play.Tap();
        // Two frames are enough for the tap to close the lock but not for the next line to appear,
        // which puts the press in the middle of the advance.
        play.Run.Engine.Step(2);
        Assert.False(play.Dialogs.TapEnabled);
        // Called directly, not through the button, so that StepBack itself has to refuse. The
        // story then lands on index 2, not back on 0.
        back.StepBack();
        Assert.True(play.WaitForTaps());
        Assert.Equal(2, play.Scenario.lineIndex);
        Assert.Equal("Third.", play.Dialogs.dialogText!.Text);
        Assert.False(play.Scenario.repeatLine);
    }

    [Fact]
    public void Stepping_back_from_a_view_line_to_a_normal_line_switches_view_mode_off_before_the_tap()
    {
        using var play = Start(Script(s_start, Line("0;;5;view;1", "Panorama."), s_end));
        play.Advance();
        Assert.True(play.WaitForTaps());
        Assert.True(play.Stage.Background._isView);
        var back = Back(play);
        Assert.True(back.Visible);
        back.StepBack();
        // Checked before any frame is stepped: view mode has to end within StepBack, not when the
        // previous line is shown or tapped.
        Assert.False(play.Stage.Background._isView);
        Assert.True(play.WaitForTaps());
        Assert.Equal(0, play.Scenario.lineIndex);
        Assert.Equal("Start.", play.Dialogs.dialogText!.Text);
    }
}
