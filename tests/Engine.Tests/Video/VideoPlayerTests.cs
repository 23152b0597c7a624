/*
 * Checks VideoPlayer from preparing through playing to ending, looping and failing, on a headless
 * runner whose clock the tests step by hand. Player builds an unprepared component on a generated
 * file; a test then either calls Prepared and plays at once, or calls Play directly and steps
 * until the background work is done. Expected frames come from elapsed game time, so step counts
 * and frame rates must be changed together. Failures are read from the player's Error, its
 * EndReached event and the runner's error log.
 */
using static Storyloom.Engine.Tests.Video.VideoFixtures;

namespace Storyloom.Engine.Tests.Video;

public class VideoPlayerTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly HeadlessRunner _run = HeadlessRunner.Start();

    /// <summary>
    /// The search path override is static and would outlive this test, so it is cleared here even
    /// when an assertion has failed.
    /// </summary>
    public void Dispose()
    {
        FfmpegTools.SearchPathOverride = null;
        _run.Dispose();
    }

    /// <summary>
    /// Loading has not begun when this returns, so a test can subscribe to EndReached before
    /// calling Prepare or Play and miss no event.
    /// </summary>
    private VideoPlayer Player(string source, bool loop = false, VideoAudio audio = VideoAudio.On)
    {
        var o = new SceneObject("video");
        var p = o.AddComponent<VideoPlayer>();
        p.Source = source;
        p.IsLooping = loop;
        p.Audio = audio;
        return p;
    }

    /// <summary>
    /// Waiting for failure as well as success ends the loop early on a bad file, and the last
    /// assertion then shows the player's own error text. The step limit of 600 bounds a hang.
    /// </summary>
    private void Prepared(VideoPlayer p)
    {
        p.Prepare();
        Assert.True(_run.StepUntilWithTasks(() => p.IsPrepared || p.IsFailed, 600), "the video did not prepare");
        Assert.Null(p.Error);
    }

    private int Errors => _run.Errors.Count();

    [Fact]
    public void Frames_follow_the_game_clock_and_a_one_shot_ends_after_its_last_frame()
    {
        // 5 frames at 10 per second: frame k from 6k game frames of 1/60 s after Play, the end at 30.
        var p = Player(FrameSequence(_run.DataFolder, "clock.video", 5, 10));
        var ends = 0;
        p.EndReached += _ => ends++;
        Prepared(p);
        p.Play();
        Assert.True(p.IsPlaying);
        // Index 0 is the picture right after Play, before the clock moves; the loop adds 30 more,
        // giving the 31 entries compared below.
        var seen = new List<int> { FrameShown(p.Texture, 5) };
        for (var i = 1; i <= 30; i++)
        {
            _run.Step(1, Dt);
            seen.Add(FrameShown(p.Texture, 5));
            Assert.Equal(i < 30, p.IsPlaying);
        }
        // Six game frames per video frame: indexes 0 to 5 give 0, 6 to 11 give 1, and index 30
        // would give 5 but is capped at 4, the last frame.
        var expected = Enumerable.Range(0, 31).Select(i => Math.Min(i / 6, 4)).ToList();
        Assert.Equal(expected, seen);
        Assert.Equal(1, ends);
        Assert.Equal(5, p.FrameCount);
        // Half a second past the end, to prove that EndReached does not fire again.
        _run.Step(30, Dt);
        Assert.Equal(1, ends);
        Assert.Equal(4, FrameShown(p.Texture, 5));   // the last frame stays until Stop
        p.Stop();
        Assert.Null(p.Renderer!.Sprite);
    }

    [Fact]
    public void A_one_shot_that_ended_plays_again_from_its_first_frame()
    {
        var p = Player(FrameSequence(_run.DataFolder, "again.video", 3, 10));
        var ends = 0;
        p.EndReached += _ => ends++;
        Prepared(p);
        p.Play();
        // 3 frames at 10 per second last 0.3 s, which is 18 steps of 1/60 s.
        _run.Step(18, Dt);
        Assert.Equal(1, ends);
        p.Play();
        // The second Play may need background work before it runs, so the test waits for IsPlaying
        // instead of expecting it at once.
        Assert.True(_run.StepUntilWithTasks(() => p.IsPlaying, 600));
        Assert.Equal(0, FrameShown(p.Texture, 3));
        _run.Step(18, Dt);
        Assert.Equal(2, ends);
        Assert.Null(p.Error);
    }

    [Fact]
    public void A_stopped_clock_holds_the_frame_and_a_long_frame_skips_ahead()
    {
        var p = Player(FrameSequence(_run.DataFolder, "hold.video", 6, 10));
        Prepared(p);
        p.Play();
        var scale = GameTime.TimeScale;
        // With a scale of 0 the 60 steps add no game time, so the video must still be at frame 0
        // afterwards.
        GameTime.TimeScale = 0;
        _run.Step(60, Dt);
        Assert.Equal(0, p.Frame);
        GameTime.TimeScale = scale;
        // One step of 0.35 s at 10 frames per second lands at 3.5, so frame 3 shows and frames 1
        // and 2 are passed over. The scale must be restored first, or the step would count as
        // zero.
        _run.Step(1, 0.35f);
        Assert.Equal(3, p.Frame);
        Assert.Equal(3, FrameShown(p.Texture, 6));
    }

    [Fact]
    public void A_looped_video_wraps_and_reports_every_pass()
    {
        var p = Player(FrameSequence(_run.DataFolder, "loop.video", 3, 10), loop: true);
        var ends = 0;
        p.EndReached += _ => ends++;
        Prepared(p);
        p.Play();
        _run.Step(18, Dt);   // 0.3 s: the second pass starts
        Assert.Equal(0, p.Frame);
        Assert.Equal(0, FrameShown(p.Texture, 3));
        Assert.Equal(1, ends);
        // 24 steps in total are 0.4 s, or 0.1 s into the second pass, hence frame 1.
        _run.Step(6, Dt);
        Assert.Equal(1, p.Frame);
        // Adds 66 steps for a total of 90, which is 1.5 s or exactly five passes of 18 steps: five
        // ends, and frame 0 again.
        _run.Step(12 + 18 * 3, Dt);
        Assert.Equal(5, ends);
        Assert.True(p.IsPlaying);
        Assert.Equal(0, p.Frame);
    }

    [Fact]
    public void Play_before_prepare_starts_when_ready_and_the_frame_is_fitted_to_the_view_height()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 5;
        var p = Player(FrameSequence(_run.DataFolder, "fit.video", 4, 10));
        p.Play();
        Assert.True(_run.StepUntilWithTasks(() => p.IsPlaying, 600));
        Assert.Equal(0, p.Frame);
        Assert.Same(p.Texture, p.Renderer!.Sprite!.Texture);
        // The orthographic size is half the view height, so a size of 5 makes the view 10 units
        // high and the 16 by 16 frame is scaled to that.
        Assert.Equal(10f, p.Renderer.Bounds.Height, 3);
        Assert.Equal(10f, p.Renderer.Bounds.Width, 3);   // square frames stay square
    }

    [Theory]
    [InlineData(VideoAudio.On, true, false)]
    [InlineData(VideoAudio.Muted, true, true)]
    [InlineData(VideoAudio.Off, false, false)]
    public void The_sound_track_is_heard_muted_or_not_read(VideoAudio audio, bool sounding, bool muted)
    {
        // Ten frames at 10 per second and a one-second sound end together, so the 60 steps below
        // finish both.
        var p = Player(FrameSequence(_run.DataFolder, "sound.video", 10, 10, Wav(1f)), audio: audio);
        Prepared(p);
        p.Play();
        var source = p.AudioSource!;
        Assert.Equal(sounding, source.IsPlaying);
        // With Off the AudioSource still exists but has no clip, whereas Muted loads and plays the
        // clip silently.
        Assert.Equal(sounding, source.Clip is not null);
        if (sounding) Assert.Equal(muted, source.Mute);
        _run.Step(60, Dt);
        Assert.False(p.IsPlaying);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Muting_while_playing_mutes_the_sound_at_once()
    {
        var p = Player(FrameSequence(_run.DataFolder, "mute.video", 10, 10, Wav(1f)));
        Prepared(p);
        p.Play();
        Assert.False(p.AudioSource!.Mute);
        // No step is run between the change and the assertions, so the setter itself has to reach
        // the audio source. The sound keeps running, which lets it stay in time with the picture.
        p.Audio = VideoAudio.Muted;
        Assert.True(p.AudioSource.Mute);
        Assert.True(p.AudioSource.IsPlaying);
    }

    [Fact]
    public void A_missing_one_shot_ends_at_once_and_is_logged_once_with_its_source()
    {
        var missing = Path.Combine(_run.DataFolder, "Video", "7.video");
        var p = Player(missing);
        var ends = 0;
        p.EndReached += _ => ends++;
        p.Play();
        // No step has run yet: for a missing file, EndReached fires inside Play. Code waiting for
        // a one-shot to end therefore goes on, even without a video.
        Assert.Equal(1, ends);
        Assert.False(p.IsPlaying);
        Assert.True(p.IsFailed);
        _run.Step(60, Dt);
        var errors = _run.Errors.ToList();
        Assert.Single(errors);
        Assert.Contains(missing, errors[0], StringComparison.Ordinal);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_missing_looped_video_keeps_waiting_and_is_logged_once()
    {
        var p = Player(Path.Combine(_run.DataFolder, "none.video"), loop: true);
        var ends = 0;
        p.EndReached += _ => ends++;
        p.Play();
        _run.Step(60, Dt);
        // Unlike a one-shot, a loop that cannot load raises no end.
        Assert.Equal(0, ends);
        Assert.False(p.IsPrepared);
        Assert.Equal(1, Errors);
        // Fetched later: a new prepare finds it.
        FrameSequence(_run.DataFolder, "none.video", 2, 10);
        // The failed player is stopped before it is played again, and that second Play looks for
        // the file anew. The error count stays at 1 because this attempt succeeds.
        p.Stop();
        p.Play();
        Assert.True(_run.StepUntilWithTasks(() => p.IsPlaying, 600));
        Assert.Equal(1, Errors);
    }

    [Fact]
    public void A_video_that_never_prepares_is_logged_once_from_its_21st_waiting_frame()
    {
        // A pipe nobody writes to: opening it waits for ever, as a slow disk or download would.
        var fifo = Path.Combine(_run.DataFolder, "slow.video");
        // 0x180 is octal 600, read and write for the owner; C# has no octal literals. A result of
        // 0 means the pipe was made.
        Assert.Equal(0, MakeFifo(fifo, 0x180));
        try
        {
            var p = Player(fifo, loop: true);
            p.Prepare();
            // Stops one frame short of the limit, where nothing may be logged yet; the single step
            // after it crosses the limit, and 100 more must not log again.
            _run.Step(PrepareWaitFramesBefore, Dt);
            Assert.Equal(0, Errors);
            _run.Step(1, Dt);
            Assert.Equal(1, Errors);
            Assert.Contains(fifo, _run.Errors.Single(), StringComparison.Ordinal);
            _run.Step(100, Dt);
            Assert.Equal(1, Errors);
            p.Stop();
        }
        finally
        {
            // Lets the waiting open go on so the worker ends.
            using var release = new FileStream(fifo, FileMode.Open, FileAccess.Write);
        }
    }

    /// <summary>
    /// The byte array reaches libc as it is, so the caller has to supply the closing zero byte; the
    /// string overload below appends it.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(byte[] nulTerminatedPath, uint mode);

    private static int MakeFifo(string path, uint mode) => MakeFifo(System.Text.Encoding.UTF8.GetBytes(path + "\0"), mode);

    private const int PrepareWaitFramesBefore = VideoPlayer.PrepareWaitFrames - 1;

    /// <summary>
    /// Each row breaks one thing in an otherwise valid two-frame file and names a fragment the
    /// error must contain. The edits run inside FrameSequence just before zipping, so the header
    /// can disagree with the frames: "no frames" says 0 while both JPEGs are still there.
    /// </summary>
    public static TheoryData<string, Action<Dictionary<string, byte[]>>, string> Damaged => new()
    {
        { "no header", e => e.Remove("video.json"), "without video.json" },
        { "header not JSON", e => e["video.json"] = "{fps"u8.ToArray(), "not valid JSON" },
        { "no frame rate", e => e["video.json"] = """{"width":16,"height":16,"frames":2}"""u8.ToArray(), "\"fps\"" },
        { "a frame missing", e => e.Remove("frames/1.jpg"), "frames/1.jpg is missing" },
        { "no frames", e => e["video.json"] = """{"fps":10,"width":16,"height":16,"frames":0}"""u8.ToArray(), "has no frames" },
        { "too large", e => e["video.json"] = """{"fps":10,"width":90000,"height":16,"frames":2}"""u8.ToArray(), "frame size" },
        { "a frame of another size", e => e["frames/1.jpg"] = Jpeg(ColourOf(1), 8, 8), "frame 1 is 8x8" },
        { "a damaged frame", e => e["frames/1.jpg"] = "not a picture"u8.ToArray(), "frame 1 is damaged" },
        { "a damaged sound", e => e["audio.wav"] = "RIFF...."u8.ToArray(), "sound track" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_frame_sequence_fails_with_a_clear_message_and_a_one_shot_ends(string what, Action<Dictionary<string, byte[]>> damage, string message)
    {
        // The player does not loop, so the failure must also raise EndReached, which the wait
        // below depends on.
        var p = Player(FrameSequence(_run.DataFolder, "bad.video", 2, 10, null, damage));
        var ended = false;
        p.EndReached += _ => ended = true;
        p.Play();
        Assert.True(_run.StepUntilWithTasks(() => ended, 600), what);
        Assert.Contains(message, p.Error, StringComparison.Ordinal);
        Assert.Single(_run.Errors);
    }

    /// <summary>
    /// The second row carries "ftyp" after four bytes, as an MP4 does, so it gets as far as
    /// ffprobe; the first matches no known format.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, "not a video")]
    [InlineData(new byte[] { 0, 0, 0, 0x18, (byte)'f', (byte)'t', (byte)'y', (byte)'p', 1, 2 }, "ffprobe")]
    public void A_file_that_is_no_video_or_a_damaged_mp4_fails(byte[] bytes, string message)
    {
        var path = Path.Combine(_run.DataFolder, "odd.video");
        File.WriteAllBytes(path, bytes);
        var p = Player(path);
        p.Play();
        Assert.True(_run.StepUntilWithTasks(() => p.IsFailed, 600));
        // Where the tools are absent, the MP4 row is refused before ffprobe can run, and the
        // message says so instead.
        if (message == "ffprobe" && Ffmpeg is null) message = "unplayable";
        Assert.Contains(message, p.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_ffmpeg_an_mp4_is_unplayable_and_a_frame_sequence_still_plays()
    {
        // This folder is not created, so the lookup finds nothing even on a machine that has
        // ffmpeg. It must be set before Play starts the lookup.
        FfmpegTools.SearchPathOverride = Path.Combine(_run.DataFolder, "empty-bin");
        var mp4 = Path.Combine(_run.DataFolder, "film.video");
        File.WriteAllBytes(mp4, [0, 0, 0, 0x18, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'i', (byte)'s', (byte)'o', (byte)'m']);
        var film = Player(mp4);
        var ended = false;
        film.EndReached += _ => ended = true;
        film.Play();
        Assert.True(_run.StepUntilWithTasks(() => film.IsFailed, 600));
        Assert.True(ended);
        Assert.Contains("unplayable", film.Error, StringComparison.Ordinal);
        Assert.Contains("ffmpeg", film.Error, StringComparison.Ordinal);

        var frames = Player(FrameSequence(_run.DataFolder, "frames.video", 3, 10));
        frames.Play();
        Assert.True(_run.StepUntilWithTasks(() => frames.IsPlaying, 600));
        Assert.Equal(0, FrameShown(frames.Texture, 3));
    }

    [Fact]
    public void Relative_folders_on_the_path_are_never_searched()
    {
        var bin = Path.Combine(_run.DataFolder, "bin");
        Directory.CreateDirectory(bin);
        File.WriteAllText(Path.Combine(bin, "ffmpeg"), "");
        // Names the same existing folder as bin, so the null result below can come only from the
        // path being relative; the absolute form then finds the empty file.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, bin);
        FfmpegTools.SearchPathOverride = relative;
        Assert.Null(FfmpegTools.Find("ffmpeg"));
        FfmpegTools.SearchPathOverride = bin;
        Assert.Equal(Path.Combine(bin, "ffmpeg"), FfmpegTools.Find("ffmpeg"));
    }
}
