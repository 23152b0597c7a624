/*
 * Plays short clips, encoded at test time into the run's data folder, through VideoPlayer or
 * directly through FfmpegDecoder. Player tests step the headless engine until the player is ready
 * or has failed, then advance it by fixed steps of 1/60 second, so that frame numbers can be
 * predicted exactly. The decoder test works without a player and follows the ffmpeg process
 * itself.
 */
using static Storyloom.Engine.Tests.Video.VideoFixtures;

namespace Storyloom.Engine.Tests.Video;

/// <summary>Ordinary video files through ffmpeg, on fixtures encoded by ffmpeg at test time.</summary>
public class FfmpegVideoTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own engine
    /// run, and Dispose ends it.
    /// </summary>
    private readonly HeadlessRunner _run = HeadlessRunner.Start();

    public void Dispose() => _run.Dispose();

    private static readonly string[] s_h264 = ["-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac"];
    private static readonly string[] s_vp8 = ["-c:v", "libvpx", "-b:v", "200k", "-c:a", "libvorbis"];

    private VideoPlayer PlayerFor(string path, bool loop = false)
    {
        var p = new SceneObject("video").AddComponent<VideoPlayer>();
        p.Source = path;
        p.IsLooping = loop;
        return p;
    }

    [FfmpegFact]
    public void An_mp4_plays_by_the_game_clock_with_its_sound_and_ends_after_its_frames()
    {
        // Named without its usual extension: the first bytes choose the decoder.
        var path = Encode(_run.DataFolder, "clip.mp4", 10, 1, sound: true, s_h264);
        File.Move(path, Path.Combine(_run.DataFolder, "3.video"));
        var p = PlayerFor(Path.Combine(_run.DataFolder, "3.video"));
        var ends = 0;
        p.EndReached += _ => ends++;
        p.Prepare();
        // Stopping on failure as well keeps the wait short, and the check of Error that follows
        // then shows the reason.
        Assert.True(_run.StepUntilWithTasks(() => p.IsPrepared || p.IsFailed, 600), "not prepared");
        Assert.Null(p.Error);
        Assert.Equal((32, 24, 10.0), (p.Width, p.Height, p.FrameRate));
        p.Play();
        Assert.True(p.AudioSource!.IsPlaying);
        Assert.Equal(2, p.AudioSource.Clip!.Channels);
        var frames = new List<long>();
        for (var i = 0; i < 60 && p.IsPlaying; i++)
        {
            frames.Add(p.Frame);
            _run.Step(1, Dt);
        }
        // At 10 frames per second and 60 steps per second each frame lasts six steps, so the list
        // holds 0 to 9 six times each. Frame is recorded before the step, which makes the first
        // entry 0, and the 60th step ends playback.
        Assert.Equal(Enumerable.Range(0, 60).Select(i => (long)(i / 6)), frames);
        Assert.Equal(1, ends);
        Assert.Equal(10, p.FrameCount);
        Assert.False(p.IsPlaying);
    }

    [FfmpegFact]
    public void A_webm_loops_by_running_ffmpeg_again()
    {
        var p = PlayerFor(Encode(_run.DataFolder, "clip.webm", 10, 0.5, sound: false, s_vp8), loop: true);
        var ends = 0;
        p.EndReached += _ => ends++;
        p.Play();
        Assert.True(_run.StepUntilWithTasks(() => p.IsPlaying || p.IsFailed, 600), "not playing");
        Assert.Null(p.Error);
        // A clip without sound still has an audio source, but no audio clip in it.
        Assert.Null(p.AudioSource!.Clip);
        _run.Step(30 + 12, Dt);   // one pass of 5 frames, then two frames into the next
        // EndReached also fires when a looping video wraps round, and Frame starts again from 0:
        // 12 steps into the second pass is frame 12 / 6 = 2.
        Assert.Equal(1, ends);
        Assert.Equal(2, p.Frame);
        Assert.Equal(5, p.FrameCount);
        Assert.True(p.IsPlaying);
    }

    [FfmpegFact]
    public void The_decoder_ends_its_ffmpeg_process_when_it_is_disposed()
    {
        // Five seconds of video leave ffmpeg with frames still to deliver after the first one is
        // read, so the process is alive when the decoder is disposed.
        var path = Encode(_run.DataFolder, "long.mp4", 10, 5, sound: false, s_h264);
        var decoder = FfmpegDecoder.Open(path, wantAudio: false);
        var frame = new byte[decoder.Info.Width * decoder.Info.Height * 4];
        Assert.True(decoder.ReadFrame(frame, true));
        var process = decoder.RunningProcess!;
        Assert.False(process.HasExited);
        // The id is taken before Dispose, so the process can be looked up afterwards without the
        // decoder's own Process object.
        var id = process.Id;
        decoder.Dispose();
        try
        {
            // GetProcessById throws ArgumentException when no process has this id, which here
            // counts as success. A process that is still closing gets five seconds.
            using var left = System.Diagnostics.Process.GetProcessById(id);
            Assert.True(left.WaitForExit(5000), "ffmpeg still runs after its decoder was disposed");
        }
        catch (ArgumentException)
        {
            // Already gone.
        }
    }

    [FfmpegFact]
    public void A_name_that_looks_like_an_option_or_a_protocol_is_read_as_a_plain_file()
    {
        var folder = Path.Combine(_run.DataFolder, "-i concat:x|y");
        Directory.CreateDirectory(folder);
        var path = Encode(_run.DataFolder, "plain.mp4", 10, 0.3, sound: false, s_h264);
        var odd = Path.Combine(folder, "-y");
        // The clip is encoded under a plain name and moved afterwards, so only the player has to
        // cope with a path holding "-i", "concat:" and "-y", which ffmpeg could take for options
        // or a protocol.
        File.Move(path, odd);
        var p = PlayerFor(odd);
        p.Play();
        Assert.True(_run.StepUntilWithTasks(() => p.IsPlaying || p.IsFailed, 600));
        Assert.Null(p.Error);
    }
}
