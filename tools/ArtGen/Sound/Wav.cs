/*
 * Holds the sample rate, the WAV encoder and the tone formulas that music and effects are built
 * from. The Voice methods keep no state: a caller evaluates them at i / Rate, sums the results in
 * a float array and passes it to Encode. Because Encode scales by the loudest sample, a mix may go
 * beyond 1 before that.
 */
namespace Storyloom.ArtGen.Sound;

/// <summary>PCM WAV writing: 44.1 kHz, 16-bit, mono.</summary>
public static class Wav
{
    public const int Rate = 44100;

    public static byte[] Encode(float[] samples, float peak = 0.85f)
    {
        // The floor avoids a division by zero, so silence encodes as zeros.
        float max = 1e-6f;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        float gain = peak / max;
        var data = new byte[44 + samples.Length * 2];
        using var ms = new MemoryStream(data);
        using var w = new BinaryWriter(ms);
        // The u8 literals write bare bytes with no length prefix, and the casts set the field
        // widths; together they must fill exactly 44 bytes, since the stream cannot grow past
        // data.
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write((short)Math.Clamp(MathF.Round(s * gain * 32767f), -32767, 32767));
        return data;
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 notes are a factor of 2, so 57 gives 220 Hz.
    /// </summary>
    public static float Midi(double note) => (float)(440.0 * Math.Pow(2, (note - 69) / 12.0));
}

/// <summary>Simple voices shared by music and effects.</summary>
public static class Voice
{
    /// <summary>
    /// Here decay is the time to fall to 1/e, not the note's length.
    /// </summary>
    public static float Env(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        var a = attack <= 0 ? 1 : Math.Min(1, t / attack);
        return a * MathF.Exp(-t / decay);
    }

    /// <summary>Warm plucked tone: a few harmonics that fade faster the higher they are.</summary>
    public static float Pluck(float f, float t, float decay)
    {
        float s = 0;
        // Together with Env, harmonic h fades at (1.6 * h + 1) / decay: 2.6 / decay for the first,
        // 9 / decay for the fifth.
        for (int h = 1; h <= 5; h++) s += MathF.Sin(2 * MathF.PI * f * h * t) * MathF.Exp(-t * h * 1.6f / decay) / (h * h * 0.7f + 0.3f);
        return s * Env(t, 0.004f, decay);
    }

    /// <summary>Bell: two-operator FM with an inharmonic ratio.</summary>
    public static float Bell(float f, float t, float decay)
    {
        // The modulation fades at its own rate whatever decay is, so a bright strike turns into a
        // nearly pure tone.
        var idx = 2.2f * MathF.Exp(-t * 3);
        return MathF.Sin(2 * MathF.PI * f * t + idx * MathF.Sin(2 * MathF.PI * f * 3.5f * t)) * Env(t, 0.002f, decay);
    }

    /// <summary>Soft pad: detuned partials, slow swell.</summary>
    public static float Pad(float f, float t, float len)
    {
        float s = 0;
        for (int h = 1; h <= 4; h++)
        {
            var amp = 1f / (h * 1.8f);
            s += amp * (MathF.Sin(2 * MathF.PI * f * h * 1.003f * t) + MathF.Sin(2 * MathF.PI * f * h * 0.997f * t + h));
        }
        // Needs len above zero. A 3 s pad swells for 0.6 s, a 0.7 s pad for 0.28 s.
        var att = Math.Min(1, t / Math.Min(0.6f, len * 0.4f));
        var rel = t > len ? MathF.Exp(-(t - len) / 0.5f) : 1;
        return s * 0.5f * att * rel;
    }

    public static float Bow(float f, float t, float len)
    {
        float vib = 1 + 0.004f * MathF.Sin(2 * MathF.PI * 5.5f * t) * Math.Min(1, t * 2);
        float s = 0;
        for (int h = 1; h <= 7; h++) s += MathF.Sin(2 * MathF.PI * f * vib * h * t) / h * (h % 2 == 0 ? 0.6f : 1);
        var att = Math.Min(1, t / 0.12f);
        var rel = t > len ? MathF.Exp(-(t - len) / 0.15f) : 1;
        return s * 0.4f * att * rel;
    }
}
