/*
 * Runs short scripts through the story player and checks which command a line reaches and what
 * state it leaves behind. The dispatch tests start a script, move on with Advance or a tap, let
 * time pass for transitions, then compare recorded changes with the scenario's live state. Script
 * positions count from zero, while messages about a line count from one. The leaving test follows
 * the way out from the end screen to the boot scene, which a pending counted write holds back.
 */
using Commands;
using Core;
using GameLogic;
using Storyloom.Engine;
using static Storyloom.Game.Tests.StoryPlayer.PlayRun;

namespace Storyloom.Game.Tests.StoryPlayer;

public class DispatchTests
{
    private static readonly string s_end = Line("end");
    private static readonly string s_narration = Line("0;;5;center;1", "Morning.");

    /// <summary>
    /// Outcomes a test can observe: Asked means an entry panel is open and the story stands still,
    /// Skipped that the line only logs a warning and the story goes on.
    /// </summary>
    public enum Ran { Dialogue, Hint, End, Death, Feedback, Asked, Skipped }

    /// <summary>
    /// Each outcome is checked in both directions, so a row also fails when a second command runs.
    /// The first field is trimmed, as " hint " shows, and an unknown speaker still plays as
    /// dialogue but reports an error.
    /// </summary>
    [Theory]
    [InlineData("!2,i;smile;5;center;1", Ran.Dialogue)]
    [InlineData("0;;5;center;1", Ran.Dialogue)]
    [InlineData("1;-1;5;center;1", Ran.Dialogue)]
    [InlineData("nonsense;;5;center;1", Ran.Dialogue)]
    [InlineData(" hint ;;5;center;1", Ran.Hint)]
    [InlineData("end", Ran.End)]
    [InlineData("death", Ran.Death)]
    [InlineData("feedback", Ran.Feedback)]
    [InlineData("codeword;cafename", Ran.Asked)]
    [InlineData("playername", Ran.Asked)]
    [InlineData("outfit;;dress;1", Ran.Skipped)]
    [InlineData("saveoutfit;Clothes", Ran.Skipped)]
    public void Each_keyword_reaches_its_command(string head, Ran expected)
    {
        // The tested line has index 0 and the narration index 1. Background changes are recorded
        // by line index, so a skipped line that runs on into the narration adds 1, not 0.
        using var play = Start(Script(Line(head, "Text."), s_narration, s_end));
        // Long enough for the end screen, which appears only after a second.
        play.StepSeconds(2.5f);
        Assert.Equal(expected is Ran.Dialogue or Ran.Hint, play.BackgroundChanges.Contains(0));
        Assert.Equal(expected == Ran.Hint, play.Audio.Calls.Contains("ui 1"));
        Assert.Equal(expected == Ran.End, play.Stage.EndScreen.ActiveSelf);
        Assert.Equal(expected == Ran.Death, play.Stage.DeathBackground.ActiveSelf);
        Assert.Equal(expected == Ran.Feedback, play.Stage.FeedbackPanel.ActiveSelf);
        bool asked = play.Scenario.GetComponent<Keywords>()!.keywordPanel.IsShown || play.Scenario.GetComponent<PlayerName>()!.PReadName.IsShown;
        Assert.Equal(expected == Ran.Asked, asked);
        if (expected == Ran.Asked) Assert.Equal(0, play.Scenario.lineIndex);
        if (expected == Ran.Skipped)
        {
            Assert.Equal(1, play.Scenario.lineIndex);
            Assert.Contains(play.Logs.At(LogLevel.Warning), w => w.Contains("line 1 (", StringComparison.Ordinal) && w.Contains("not built yet", StringComparison.Ordinal));
        }
        if (head.StartsWith("nonsense", StringComparison.Ordinal))
            Assert.Contains(play.Errors, e => e.Contains("speaker \"nonsense\"", StringComparison.Ordinal));
        else Assert.Empty(play.Errors);
    }

    /// <summary>
    /// The first two lines share speaker 3, and the change from smile to sad does not matter, so
    /// nobody is hidden between them. Moving on to speaker 1 hides the side character once.
    /// </summary>
    [Fact]
    public void Side_characters_stay_on_stage_between_lines_of_the_same_stage()
    {
        var script = Script(Line("3;smile;5;center;1", "One."), Line("3;sad;5;;1", "Two."), Line("1;1;5;;1", "Me."), Line("1;-1;5;;1", "Inner."), s_end);
        using var play = Start(script);
        Assert.True(play.Scenario.sameAsNext);
        play.Advance();
        Assert.Equal(0, play.Stage.Character.hideCount);
        Assert.False(play.Scenario.sameAsNext);
        play.Advance();
        Assert.Equal(1, play.Stage.Character.hideCount);
        Assert.True(play.WaitForTaps());
        // A heroine line before an inner-voice line: she leaves first.
        Assert.Equal(2, play.Scenario.lineIndex);
        Assert.False(play.Scenario.sameAsNext);
    }

