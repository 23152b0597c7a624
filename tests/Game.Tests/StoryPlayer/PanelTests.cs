/*
 * Checks the dialog panel and what surrounds it: the tap lock, text measuring, panel size and
 * place, name plates, the heroine, the death text and the tap finger. Some tests play a script and
 * step time, others start a small one only to have a live Dialogs and then call ShowLine,
 * FitFontSize or PrepareText on it directly. Tap is a raw tap that the lock may refuse, while
 * Advance moves play on. SpriteRequests shows which panel picture was chosen for the measured
 * number of lines.
 */
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using static Storyloom.Game.Tests.StoryPlayer.PlayRun;

namespace Storyloom.Game.Tests.StoryPlayer;

public class PanelTests
{
    private static readonly string s_end = Line("end");

    [Fact]
    public void Two_quick_taps_advance_once()
    {
        using var play = Start(Script(Line("0;;5;center;1", "One."), Line("0;;5;;1", "Two."), Line("0;;5;;1", "Three."), s_end));
        Assert.True(play.WaitForTaps());
        play.Tap();
        // No frame passes between the two taps, so the second must find the lock already closed by
        // the first.
        play.Tap();
        play.StepSeconds(0.5f);
        Assert.Equal(1, play.Scenario.lineIndex);
        // More time passes to show that the second tap was dropped and not kept for later.
        play.StepSeconds(1f);
        Assert.Equal(1, play.Scenario.lineIndex);
        Assert.Equal("Two.", play.Dialogs.dialogText!.Text);
    }

    [Fact]
    public void A_tap_before_the_text_has_faded_in_does_nothing()
    {
        using var play = Start(Script(Line("0;;5;center;1", "One."), Line("0;;5;;1", "Two."), s_end));
        Assert.True(play.WaitForTaps());
        play.Advance();
        Assert.Equal(1, play.Scenario.lineIndex);
        // The line has already changed but its text is still fading in; the tap below falls into
        // that gap and must not lead to the end line.
        Assert.False(play.Dialogs.TapEnabled);
        play.Tap();
        play.StepSeconds(1f);
        Assert.Equal(1, play.Scenario.lineIndex);
        Assert.True(play.Dialogs.TapEnabled);
    }

    [Fact]
    public void A_text_with_markers_and_tags_is_measured_and_opened_in_the_frame_it_is_shown()
    {
        using var play = Start(Script(Line("0;;5;center;1", "One."), s_end));
        Assert.True(play.WaitForTaps());
        // Nothing is stepped after this call, so the checks below hold only if measuring and
        // opening happen inside it. The br tag becomes a line break and counts as a second line,
        // while i and b stay in the text.
        play.Dialogs.ShowLine("First <i>line</i><br>second <b>line</b>", ScriptWords.SystemWord, ScriptWords.Empty);
        Assert.True(play.Dialogs.panelOpen);
        Assert.Equal(2, play.Dialogs.measuredLines);
        Assert.Equal("First <i>line</i>\nsecond <b>line</b>", play.Dialogs.pendingText);
        Assert.Contains("ui/panel2", play.SpriteRequests);
    }

    [Fact]
    public void An_empty_text_counts_as_one_line()
    {
        using var play = Start(Script(Line("0;;5;center;1", ""), s_end));
        Assert.True(play.WaitForTaps());
        // An empty text would otherwise measure 0 lines and ask for a panel0 picture.
        Assert.Equal(1, play.Dialogs.measuredLines);
        Assert.Contains("ui/panel1", play.SpriteRequests);
        Assert.DoesNotContain("ui/panel0", play.SpriteRequests);
    }

