/*
 * Checks that a bad script field is reported and play carries on. The tests put a malformed line
 * between good ones, open on it or advance to it, and compare the recorded errors with the
 * expected place: line number from 1, the line's first field in brackets, then the field number
 * from 0. They also check that a bad value changes nothing it would have set.
 */
using static Storyloom.Game.Tests.StoryPlayer.PlayRun;

namespace Storyloom.Game.Tests.StoryPlayer;

public class MalformedLineTests
{
    /// <summary>
    /// Gives the scene a valid picture, position and music before the malformed line, so that line
    /// has a state to keep.
    /// </summary>
    private static readonly string s_narration = Line("0;;5;center;1", "Morning.");
    private static readonly string s_after = Line("0;;5;;1", "After.");
    private static readonly string s_end = Line("end");

    /// <summary>
    /// Each row spoils one field and names it in the error. In "1;x;5;center;1" the x is field 1,
    /// so the message quotes "1" as the head and x as the emotion.
    /// </summary>
    [Theory]
    [InlineData("1;x;5;center;1", "Bad emotion.", "(\"1\"), field 1: heroine emotion \"x\"")]
    [InlineData("0;;5;center;zz", "Bad music.", "(\"0\"), field 4: music \"zz\"")]
    [InlineData("0;;5;center;1;bell", "Bad sound.", "(\"0\"), field 5: sound \"bell\"")]
    [InlineData("0;;5;center;1;;rain", "Bad loop.", "(\"0\"), field 6: looped sound \"rain\"")]
    [InlineData("77;smile;5;center;1", "Bad speaker.", "(\"77\"), field 0: speaker \"77\"")]
    [InlineData("0;;5;sideways;1", "Bad position.", "(\"0\"), field 3: position \"sideways\"")]
    public void A_malformed_field_is_named_and_the_line_still_plays(string head, string text, string error)
    {
        using var play = Start(Script(s_narration, Line(head, text), s_after, s_end), run => run.Record.sceneState = 1);
        Assert.True(play.WaitForTaps());
        Assert.Equal(text, play.Dialogs.dialogText!.Text);
        Assert.Contains(play.Errors, e => e.StartsWith("Script Story A season 1 episode 1, line 2 ", StringComparison.Ordinal) && e.Contains(error, StringComparison.Ordinal));
        play.Advance();
        Assert.True(play.WaitForTaps());
        Assert.Equal("After.", play.Dialogs.dialogText.Text);
    }

    [Fact]
    public void A_bad_emotion_or_music_leaves_them_as_they_were()
    {
        using var play = Start(Script(Line("1;3;5;center;4", "Fine."), Line("1;x;5;;zz", "Bad."), s_end));
        play.Advance();
        Assert.True(play.WaitForTaps());
        Assert.Equal(3, play.Content.CurrentEmotion);
        // Distinct folds repeated requests for the same music, so the check is that nothing other
        // than music 4 was ever asked for.
        Assert.Equal(["music 4"], play.Audio.Calls.Where(c => c.StartsWith("music", StringComparison.Ordinal)).Distinct());
    }

    [Fact]
    public void A_bad_quest_index_switches_nothing_and_the_next_line_plays()
    {
        using var play = Start(Script(s_narration, Line("quest;items;99"), s_after, s_end));
        play.Advance();
        // One Advance leads from index 0 to 2: the quest line is passed without a tap of its own,
        // as a valid one would be.
        Assert.Equal(2, play.Scenario.lineIndex);
        Assert.Empty(play.QuestChanges);
        Assert.Contains(play.Errors, e => e.Contains("line 2 (\"quest\"), field 2: quest object \"99\"", StringComparison.Ordinal));
        Assert.True(play.WaitForTaps());
        Assert.Equal("After.", play.Dialogs.dialogText!.Text);
    }

    [Fact]
    public void A_short_line_is_named_and_reads_its_missing_fields_as_empty()
    {
        // "0;;5" splits into fields 0, 1 and 2, so field 3 is the first one missing and is the one
        // named.
        using var play = Start(Script(s_narration, "0;;5", s_after, s_end), run => run.Record.sceneState = 1);
        Assert.Contains(play.Errors, e => e.Contains("line 2 (\"0\"), field 3: the line has 3 fields", StringComparison.Ordinal));
        Assert.True(play.WaitForTaps());
        play.Advance();
        Assert.Equal(2, play.Scenario.lineIndex);
    }

    [Fact]
    public void Malformed_lines_write_nothing_beyond_what_played()
    {
        // One line carries three faults: emotion x, music zz and sound bell.
        using var play = Start(Script(s_narration, Line("1;x;5;center;zz;bell", "Bad."), s_after, s_end));
        play.Advance();
        play.Advance();
        Assert.True(play.WaitForTaps());
        // Each line is entered exactly once and in order; a retry or a skip caused by the faults
        // would change this list.
        Assert.Equal([0, 1, 2], play.BackgroundChanges);
        Assert.False(play.Scenario.stopped);
    }
}
