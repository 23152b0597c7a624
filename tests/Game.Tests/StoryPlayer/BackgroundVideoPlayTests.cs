/*
 * Plays short scripts on the stage with the engine's own video player and the sample pack's files,
 * and checks text, taps, blackout, sound and picture around looped and one-shot videos. Start
 * builds the run and makes fetches fail unless a test supplies its own routine. Place copies a
 * sample file to where the player looks for it, so a test that leaves Place out takes the
 * missing-file path. The lineIndex values in the asserts are 0-based positions in the script, with
 * the opening line at 0.
 */
using System.Collections;
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Game.Tests.StoryData;
using static Storyloom.Game.Tests.StoryPlayer.PlayRun;

namespace Storyloom.Game.Tests.StoryPlayer;

/// <summary>The sample pack's frame-sequence videos played on the stage by the engine's player.</summary>
public class BackgroundVideoPlayTests
{
    // The sample's video lines: Midnight Sonata's clockwork loop and Harbour Lights' one-shot beacon.
    private static readonly string s_loop = Line("0;;1/loop;center;3;;;;;!2,3", "Above the stage turns the clockwork.");
    /// <summary>
    /// Names the same video as s_loop, number 1, so moving from one line to the other must leave
    /// the playback running.
    /// </summary>
    private static readonly string s_loopAgain = Line("0;;1/loop;center;3", "The clockwork turns on.");
    private static readonly string s_once = Line("0;;2/once;center;1;;2;;;2_300", "After the gala Lena walks down to the pier.");
    private static readonly string s_narration = Line("0;;5;center;1", "Morning.");
    private static readonly string s_after = Line("0;;1;right;1", "The next morning.");
    private static readonly string s_end = Line("end");

    private static string SampleVideo(int story, int number) =>
        Path.Combine(StoryFixtures.AssetsRoot(), "Stories", $"Story{story}", "Videos", $"{number}.video");

    /// <summary>Puts a sample video where the game keeps its videos.</summary>
    private static void Place(int story, int number)
    {
        // The target depends on the number alone, not on the story, so video 1 of story 1 and
        // video 1 of story 2 would share one path; overwrite lets the later copy win.
        var path = BackgroundNames.VideoPath(number);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(SampleVideo(story, number), path, overwrite: true);
    }

    private static BackgroundVideo Video(PlayRun play) => Assert.IsType<BackgroundVideo>(play.Stage.Background.videoPlayer);

    /// <summary>
    /// Returns a run whose video player is already set up. The setup action comes last, so a
    /// fetchVideo it assigns replaces the failing default; resumeAt goes into the record as the
    /// 0-based line to open on.
    /// </summary>
    private static PlayRun Start(string script, int music = 1, Action<BackgroundVideo>? setup = null, int resumeAt = 0)
    {
        var play = PlayRun.Start(script, run => run.Record.sceneState = resumeAt);
        game_Data.musicOn = music;
        var video = Video(play);
        // No server in these runs: a missing video is "fetched" by the test's own routine.
        video.fetchVideo = (_, done) => Fail(done, "no server here");
        setup?.Invoke(video);
        return play;
    }

    private static IEnumerator Fail(Action<string?> done, string reason)
    {
        // Waiting a frame makes the failure arrive while the fetch is under way, not in its first
        // step.
        yield return null;
        done(reason);
    }

    [Fact]
    public void A_looped_video_shows_its_text_at_once_under_a_blackout_that_lifts_when_it_plays()
    {
        using var play = Start(Script(s_narration, s_loop, s_loopAgain, s_end));
        Place(2, 1);
        var video = Video(play);
        play.Advance();
        // The line's text comes with the line; the blackout covers the video until it plays.
        Assert.True(play.WaitForTaps(60));
        Assert.Equal("Above the stage turns the clockwork.", play.Dialogs.dialogText!.Text);
        Assert.True(play.Run.Engine.StepUntilWithTasks(() => video.isPlaying, 900), string.Join("\n", play.Errors));
        Assert.True(video.looping);
        Assert.Equal(VideoAudio.Off, video.audio);
        play.StepSeconds(1f);
        Assert.False(play.Scenario.blackoutObject!.ActiveSelf);
        // The frame is on the stage, as high as the view and centred, under the figures.
        var image = video.image!;
        Assert.NotNull(image.Sprite);
        Assert.Same(video.player!.Texture, image.Sprite!.Texture);
        Assert.Equal(image.RectTransform.ParentRect!.Rect.Height, image.RectTransform.SizeDelta.Y, 1);
        // Width follows from height by the sample's 360 by 640 frame: a height of 1280 would give
        // 720.
        Assert.Equal(image.RectTransform.SizeDelta.Y * 360f / 640f, image.RectTransform.SizeDelta.X, 1);
        Assert.True(image.SceneObject.Transform.SiblingIndex < play.Stage.Heroine.figure!.Transform.SiblingIndex);
        Assert.Contains(("1", ""), play.Jumps);
        // The 2 s clockwork loops, and the same number on the next line does not restart it.
        play.StepSeconds(1.5f);
        // Time keeps counting across loops: 1 s and then 1.5 s of stepping give about 2.5, beyond
        // the 2 s clip. A restart on the next line would drop it below this value.
        var before = video.player.Time;
        Assert.True(before > 2.4, $"played {before} s");
        play.Advance();
        Assert.True(play.WaitForTaps(60));
        Assert.Equal("The clockwork turns on.", play.Dialogs.dialogText!.Text);
        Assert.True(video.isPlaying);
        Assert.True(video.player.Time > before);
        Assert.Equal(2, play.Jumps.Count(j => j.Art == "1"));
    }

