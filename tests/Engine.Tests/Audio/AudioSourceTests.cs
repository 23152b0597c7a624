/*
 * Exercises clip playback timing and voice ownership with no output device open, so the only thing
 * that moves a clip forward is the frame time passed to the headless runner. Each test gets its
 * own runner, because xUnit builds a new instance of the class per test and disposes it
 * afterwards. A typical test builds a source, starts it, steps a known number of frames and
 * compares the position with frames times frame length.
 */
namespace Storyloom.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary floating point, so eight steps add up to exactly 1
    /// s and the end of a clip cannot drift by a frame.
    /// </summary>
    private const float Dt = 0.125f;
    private readonly HeadlessRunner _run = HeadlessRunner.Start();

    public void Dispose() => _run.Dispose();

    /// <summary>A silent mono clip of <paramref name="seconds"/> at 1 kHz.</summary>
    private static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// The component is added while the object is inactive, so PlayOnAwake and Clip are both in
    /// place before SetActive(true) triggers activation. Adding it to an active object would
    /// activate the source before either was set.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        var o = new SceneObject("speaker");
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = playOnAwake;
        s.Clip = clip;
        o.SetActive(true);
        return s;
    }

    [Fact]
    public void Without_a_device_a_clip_keeps_its_timing_and_ends()
    {
        Assert.False(AudioOutput.HasDevice);
        var s = Source(Clip(1f));
        s.Play();
        Assert.True(s.IsPlaying);
        _run.Step(4, Dt);
        Assert.Equal(0.5f, s.Time, 3);
        _run.Step(3, Dt);
        Assert.True(s.IsPlaying);
        // Step eight: 8 x 0.125 s reaches the 1 s length, so the clip ends and the position
        // returns to zero.
        _run.Step(1, Dt);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(100)]
    [InlineData(240)]
    public void A_clip_ends_on_the_frame_that_reaches_its_length(int fps)
    {
        var s = Source(Clip(1f));
        s.Play();
        // Values such as 1/60 are not exact in a float, so the summed position may land slightly
        // off 1 s. The clip must still be playing after 59 of 60 steps and finished on the 60th.
        _run.Step(fps - 1, 1f / fps);
        Assert.True(s.IsPlaying);
        _run.Step(1, 1f / fps);
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(2f, false, 4, false)]   // double pitch: 1 s clip over after 0.5 s
    [InlineData(0.5f, false, 8, true)]  // half pitch: half way after 1 s
    [InlineData(1f, true, 20, true)]    // looping: still going after 2.5 s
    public void Pitch_and_loop_change_how_long_it_plays(float pitch, bool loop, int frames, bool playing)
    {
        var s = Source(Clip(1f));
        s.Pitch = pitch;
        s.Loop = loop;
        s.Play();
        _run.Step(frames, Dt);
        Assert.Equal(playing, s.IsPlaying);
        // Twenty frames make 2.5 s, which wraps twice round the 1 s clip and leaves 0.5 s.
        if (loop) Assert.Equal(0.5f, s.Time, 3);
    }

    [Fact]
    public void Audio_runs_on_real_time_when_the_game_clock_stops()
    {
        var s = Source(Clip(1f));
        s.Play();
        GameTime.TimeScale = 0f;
        _run.Step(4, Dt);
        Assert.Equal(0.5f, s.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_position_until_unpaused()
    {
        var s = Source(Clip(1f));
        s.Play();
        _run.Step(2, Dt);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // These 1.25 s outlast the whole clip, so a position that kept moving during the pause
        // would show here.
        _run.Step(10, Dt);
        Assert.Equal(0.25f, s.Time, 3);
        s.UnPause();
        _run.Step(2, Dt);
        Assert.Equal(0.5f, s.Time, 3);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_stop_stops_everything()
    {
        var s = Source(Clip(2f, "music"));
        s.PlayOneShot(Clip(0.25f, "tap"));
        Assert.True(s.IsPlaying);
        // A one-shot counts towards IsPlaying but has no part in Time, which follows the main clip
        // alone.
        Assert.Equal(0f, s.Time);
        _run.Step(2, Dt);
        Assert.False(s.IsPlaying); // the one-shot is over; the main clip never started

        s.Play();
        s.PlayOneShot(Clip(1f, "chime"), 0.5f);
        _run.Step(2, Dt);
        Assert.Equal(0.25f, s.Time, 3);
        s.Stop();
        Assert.False(s.IsPlaying);
        // Voices are counted by owner, which shows that the music and the chime both left the
        // mixer.
        Assert.Equal(0, AudioMixer.Count(v => v.Owner == s));
    }

    [Fact]
    public void A_time_set_before_play_is_where_it_starts()
    {
        var s = Source(Clip(1f));
        s.Time = 0.75f;
        s.Play();
        // 0.75 + 0.125 gives 0.875; the following step reaches 1 s and ends the clip.
        _run.Step(1, Dt);
        Assert.Equal(0.875f, s.Time, 3);
        _run.Step(1, Dt);
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.Equal(0f, s.Time); // a new Play starts over
    }

    [Fact]
    public void Deactivating_stops_and_play_on_awake_starts_on_activation()
    {
        var s = Source(Clip(1f), playOnAwake: true);
        Assert.True(s.IsPlaying);
        _run.Step(2, Dt);
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.Play(); // refused while inactive
        Assert.False(s.IsPlaying);
        Assert.Contains(_run.Messages, m => m.Level == LogLevel.Warning && m.Message.Contains("inactive", StringComparison.Ordinal));
        s.SceneObject.SetActive(true);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_no_clip_plays_nothing()
    {
        var s = Source(Clip(1f, "a"));
        s.Play();
        s.Clip = Clip(1f, "b");
        Assert.False(s.IsPlaying);
        s.Clip = null;
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Destroying_the_source_releases_its_voices()
    {
        var s = Source(Clip(5f));
        s.Play();
        s.PlayOneShot(Clip(5f));
        // Both sounds last 5 s and no frame is stepped, so only the destruction can have removed
        // the voices.
        World.DestroyImmediate(s.SceneObject);
        Assert.Equal(0, AudioMixer.Count(v => v.Owner == s));
    }

    [Fact]
    public void The_environment_switch_turns_the_device_off()
    {
        // Environment variables belong to the whole process, so the previous value is put back in
        // the finally block even when an assertion fails. Setting null removes the variable.
        var old = Environment.GetEnvironmentVariable("STORYLOOM_AUDIO");
        try
        {
            Environment.SetEnvironmentVariable("STORYLOOM_AUDIO", "off");
            Assert.True(AudioOutput.DisabledByEnvironment);
            Environment.SetEnvironmentVariable("STORYLOOM_AUDIO", null);
            Assert.False(AudioOutput.DisabledByEnvironment);
        }
        finally
        {
            Environment.SetEnvironmentVariable("STORYLOOM_AUDIO", old);
        }
    }
}
