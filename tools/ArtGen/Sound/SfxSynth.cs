/*
 * Builds a sound effect by name and returns it as WAV bytes. Make calls Render, whose switch fills
 * a float buffer for the chosen name, and Wav.Encode then scales the loudest sample to 0.8, so
 * amplitudes here only set the balance within one effect. The local helpers share one generator
 * seeded from the name: Buf sizes a buffer, Noise fills one and Tone adds a voice to one. Rain and
 * waves go through Crossfade and return early as loops, while the others get a short fade at both
 * ends.
 */
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Sound;

/// <summary>Interface and story sound effects, synthesised from a few voices and shaped noise.</summary>
public static class SfxSynth
{
    public static byte[] Make(ArtEntry e) => Wav.Encode(Render(e.Str("name", "click")), 0.8f);

    public static float[] Render(string name)
    {
        // All draws come from this one sequence, so adding, removing or reordering a draw changes
        // the later ones in the same effect.
        var rng = new Rng("sfx:" + name);
        float[] Buf(float sec) => new float[(int)(sec * Wav.Rate)];
        float T(int i) => i / (float)Wav.Rate;
        // Runs v from time at, with its own clock starting at zero, up to the end of b. The buffer
        // length therefore decides where a ringing voice is cut.
        void Tone(float[] b, float at, Func<float, float> v, float amp = 1)
        {
            int s = (int)(at * Wav.Rate);
            for (int i = 0; s + i < b.Length; i++) b[s + i] += amp * v(T(i));
        }
        // One-pole low-pass over white noise. The cutoff is a share per sample from 0 to 1, not a
        // frequency: 1 leaves the noise as it is, and 0.05 gives a dark, much weaker rumble.
        float[] Noise(float sec, float cutoff)
        {
            var b = Buf(sec); float lp = 0;
            for (int i = 0; i < b.Length; i++) { lp += (rng.F() * 2 - 1 - lp) * cutoff; b[i] = lp; }
            return b;
        }
        float[] b;
        bool loop = false;
        switch (name)
        {
            case "click":
                b = Buf(0.09f);
                Tone(b, 0, t => MathF.Sin(2 * MathF.PI * 1800 * t) * MathF.Exp(-t * 90) + MathF.Sin(2 * MathF.PI * 900 * t) * MathF.Exp(-t * 60) * 0.5f);
                break;
            case "spend":
                b = Buf(0.6f);
                Tone(b, 0, t => Voice.Bell(Wav.Midi(84), t, 0.25f), 0.6f);
                Tone(b, 0.07f, t => Voice.Bell(Wav.Midi(88), t, 0.3f), 0.5f);
                Tone(b, 0.14f, t => Voice.Bell(Wav.Midi(91), t, 0.35f), 0.45f);
                break;
            case "stat":
                b = Buf(0.9f);
                int[] up = [72, 76, 79, 84];
                for (int k = 0; k < up.Length; k++) { var f = Wav.Midi(up[k]); Tone(b, k * 0.08f, t => Voice.Pluck(f, t, 0.5f), 0.5f); }
                // Enters in the slot after the four plucks, 4 * 0.08 = 0.32 s.
                Tone(b, 0.32f, t => Voice.Bell(Wav.Midi(96), t, 0.4f), 0.25f);
                break;
            case "attention":
                b = Buf(0.8f);
                Tone(b, 0, t => Voice.Bell(Wav.Midi(81), t, 0.35f), 0.6f);
                Tone(b, 0.16f, t => Voice.Bell(Wav.Midi(81), t, 0.45f), 0.6f);
                break;
            case "hint":
                b = Buf(1.2f);
                foreach (var (at, note) in new[] { (0f, 88), (0.09f, 91), (0.18f, 95), (0.27f, 100) })
                    Tone(b, at, t => Voice.Bell(Wav.Midi(note), t, 0.5f), 0.35f);
                break;
            case "item":
                b = Buf(1.0f);
                Tone(b, 0, t => Voice.Pluck(Wav.Midi(67), t, 0.6f) + Voice.Pluck(Wav.Midi(71), t, 0.6f), 0.4f);
                Tone(b, 0.12f, t => Voice.Pluck(Wav.Midi(74), t, 0.8f) + Voice.Bell(Wav.Midi(86), t, 0.6f) * 0.4f, 0.45f);
                break;
            case "heroine":
                b = Buf(1.6f);
                foreach (var note in new[] { 60, 64, 67, 71 })
                    Tone(b, 0, t => Voice.Pad(Wav.Midi(note), t, 0.7f), 0.2f);
                // The notes come out as 84, 87, 88, 91, 92 and 95, each 0.07 s after the one
                // before.
                for (int k = 0; k < 6; k++) { var nn = 84 + k * 2 + (k % 2); Tone(b, 0.1f + k * 0.07f, t => Voice.Bell(Wav.Midi(nn), t, 0.4f), 0.12f); }
                break;
            case "card":
                b = Noise(0.25f, 0.5f);
                // Rises over 10 ms and then decays, while the last factor swings between 0 and 2
                // and makes the noise flutter.
                for (int i = 0; i < b.Length; i++) { var t = T(i); b[i] *= Math.Min(1, t / 0.01f) * MathF.Exp(-t * 22) * (1 + MathF.Sin(t * 300)); }
                Tone(b, 0.02f, t => MathF.Sin(2 * MathF.PI * 240 * t) * MathF.Exp(-t * 40), 0.3f);
                break;
            case "peg":
                b = Buf(0.25f);
                var pf = Wav.Midi(rng.Next(76, 88));
                Tone(b, 0, t => Voice.Bell(pf, t, 0.08f), 0.7f);
                break;
            case "door":
                b = Buf(1.4f);
                // A creak (slow frequency sweep with grain) then a soft thud.
                Tone(b, 0, t => t < 0.8f ? MathF.Sin(2 * MathF.PI * (180 + 140 * MathF.Sin(t * 3)) * t) * (0.5f + 0.5f * MathF.Sin(t * 230)) * 0.3f * MathF.Sin(MathF.PI * t / 0.8f) : 0);
                // Follows the creak, whose half-sine envelope is back at zero by 0.8 s.
                Tone(b, 0.85f, t => MathF.Sin(2 * MathF.PI * (60 + 40 * MathF.Exp(-t * 20)) * t) * MathF.Exp(-t * 9), 0.9f);
                break;
            case "rain":
            {
                // Loops: filtered noise with droplets, faded in and out across the join.
                b = Noise(6f, 0.35f);
                // Drops start no later than about 5.9 s, so even the last has faded to about
                // exp(-12) when the buffer ends.
                for (int k = 0; k < 260; k++)
                {
                    var at = rng.F(0, 5.9f); var f = rng.F(2000, 5000);
                    Tone(b, at, t => MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t * 120), rng.F(0.1f, 0.3f));
                }
                // Folds the last half second into the head, so 6 s of noise becomes a loop of 5.5
                // s.
                b = Crossfade(b, Wav.Rate / 2); loop = true;
                break;
            }
            case "waves":
            {
                b = Noise(8f, 0.08f);
                // The level swells between 0.4 and 1 every 4 s. The phase of -1.5 starts it close
                // to the minimum, with the first crest at about 2 s.
                for (int i = 0; i < b.Length; i++) { var t = T(i); b[i] *= 0.4f + 0.6f * MathF.Pow(0.5f + 0.5f * MathF.Sin(2 * MathF.PI * t / 4 - 1.5f), 2); }
                b = Crossfade(b, Wav.Rate); loop = true;
                break;
            }
            case "thunder":
            {
                b = Noise(3.5f, 0.05f);
                var crack = Noise(3.5f, 0.6f);
                for (int i = 0; i < b.Length; i++)
                {
                    var t = T(i);
                    // The factor 3 makes up for the level the strong low-pass takes from the
                    // rumble. The crack starts at full strength and fades about ten times faster,
                    // so it is heard first.
                    b[i] = b[i] * 3 * Math.Min(1, t / 0.05f) * MathF.Exp(-t * 1.1f) * (1 + 0.5f * MathF.Sin(t * 9)) + crack[i] * MathF.Exp(-t * 12) * 0.6f;
                }
                break;
            }
            case "bell":
                b = Buf(3f);
                Tone(b, 0, t => Voice.Bell(Wav.Midi(67), t, 1.4f) + 0.4f * Voice.Bell(Wav.Midi(79), t, 1.0f));
                Tone(b, 1.2f, t => Voice.Bell(Wav.Midi(67), t, 1.2f), 0.6f);
                break;
            case "steps":
                b = Buf(2.4f);
                for (int k = 0; k < 6; k++)
                {
                    var at = k * 0.38f + rng.F(0, 0.03f);
                    var f = rng.F(90, 130);
                    // This voice draws a random number for each sample up to the end of the
                    // buffer, so a change of buffer length also changes the timing and pitch of
                    // the later steps.
                    Tone(b, at, t => (MathF.Sin(2 * MathF.PI * f * t) + (rng.F() - 0.5f) * 0.4f) * MathF.Exp(-t * 35), 0.8f);
                }
                break;
            case "applause":
            {
                b = Buf(3.5f);
                for (int k = 0; k < 900; k++)
                {
                    var at = rng.F(0, 3.3f); var f = rng.F(800, 2400); var amp = rng.F(0.1f, 0.3f);
                    int s = (int)(at * Wav.Rate);
                    // A clap stops after 600 samples, about 14 ms, when exp(-600 / 90) has fallen
                    // to about 0.001; this bounds the work for 900 of them.
                    for (int i = 0; i < 600 && s + i < b.Length; i++) b[s + i] += amp * (rng.F() * 2 - 1) * MathF.Exp(-i / 90f) * (0.6f + 0.4f * MathF.Sin(i * f / Wav.Rate));
                }
                // Fades in over 0.3 s and out from 2.6 s, reaching zero at 3.5 s. A new buffer
                // length needs a matching change here.
                for (int i = 0; i < b.Length; i++) { var t = T(i); b[i] *= Math.Min(1, t / 0.3f) * Math.Min(1, (3.5f - t) / 0.9f); }
                break;
            }
            case "violin":
                b = Buf(2.6f);
                // Each start time is the previous start plus its length, so the release of one
                // note overlaps the attack of the next.
                foreach (var (at, note, len) in new[] { (0f, 76, 0.6f), (0.6f, 79, 0.4f), (1.0f, 83, 1.2f) })
                    Tone(b, at, t => Voice.Bow(Wav.Midi(note), t, len), 0.5f);
                break;
            default:
                // An unknown name gets a single bell instead of an error.
                b = Buf(0.8f);
                var fd = Wav.Midi(rng.Next(72, 84));
                Tone(b, 0, t => Voice.Bell(fd, t, 0.35f), 0.6f);
                break;
        }
        // Loops skip the fades, which would leave a dip at every repeat.
        if (loop) return b;
        // Tiny fades so no effect starts or stops with a click.
        int fade = Math.Min(b.Length / 4, 64);
        for (int i = 0; i < fade; i++) { b[i] *= i / (float)fade; b[^(i + 1)] *= i / (float)fade; }
        return b;
    }

    /// <summary>Blends the tail into the head so an ambience loops without a seam.</summary>
    private static float[] Crossfade(float[] b, int len)
    {
        // The result keeps only the first n samples, so len must be at most half of b or the blend
        // would be cut off.
        int n = b.Length - len;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)len;
            // At i = 0 this gives b[n], the sample that came right after the new last one, b[n -
            // 1], so the wrap is continuous. The squares of the two gains add up to 1, which keeps
            // the loudness of unrelated noise even.
            b[i] = b[i] * MathF.Sqrt(t) + b[n + i] * MathF.Sqrt(1 - t);
        }
        // Resize puts a new array in the local variable only, so callers must use the returned
        // one.
        Array.Resize(ref b, n);
        return b;
    }
}