    [Fact]
    public void The_last_line_without_a_final_break_has_no_next_stage()
    {
        // Joined by hand so that no line break follows the last line. The saved sceneState of 1
        // starts the run there, where looking ahead finds no further line.
        using var play = Start(string.Join("\n", s_narration, Line("0;;5;;1", "Last.")), run => run.Record.sceneState = 1);
        Assert.False(play.Scenario.sameAsNext);
        Assert.True(play.WaitForTaps());
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void A_view_line_does_not_move_the_resume_line()
    {
        using var play = Start(Script(s_narration, Line("0;;5;view;1", "Panorama."), Line("0;;5;;1", "After."), s_end));
        play.Advance();
        Assert.Equal(1, play.Scenario.lineIndex);
        Assert.Equal([0], play.BackgroundChanges);
        Assert.False(play.Scenario.TapFinger!.armed);
        play.Advance();
        // The pans run first; the next line follows them without a tap.
        Assert.True(play.WaitForTaps());
        Assert.Equal([0, 2], play.BackgroundChanges);
    }

    [Fact]
    public void A_pending_quest_object_goes_off_at_the_next_line_unless_a_quest_line_keeps_it()
    {
        var script = Script(s_narration, Line("0;;5;;1", "Next."), Line("quest;items;2"), Line("0;;5;;1", "Kept."), s_end);
        // Object 2, the third entry, starts switched on, so switching it off is a visible change.
        using var play = Start(script, content: c => c.QuestObjectsOn = [false, false, true]);
        var quest = play.Scenario.QuestObjects!;
        quest.pendingObject = 2;
        play.Advance();
        Assert.Contains((2, false), play.QuestChanges);
        Assert.False(play.Content.IsQuestObjectOn(2));
        // -1 means that no object is pending.
        Assert.Equal(-1, quest.pendingObject);

        quest.pendingObject = 2;
        play.QuestChanges.Clear();
        // One step runs the quest line at index 2 and goes straight on to index 3. The only change
        // recorded is object 2 going on, so it was not switched off in between.
        play.Advance();
        Assert.Equal(3, play.Scenario.lineIndex);
        Assert.Equal([(2, true)], play.QuestChanges);
        Assert.True(play.Content.IsQuestObjectOn(2));
        // The saved position is the quest line's successor, not where the chain went on.
        Assert.Equal(3, play.Scenario.savedLine);
    }

    [Fact]
    public void A_scene_picture_is_recorded_and_waits_for_a_tap_that_goes_straight_on()
    {
        var script = Script(s_narration, Line("scene;Type;22;center"), Line("0;;6;center;1", "After the picture."), s_end);
        // The scene line's type and number make up the picture's name, with the type in lower
        // case: Type and 22 give bg22_type_0.
        using var play = Start(script, bundle: b => b.WithPicture("bg22_type_0", 1200, 1000));
        play.Advance();
        Assert.Equal([("22", "Type")], play.Jumps);
        // Position 2, the line after the picture, is recorded while the picture is still on show.
        Assert.Contains(2, play.Positions);
        Assert.True(play.Scenario.artScene);
        Assert.True(play.WaitForTaps());
        Assert.Equal(22, play.Stage.Background.shownPicture);
        Assert.Equal("bg22_type_0", play.Stage.Background.shownSprite);
        play.Tap();
        play.StepSeconds(2f);
        Assert.Equal(2, play.Scenario.lineIndex);
        Assert.False(play.Scenario.artScene);
        Assert.True(play.WaitForTaps());
        Assert.Equal("After the picture.", play.Dialogs.dialogText!.Text);
    }

    /// <summary>
    /// The third field is a number and a kind split by a slash. 1/loop records picture 1; x is no
    /// decimal number and spin no known kind, so those record nothing and report an error, yet the
    /// text still shows.
    /// </summary>
    [Theory]
    [InlineData("0;;1/loop;center;1", "1", true)]
    [InlineData("0;;x/loop;center;1", null, false)]
    [InlineData("0;;1/spin;center;1", null, false)]
    public void Video_kinds_record_only_decimal_picture_numbers(string head, string? recorded, bool clean)
    {
        using var play = Start(Script(s_narration, Line(head, "Over the video."), s_end));
        play.Advance();
        Assert.Equal(recorded is null ? [] : [(recorded, "")], play.Jumps);
        Assert.True(play.WaitForTaps());
        Assert.Equal("Over the video.", play.Dialogs.dialogText!.Text);
        Assert.Equal(clean, !play.Errors.Any(e => e.Contains("field 2", StringComparison.Ordinal)));
        if (!clean) Assert.Contains(play.Errors, e => e.Contains("line 2", StringComparison.Ordinal) && e.Contains("field 2", StringComparison.Ordinal));
    }

    [Fact]
    public void The_end_waits_one_second_of_real_time_even_with_game_time_stopped()
    {
        using var play = Start(Script(Line("end")));
        // With game time stopped, only a wait on real time can finish. 0.8 seconds is too short;
        // 0.3 more makes 1.1 and passes the second.
        GameTime.TimeScale = 0;
        play.StepSeconds(0.8f);
        Assert.False(play.Stage.EndScreen.ActiveSelf);
        play.StepSeconds(0.3f);
        Assert.True(play.Stage.EndScreen.ActiveSelf);
        // The time scale is static, so it is set back for whatever runs next.
        GameTime.TimeScale = 1;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_feedback_panel_the_next_line_shows_once(bool yes)
    {
        using var play = Start(Script(s_narration, Line("feedback"), Line("0;;5;;1", "Thanks."), s_end));
        play.Advance();
        Assert.True(play.Stage.FeedbackPanel.ActiveSelf);
        Assert.False(play.Dialogs.TapEnabled);
        // Counted while the feedback panel is open, so exactly one more afterwards proves that the
        // next line was not shown twice.
        int shown = play.Dialogs.panelsShown;
        var feedback = play.Scenario.GetComponent<FeedbackCommand>()!;
        if (yes) feedback.ButtonYes(); else feedback.ButtonNo();
        play.StepSeconds(2.5f);
        Assert.False(play.Stage.FeedbackPanel.ActiveSelf);
        Assert.Equal(2, play.Scenario.lineIndex);
        Assert.Equal(shown + 1, play.Dialogs.panelsShown);
        // Yes opens one page, the store's; No opens none.
        Assert.Equal(yes ? 1 : 0, play.Run.Engine.OpenedUrls.Count);
        if (yes) Assert.StartsWith(FeedbackCommand.StorePagePrefix, play.Run.Engine.OpenedUrls[0].ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_wardrobe_command_runs_its_cycle_and_goes_on_to_the_next_line()
    {
        using var play = Start(Script(s_narration, Line("wardrobe"), Line("0;;8;center;1", "Dressed."), s_end));
        play.Advance();
        Assert.Contains(2, play.Positions);
        Assert.True(play.Scenario.GetComponent<OpenWardrobeCommand>()!.wardrobeOpened);
        play.StepSeconds(4f);
        Assert.Equal(2, play.Scenario.lineIndex);
        Assert.Equal(1, play.Stage.Heroine.appearCount);
        Assert.Equal(2, play.Scenario.transitionsPlayed);
        Assert.Equal(8, play.Stage.Background.shownPicture);
        Assert.True(play.WaitForTaps());
        Assert.Equal("Dressed.", play.Dialogs.dialogText!.Text);
    }
}

public class LeavingTests
{
    [Fact]
    public void Continue_waits_for_pending_writes_then_lets_the_audio_go_and_loads_the_boot_scene()
    {
        using var play = PlayRun.Start(PlayRun.Script(PlayRun.Line("end")));
        // The marker object makes the loaded boot scene recognisable by name.
        Scenes.Register(PlayExit.BootSceneIndex, "Boot", _ => new SceneObject("Boot marker"));
        var audio = new SceneObject("Audio");
        // An object kept across loads survives the scene change, so the audio manager is gone at
        // the end only if leaving released it.
        World.KeepAcrossLoads(audio);
        audio.AddComponent<Audio.AudioManager>();
        int left = 0;
        void OnLeaving() => left++;
        PlayExit.Leaving += OnLeaving;
        try
        {
            play.StepSeconds(1.2f);
            Assert.True(play.Stage.EndScreen.ActiveSelf);
            // Stands for a save still under way. Half a second after Continue, Leaving must not
            // have fired and the story must still be loaded; ending the write lets the exit finish
            // within three steps.
            var write = game_Data.BeginCountedWrite();
            play.Stage.EndScreen.GetComponent<UI.EndScreenContoller>()!.ContinueGame();
            play.StepSeconds(0.5f);
            Assert.Equal(0, left);
            Assert.NotNull(World.Find("Story"));
            game_Data.EndCountedWrite(write);
            play.Run.Step(3);
            Assert.Equal(1, left);
            Assert.Null(World.Find("Story"));
            Assert.NotNull(World.Find("Boot marker"));
            Assert.False(Audio.AudioManager.HasInstance);
        }
        finally
        {
            // The event is static, so a handler left behind would keep counting in later tests.
            PlayExit.Leaving -= OnLeaving;
        }
    }
}
