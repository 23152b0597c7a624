/*
 * Renders AudioMixer voices into a buffer and compares the samples with values worked out by hand,
 * so no audio device is needed. The mixer's voices are static: Voice adds one, Mix renders
 * whatever is playing, and Clear empties the mixer when a test starts over.
 */
namespace Storyloom.Engine.Tests.Audio;

public class AudioMixerTests : IDisposable
{
    private readonly HeadlessRunner _run = HeadlessRunner.Start();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Output is interleaved stereo, two floats per frame. At the default rate a 1000 Hz clip
    /// advances one clip frame per output frame.
    /// </summary>
    private static float[] Mix(int frames, int rate = 1000)
    {
        var output = new float[frames * 2];
        AudioMixer.Render(output, frames, rate);
        return output;
    }

    private static AudioMixer.Voice Voice(AudioClip clip, float volume = 1f, bool loop = false, float gain = 1f)
    {
        var v = AudioMixer.Start(null, clip, gain, oneShot: false, 0);
        v.Volume = volume;
        v.Loop = loop;
        return v;
    }

    [Fact]
    public void Mono_goes_to_both_sides_scaled_by_volume_gain_and_master()
    {
        // 0.5 sample * 0.5 volume * 0.8 gain * 0.5 master = 0.1.
        Voice(new AudioClip("m", new[] { 0.5f, 0.5f, 0.5f, 0.5f }, 1, 1000), volume: 0.5f, gain: 0.8f);
        AudioOutput.MasterVolume = 0.5f;
        var o = Mix(2);
        Assert.All(o, x => Assert.Equal(0.1f, x, 5));
    }

    [Fact]
    public void Stereo_keeps_its_sides_and_voices_add_up_then_clip()
    {
        var stereo = new AudioClip("s", new[] { 0.25f, -0.25f, 0.25f, -0.25f }, 2, 1000);
        Voice(stereo);
        Assert.Equal(new[] { 0.25f, -0.25f, 0.25f, -0.25f }, Mix(2));
        AudioMixer.Clear();
        var loud = new AudioClip("l", new[] { 0.9f, 0.9f }, 1, 1000);
        // Two voices of 0.9 add up to 1.8, which must be limited to 1.
        Voice(loud);
        Voice(loud);
        Assert.All(Mix(2), x => Assert.Equal(1f, x));
    }

    [Fact]
    public void A_slower_clip_is_resampled_by_interpolation()
    {
        // 500 Hz ramp played out at 1 kHz: every output frame moves half a clip frame.
        Voice(new AudioClip("r", new[] { 0f, 1f, 0f, 1f }, 1, 500));
        var o = Mix(4);
        Assert.Equal(new[] { 0f, 0f, 0.5f, 0.5f, 1f, 1f, 0.5f, 0.5f }, o);
    }

    [Fact]
    public void A_clip_that_ends_goes_quiet_and_a_looping_one_wraps()
    {
        var once = Voice(new AudioClip("o", new[] { 1f, 1f }, 1, 1000), volume: 0.5f);
        var o = Mix(4);
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f }, o);
        Assert.True(once.Finished);

        AudioMixer.Clear();
        var loop = Voice(new AudioClip("w", new[] { 0.1f, 0.2f, 0.3f }, 1, 1000), loop: true);
        var lo = Mix(5);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.1f, 0.2f }, lo.Where((_, i) => i % 2 == 0).ToArray());
        Assert.False(loop.Finished);
        // Five frames through a three-frame clip wrap once and leave the position at 5 - 3 = 2.
        Assert.Equal(2.0, loop.Position, 6);
    }

    [Fact]
    public void Muted_paused_and_listener_paused_voices_are_silent()
    {
        var clip = new AudioClip("c", new[] { 1f, 1f, 1f, 1f }, 1, 1000);
        var muted = Voice(clip);
        muted.Mute = true;
        var paused = Voice(clip);
        paused.Paused = true;
        Assert.All(Mix(2), x => Assert.Equal(0f, x));
        // Pausing holds the position, so the voice can resume where it stopped.
        Assert.Equal(0.0, paused.Position);
        Assert.Equal(2.0, muted.Position); // a muted voice keeps moving
        muted.Mute = false;
        // The global pause acts like a paused voice, not a muted one: the position stays at 2.
        AudioOutput.Paused = true;
        Assert.All(Mix(2), x => Assert.Equal(0f, x));
        Assert.Equal(2.0, muted.Position);
    }
}