    [Fact]
    public void Twelve_lines_use_the_ten_line_picture_and_150_units_more()
    {
        var text = string.Join("<br>", Enumerable.Range(1, 12).Select(i => "Line " + i));
        using var play = Start(Script(Line("0;;5;center;1", text), s_end));
        Assert.True(play.WaitForTaps());
        Assert.Equal(12, play.Dialogs.measuredLines);
        Assert.Contains("ui/panel10", play.SpriteRequests);
        // The height grows by 60 a line up to ten lines, then adds a fixed 150: 200 + 600 + 150 =
        // 950 for these twelve.
        Assert.Equal(200 + 60 * 10 + 150, play.Dialogs.positionDialog!.SizeDelta.Y);
    }

    /// <summary>
    /// The longest word decides: 24 letters change nothing, 25 take off 4 and 30 take off 8, with a
    /// second word of 26 adding nothing. For 80 letters the cut stops at 30, half of the base size
    /// 60.
    /// </summary>
    [Theory]
    [InlineData(24, 0, 0)]
    [InlineData(30, 26, 8)]
    [InlineData(25, 0, 4)]
    [InlineData(80, 0, 30)]
    public void Long_words_shrink_the_font_but_never_below_half(int first, int second, int reduction)
    {
        using var play = Start(Script(Line("0;;5;center;1", "x"), s_end));
        var text = new string('a', first) + " short " + (second > 0 ? new string('b', second) : "");
        Assert.Equal(60, play.Dialogs.baseFontSize);
        Assert.Equal(60 - reduction, play.Dialogs.FitFontSize(text));
    }

    /// <summary>
    /// Width over height is 0.75 in the first row and 0.5 in the second, and the panel moves from
    /// -200 to 200 between them.
    /// </summary>
    [Theory]
    [InlineData(750, 1000, -200)]
    [InlineData(500, 1000, 200)]
    public void The_hint_panel_stands_by_the_screen_aspect(int width, int height, float y)
    {
        using var play = Start(Script(Line("hint;;5;center;1", "Turn the rings."), s_end), screen: (width, height));
        play.Dialogs.ShowLine("Turn the rings.", ScriptWords.HintKeyword, ScriptWords.Empty);
        Assert.Equal(y, play.Dialogs.positionDialog!.AnchoredPosition.Y);
        Assert.True(play.Dialogs.hintStyle);
        Assert.Contains("ui/hint1", play.SpriteRequests);
    }

    [Fact]
    public void The_heroine_stays_between_her_lines_and_leaves_after_the_last()
    {
        var script = Script(Line("1;1;5;center;1", "Hello."), Line("1;2;5;;1", "Still me."), Line("0;;5;;1", "Narration."), s_end);
        using var play = Start(script);
        Assert.True(play.WaitForTaps());
        Assert.Equal(1, play.Content.CurrentEmotion);
        Assert.Equal("Lena", play.Dialogs.shownName);
        play.Advance();
        // Read right after the step to her second line, when a hide between the two would already
        // have been counted.
        Assert.Equal(0, play.Stage.Heroine.hideCount);
        Assert.Equal(1, play.Scenario.lineIndex);
        play.Advance();
        // The hide starts with the tap that leaves her last line; the narration comes only after
        // it, so the index is read after waiting.
        Assert.Equal(1, play.Stage.Heroine.hideCount);
        // Her hide clip ends before the next line comes.
        Assert.True(play.WaitForTaps());
        Assert.Equal(2, play.Scenario.lineIndex);
        Assert.Equal("", play.Dialogs.shownName);
    }

