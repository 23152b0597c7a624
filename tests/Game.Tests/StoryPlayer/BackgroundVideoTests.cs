/*
 * Tests how the stage drives the video player it is given, using a fake whose preparing and
 * playing are counted in frames, so no film is decoded. Start swaps the fake in for the stage's
 * player after the run has begun and before a video line is reached. The stage calls Prepare and
 * later Play, the fake's Update turns those calls into isPrepared and the end of isPlaying, and
 * the tests watch what that does to text, taps and blackout.
 */
using Core;
using GameLogic;
using Storyloom.Engine;
using static Storyloom.Game.Tests.StoryPlayer.PlayRun;

namespace Storyloom.Game.Tests.StoryPlayer;

/// <summary>A video player that prepares after a set number of frames and plays for a set number of frames.</summary>
public sealed class FakeVideoPlayer : Behaviour, IBackgroundVideoPlayer
{
    /// <summary>
    /// The fake only stores this: its Update counts on whatever the value.
    /// </summary>
    public bool enabled { get; set; }
    public int number { get; set; }
    public string source { get; set; } = "";
    public bool looping { get; set; }
    public VideoAudio audio { get; set; }
    public bool isPrepared { get; private set; }
    public bool failed { get; set; }
    public string error { get; set; } = "";
    public bool isPlaying { get; private set; }
    /// <summary>
    /// Updates needed after Prepare before isPrepared turns true; a negative value means it never
    /// does.
    /// </summary>
    public int prepareFrames = 2;
    public int playFrames = 30;
    /// <summary>
    /// Counts Play calls, which is how the tests tell a restart from a video left running.
    /// </summary>
    public int plays;
    private bool _preparing;
    /// <summary>
    /// Shared by preparing and playing: Prepare and Play each set it back to 0, so it counts from
    /// the later of the two calls.
    /// </summary>
    private int _frames;

    public void Prepare()
    {
        _preparing = true;
        _frames = 0;
        isPrepared = false;
        // Like the engine's player: a failure is logged once, at once.
        if (failed) Log.Error($"Video {source} cannot be played: {error}");
    }

    public void Play()
    {
        plays++;
        isPlaying = true;
        _frames = 0;
    }

    public void Stop() => isPlaying = false;

    protected override void Update()
    {
        _frames++;
        // The equality test logs this once, on the single Update where the count hits the limit;
        // >= would log on every later frame as well.
        if (_preparing && !failed && prepareFrames < 0 && _frames == VideoPlayer.PrepareWaitFrames) Log.Error($"Video {source} is still not prepared");
        if (_preparing && !failed && prepareFrames >= 0 && _frames >= prepareFrames)
        {
            _preparing = false;
            isPrepared = true;
        }
        // With playFrames at 30 a one-shot ends on the 30th Update after Play, while a looping one
        // runs until Stop.
        if (isPlaying && !looping && _frames >= playFrames) isPlaying = false;
    }
}

public class BackgroundVideoTests
{
    private static readonly string s_end = Line("end");
    private static readonly string s_narration = Line("0;;5;center;1", "Morning.");

    private static (PlayRun Play, FakeVideoPlayer Video) Start(string script, Action<FakeVideoPlayer>? setup = null)
    {
        // musicOn is static and would otherwise carry over from another test; a test that needs it
        // off sets it after Start.
        game_Data.musicOn = 1;
        var play = PlayRun.Start(script);
        var video = play.Stage.Background.SceneObject.AddComponent<FakeVideoPlayer>();
        setup?.Invoke(video);
        play.Stage.Background.videoPlayer = video;
        return (play, video);
    }

