namespace Storyloom.Engine;

/// <summary>
/// The voices that play and their mixing. Positions advance either with the device (the audio thread pulls mixed
/// frames) or, without one, with the frame's real time, so sources keep the same timing silently. Everything is
/// guarded by one lock held briefly by the main thread and the audio thread.
/// </summary>
internal static class AudioMixer
{
    internal sealed class Voice
    {
        public Voice(AudioSource? owner, AudioClip clip, float gain, bool oneShot, double position, long frame)
        {
            Owner = owner;
            Clip = clip;
            Gain = gain;
            OneShot = oneShot;
            Position = position;
            StartedFrame = frame;
        }

        public readonly AudioSource? Owner;
        public readonly AudioClip Clip;
        /// <summary>One-shot volume scale (1 for the main clip).</summary>
        public readonly float Gain;
        public readonly bool OneShot;
        public readonly long StartedFrame;
        /// <summary>Frames of the clip played, fractional when resampling.</summary>
        public double Position;
        public bool Paused;
        public bool Finished;
        // Copied from the source on the main thread; read by the audio thread.
        public float Volume = 1f;
        public float Pitch = 1f;
        public bool Mute;
        public bool Loop;
    }

    internal static readonly object Gate = new();
    private static readonly List<Voice> s_voices = new();

    /// <summary>Overall volume, 0..1.</summary>
    internal static float MasterVolume = 1f;
    internal static bool AllPaused;

    internal static int Count(Func<Voice, bool> match)
    {
        lock (Gate) return s_voices.Count(match);
    }

    internal static Voice Start(AudioSource? owner, AudioClip clip, float gain, bool oneShot, double position)
    {
        var v = new Voice(owner, clip, gain, oneShot, position, GameTime.FrameCount);
        lock (Gate) s_voices.Add(v);
        return v;
    }

    internal static void Remove(Voice v)
    {
        lock (Gate) s_voices.Remove(v);
    }

    internal static void RemoveAll(AudioSource owner)
    {
        lock (Gate) s_voices.RemoveAll(v => v.Owner == owner);
    }

    internal static void RemoveFinished()
    {
        lock (Gate) s_voices.RemoveAll(static v => v.Finished);
    }

    internal static void Clear()
    {
        lock (Gate) s_voices.Clear();
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> without producing sound (no device).
    /// Voices started during the current frame begin moving next frame.</summary>
    internal static void AdvanceSilently(float seconds)
    {
        if (seconds <= 0f || AllPaused) return;
        long frame = GameTime.FrameCount;
        lock (Gate)
        {
            foreach (var v in s_voices)
            {
                if (v.Paused || v.Finished || v.StartedFrame == frame) continue;
                Move(v, seconds * v.Clip.SampleRate * v.Pitch);
            }
        }
    }

    private static void Move(Voice v, double frames)
    {
        int length = v.Clip.FrameCount;
        if (length == 0) { v.Finished = true; return; }
        v.Position += frames;
        if (v.Position < length - 1e-3) return; // rounding of the frame deltas: a hair short is the end
        if (v.Loop && !v.OneShot) v.Position %= length;
        else { v.Position = length; v.Finished = true; }
    }

    /// <summary>Mixes <paramref name="frames"/> stereo frames at <paramref name="outputRate"/> into
    /// <paramref name="output"/> (interleaved left/right) and moves the voices on.</summary>
    internal static void Render(Span<float> output, int frames, int outputRate)
    {
        output[..(frames * 2)].Clear();
        lock (Gate)
        {
            if (AllPaused) return;
            float master = MasterVolume;
            foreach (var v in s_voices)
            {
                if (v.Paused || v.Finished) continue;
                var clip = v.Clip;
                int length = clip.FrameCount;
                int ch = clip.Channels;
                var samples = clip.Samples;
                double step = (double)clip.SampleRate / outputRate * v.Pitch;
                float gain = v.Mute ? 0f : v.Volume * v.Gain * master;
                double pos = v.Position;
                for (int i = 0; i < frames; i++)
                {
                    if (pos >= length)
                    {
                        if (v.Loop && !v.OneShot && length > 0) pos %= length;
                        else { v.Finished = true; break; }
                    }
                    int i0 = (int)pos;
                    int i1 = i0 + 1 < length ? i0 + 1 : (v.Loop && !v.OneShot ? 0 : i0);
                    float f = (float)(pos - i0);
                    float l0 = samples[i0 * ch], l1 = samples[i1 * ch];
                    float left = l0 + (l1 - l0) * f;
                    float right = left;
                    if (ch > 1)
                    {
                        float r0 = samples[i0 * ch + 1], r1 = samples[i1 * ch + 1];
                        right = r0 + (r1 - r0) * f;
                    }
                    output[2 * i] += left * gain;
                    output[2 * i + 1] += right * gain;
                    pos += step;
                }
                v.Position = Math.Min(pos, length);
                if (v.Position >= length && !(v.Loop && !v.OneShot)) v.Finished = true;
            }
        }
        for (int i = 0; i < frames * 2; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }
}