    [Fact]
    public void A_side_character_line_shows_its_plate_on_its_side()
    {
        var script = Script(Line("!2,i;smile;5;center;1", "Leave her alone."), Line("3;?neutral;5;;1", "Who, me?"), s_end);
        using var play = Start(script);
        Assert.True(play.WaitForTaps());
        Assert.Equal("Marco", play.Dialogs.shownName);
        Assert.True(play.Scenario.speakerLeft);
        Assert.True(play.Dialogs.italic);
        // A negative x puts the name plate left of the centre, matching speakerLeft.
        Assert.True(play.Dialogs.nameMenu!.Rect().AnchoredPosition.X < 0);
        // Placed by Marco's record: (600 - 10) × 2.96 × the body layer's scale - 1250.
        float scale = play.Stage.Character.figure!.Transform.GetChild(0).LocalScale.Y;
        Assert.Equal(590 * 2.96f * scale - 1250, play.Dialogs.positionDialog!.AnchoredPosition.Y, 2);
        play.Advance();
        Assert.True(play.WaitForTaps());
        Assert.Equal("", play.Dialogs.shownName);
        // The second speaker has no name to show, so the plate of the line before must be hidden
        // and not left standing.
        Assert.False(play.Dialogs.nameMenu!.ActiveSelf);
    }

    /// <summary>
    /// The default names are a comma list in which blank entries count for nothing. An empty player
    /// name leaves the text as it is, and br still becomes a line break.
    /// </summary>
    [Theory]
    [InlineData("Ann", ",Lena", "Lena waves.", "Ann waves.")]
    [InlineData("Ann", "Lena, ,Lenochka", "Lenochka and Lena.", "Ann and Ann.")]
    [InlineData("", "Lena", "Lena waves.", "Lena waves.")]
    [InlineData("Ann", "Lena", "Lena<br>waves.", "Lena\nwaves.")]
    [InlineData("Lena", "Lena", "Lena waves.", "Lena waves.")]
    public void The_heroines_default_names_become_the_players_name(string player, string defaults, string text, string shown)
    {
        using var play = Start(Script(Line("0;;5;center;1", "x"), s_end), content: c =>
        {
            c.PlayerName = player;
            // Fields are split by semicolons, and the default names are the last one. The record
            // must be set before play starts, so it goes through the content callback.
            c.Characters[1] = "560;0;heroine;Лена;" + defaults;
        });
        Assert.Equal(shown, play.Dialogs.PrepareText(text));
    }

    [Fact]
    public void A_death_text_comes_after_two_seconds_and_its_tap_steps_on_without_a_pearl_roll()
    {
        var script = Script(Line("0;;5;center;1", "The railing."), Line("death", "You fell."), Line("0;;5;;1", "Try again."), s_end);
        using var play = Start(script);
        play.Advance();
        Assert.True(play.Stage.DeathBackground.ActiveSelf);
        // The death line is at index 1 but the saved position is already 2, so a player who leaves
        // now comes back after the death.
        Assert.Equal(2, play.Scenario.savedLine);
        Assert.Contains(2, play.Positions);
        play.StepSeconds(1.5f);
        Assert.NotEqual("You fell.", play.Dialogs.pendingText);
        // 1.5 and 0.6 seconds make 2.1, just past the two-second delay; the check before it shows
        // the text was not there early.
        play.StepSeconds(0.6f);
        Assert.Equal("You fell.", play.Dialogs.pendingText);
        Assert.True(play.Dialogs.hintStyle);
        // Kept before the tap, because ordinary lines may have rolled already; only the difference
        // across this tap matters.
        int rolls = play.Scenario.hiddenGemManager!.rolls;
        play.Advance();
        Assert.Equal(2, play.Scenario.lineIndex);
        Assert.Equal(rolls, play.Scenario.hiddenGemManager.rolls);
    }

    [Fact]
    public void The_finger_shows_after_ten_seconds_without_a_tap()
    {
        using var play = Start(Script(Line("0;;5;center;1", "Wait."), Line("0;;5;;1", "Next."), s_end));
        var finger = play.Scenario.TapFinger!;
        Assert.True(finger.armed);
        play.StepSeconds(9f);
        Assert.False(finger.finger!.ActiveSelf);
        // 9 seconds are still under the limit of ten, and 1.2 more make 10.2, so the two checks
        // stand close on either side of it.
        play.StepSeconds(1.2f);
        Assert.True(finger.finger.ActiveSelf);
        play.Advance();
        Assert.False(finger.finger.ActiveSelf);
    }
}