    [Fact]
    public void An_episode_resumed_on_a_looped_video_line_shows_that_line_and_not_the_choice_before_it()
    {
        var choice = Line("C;question;2;S1");
        var option = Line("4;;;;;;;;;", "Go on.");
        // Positions are narration 0, choice 1, option 2 and loop 3, so resumeAt 3 opens on the
        // video line and no Advance is needed.
        using var play = Start(Script(s_narration, choice, option, s_loop, s_end), resumeAt: 3);
        Place(2, 1);
        Assert.True(play.WaitForTaps(60));
        Assert.Equal(3, play.Scenario.lineIndex);
        Assert.Equal("Above the stage turns the clockwork.", play.Dialogs.dialogText!.Text);
        Assert.True(play.Run.Engine.StepUntilWithTasks(() => Video(play).isPlaying, 900), string.Join("\n", play.Errors));
    }

    [Theory]
    [InlineData(1, VideoAudio.On)]
    [InlineData(0, VideoAudio.Muted)]
    public void A_one_shot_video_holds_taps_until_its_last_frame_with_its_sound_muted_when_the_music_is_off(int music, VideoAudio audio)
    {
        using var play = Start(Script(s_narration, s_once, s_after, s_end), music);
        Place(1, 2);
        var video = Video(play);
        play.Advance();
        Assert.True(play.Run.Engine.StepUntilWithTasks(() => video.isPlaying, 900), string.Join("\n", play.Errors));
        Assert.Equal(audio, video.audio);
        // Muting does not drop the sound: the source holds its clip in both cases and only its
        // Mute flag differs.
        Assert.Equal(audio == VideoAudio.Muted, video.player!.AudioSource!.Mute);
        Assert.NotNull(video.player.AudioSource.Clip);
        Assert.Contains(("2", ""), play.Jumps);
        // The text is up under the film; taps do nothing until its last frame (36 frames at 12 a second).
        Assert.True(play.WaitForTaps(120));
        Assert.Equal("After the gala Lena walks down to the pier.", play.Dialogs.dialogText!.Text);
        play.Tap();
        play.StepSeconds(0.5f);
        Assert.Equal(1, play.Scenario.lineIndex);
        // Frames count from 0, so 35 is the last of 36, reached after 35/12, about 2.9 s. The
        // video must still be playing then, because the last frame gets its own showing time
        // before the end.
        Assert.True(play.Run.Engine.StepUntil(() => video.player.Frame == 35, 300));
        Assert.True(video.isPlaying);
        Assert.False(play.Stage.Background.backgroundReady);
        Assert.True(play.Run.Engine.StepUntil(() => !video.isPlaying, 30));
        play.StepSeconds(0.05f);
        Assert.True(play.Stage.Background.backgroundReady);
        // The last frame stays on show until the next line puts up its picture.
        Assert.NotNull(video.image!.Sprite);
        play.Advance();
        Assert.Equal(2, play.Scenario.lineIndex);
        // The next line's picture takes over a moment after the line changes, and by then the
        // player must be both disabled and stopped.
        play.StepSeconds(0.1f);
        Assert.False(video.enabled);
        Assert.False(video.player.IsPlaying);
    }

    [Theory]
    [InlineData("2/once", 2)]
    [InlineData("1/loop", 1)]
    public void A_missing_video_is_fetched_logs_once_when_it_cannot_be_and_the_story_goes_on(string kind, int number)
    {
        using var play = Start(Script(s_narration, Line($"0;;{kind};center;1", "No film today."), s_end));
        play.Advance();
        Assert.True(play.WaitForTaps(300));
        Assert.Equal("No film today.", play.Dialogs.dialogText!.Text);
        play.StepSeconds(1f);
        // Just one error may name the file, even after another second of frames; the reason given
        // by the fetch goes to a warning instead.
        Assert.Single(play.Errors, e => e.Contains($"{number}.video", StringComparison.Ordinal));
        Assert.Contains(play.Logs.At(LogLevel.Warning), w => w.Contains("no server here", StringComparison.Ordinal));
        Assert.False(play.Scenario.blackoutObject!.ActiveSelf);
        play.Advance();
        Assert.Equal(2, play.Scenario.lineIndex);
    }

    [Fact]
    public void A_video_fetched_while_the_line_waits_then_plays()
    {
        // Stays -1 unless Arrive runs, so the check for 2 at the end also proves that the fetch
        // was asked for.
        int asked = -1;
        using var play = Start(Script(s_narration, s_once, s_after, s_end), setup: v => v.fetchVideo = (n, done) => Arrive(n, done));
        var video = Video(play);
        IEnumerator Arrive(int n, Action<string?> done)
        {
            asked = n;
            // Ten frames leave time to see isFetching before the file exists. The copy must come
            // before done(null), which reports success and lets the player go on to the file.
            for (int i = 0; i < 10; i++) yield return null;
            Place(1, 2);
            done(null);
        }
        play.Advance();
        Assert.True(play.Run.Engine.StepUntil(() => video.isFetching, 60));
        Assert.False(video.isPrepared);
        Assert.True(play.Run.Engine.StepUntilWithTasks(() => video.isPlaying, 900), string.Join("\n", play.Errors));
        Assert.Equal(2, asked);
        Assert.DoesNotContain(play.Logs.At(LogLevel.Warning), w => w.Contains("cannot be fetched", StringComparison.Ordinal));
    }
}