    [Fact]
    public void A_looped_video_shows_its_text_at_once_lifts_the_blackout_and_is_not_restarted()
    {
        var script = Script(s_narration, Line("0;;3/loop;center;1", "Over the loop."), Line("0;;3/loop;center;1", "Still the loop."), s_end);
        var (play, video) = Start(script);
        using var _ = play;
        play.Advance();
        Assert.True(play.WaitForTaps());
        Assert.Equal("Over the loop.", play.Dialogs.dialogText!.Text);
        Assert.True(video.looping);
        Assert.Equal(VideoAudio.Off, video.audio);
        Assert.EndsWith(Path.Combine("Video", "3.video"), video.source, StringComparison.Ordinal);
        Assert.Equal(3, video.number);
        play.StepSeconds(1f);
        Assert.Equal(1, video.plays);
        Assert.False(play.Scenario.blackoutObject!.ActiveSelf);
        play.Advance();
        Assert.True(play.WaitForTaps());
        Assert.Equal("Still the loop.", play.Dialogs.dialogText!.Text);
        Assert.Equal(1, video.plays);
        Assert.Contains(("3", ""), play.Jumps);
    }

    [Theory]
    [InlineData(1, VideoAudio.On)]
    [InlineData(0, VideoAudio.Muted)]
    public void A_one_shot_video_holds_taps_until_its_last_frame(int music, VideoAudio audio)
    {
        var script = Script(s_narration, Line("0;;4/once;center;1", "After the film."), s_end);
        // 120 frames outlast the 0.5 s wait after the tap, so the tap is tried while the film
        // still runs.
        var (play, video) = Start(script, v => v.playFrames = 120);
        using var _ = play;
        game_Data.musicOn = music;
        play.Advance();
        Assert.True(play.Run.Engine.StepUntil(() => video.isPlaying, 120));
        Assert.Equal(audio, video.audio);
        Assert.False(play.Stage.Background.backgroundReady);
        // The text is up under the film, but a tap does nothing until its last frame.
        Assert.True(play.WaitForTaps());
        Assert.Equal("After the film.", play.Dialogs.dialogText!.Text);
        play.Tap();
        play.StepSeconds(0.5f);
        Assert.True(video.isPlaying);
        Assert.Equal(1, play.Scenario.lineIndex);
        Assert.True(play.Run.Engine.StepUntil(() => !video.isPlaying, 300));
        play.StepSeconds(0.05f);
        Assert.True(play.Stage.Background.backgroundReady);
        play.Advance();
        Assert.Equal(2, play.Scenario.lineIndex);
    }

    [Fact]
    public void A_video_that_never_prepares_logs_once_and_taps_stay_accepted()
    {
        var script = Script(s_narration, Line("0;;3/loop;center;1", "Over the loop."), s_end);
        var (play, video) = Start(script, v => v.prepareFrames = -1);
        using var _ = play;
        play.Advance();
        // Long enough for the frame count to reach PrepareWaitFrames, where the fake logs its one
        // error.
        play.StepSeconds(2f);
        Assert.Single(play.Errors, e => e.Contains("3.video", StringComparison.Ordinal));
        Assert.True(play.Stage.Background.backgroundReady);
        Assert.True(play.WaitForTaps());
        play.Advance();
        Assert.Equal(2, play.Scenario.lineIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_one_shot_video_that_cannot_play_ends_at_once_and_the_line_shows(bool withPlayer)
    {
        var script = Script(s_narration, Line("0;;4/once;center;1", "After the film."), s_end);
        var (play, video) = Start(script, v =>
        {
            v.failed = true;
            v.error = "damaged";
        });
        using var _ = play;
        // Without a player the fake is out of reach, so the single error has to come from
        // elsewhere on the stage; with it, the fake's Prepare logs the error and nothing may add a
        // second.
        if (!withPlayer) play.Stage.Background.videoPlayer = null;
        play.Advance();
        Assert.True(play.WaitForTaps(120));
        Assert.Equal("After the film.", play.Dialogs.dialogText!.Text);
        Assert.Equal(0, video.plays);
        Assert.Single(play.Errors, e => e.Contains("4.video", StringComparison.Ordinal));
    }

    [Fact]
    public void A_one_shot_line_without_a_position_still_shows_its_text()
    {
        // The field that holds center in the other scripts is empty here, and the short film ends
        // well inside the wait for taps.
        var script = Script(s_narration, Line("0;;4/once;;1", "No place."), s_end);
        var (play, _) = Start(script, v => v.playFrames = 10);
        using var __ = play;
        play.Advance();
        Assert.True(play.WaitForTaps(300));
        Assert.Equal("No place.", play.Dialogs.dialogText!.Text);
    }
}
