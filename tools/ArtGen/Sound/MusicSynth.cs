/*
 * Turns a mood name and a length in seconds into the bytes of a WAV music loop. Make reads both
 * from the art entry, Render composes and mixes, Reverb colours the mix and Wav.Encode scales it
 * to 16-bit samples. Render looks up a Mood, fits whole four-bar phrases into the buffer, then
 * walks the bars and adds pad, bass, arpeggio, melody and, for some moods, drums to one shared
 * float buffer. The last melody degree and the random generator carry over from bar to bar, so the
 * order of the draws shapes the tune.
 */
namespace Storyloom.ArtGen.Sound;

/// <summary>
/// Short music loops. Every note is written into a circular buffer so tails past the end ring on at the start,
/// and the reverb runs two laps so its state at the start equals its state at the end: the loop has no seam.
/// </summary>
public static class MusicSynth
{
    /// <summary>
    /// Root is a MIDI note number, Chords holds scale degrees counted from 1, one per bar, and
    /// Swing is the part of a beat by which every second eighth is delayed.
    /// </summary>
    private sealed record Mood(int Root, bool Minor, float Bpm, int Meter, int[] Chords, string Lead, bool Drums, float Swing);

    /// <summary>
    /// An unlisted name falls to the last arm instead of failing. Each progression has four chords,
    /// which fits the four-bar phrases in Render.
    /// </summary>
    private static Mood For(string mood) => mood switch
    {
        "tender" => new(62, false, 72, 4, [1, 6, 4, 5], "pluck", false, 0),
        "tense" => new(57, true, 96, 4, [1, 6, 1, 7], "bow", true, 0),
        "festive" => new(65, false, 120, 4, [1, 4, 5, 1], "bell", true, 0),
        "romantic" => new(60, false, 76, 4, [1, 3, 4, 5], "bow", false, 0),
        "mysterious" => new(59, true, 70, 4, [1, 4, 6, 5], "bell", false, 0),
        "waltz" => new(62, true, 150, 3, [1, 4, 5, 1], "bow", false, 0),
        "menu" => new(64, false, 80, 4, [1, 5, 6, 4], "pluck", false, 0),
        "playful" => new(67, false, 112, 4, [1, 4, 2, 5], "pluck", true, 0.12f),
        _ => new(62, false, 84, 4, [1, 5, 6, 4], "pluck", false, 0),
    };

    /// <summary>
    /// Semitones above the root for the seven degrees; Note relies on both scales having exactly
    /// seven entries.
    /// </summary>
    private static readonly int[] s_major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] s_minor = [0, 2, 3, 5, 7, 8, 10];

    public static byte[] Make(ArtEntry e) => Wav.Encode(Render(e.Str("mood", "tender"), e.Int("seconds", 24)));

    public static float[] Render(string moodName, int seconds)
    {
        var m = For(moodName);
        var rng = new Drawing.Rng("music:" + moodName);
        int n = seconds * Wav.Rate;
        var buf = new float[n];
        int barBeats = m.Meter;
        // Rounds to whole four-bar phrases, at least one, so the chord cycle is complete at the
        // loop point. For tender at 24 s, 24 * 72 / 60 = 28.8 beats, 28.8 / 16 = 1.8, which rounds
        // to 2 phrases or 32 beats.
        int beats = Math.Max(barBeats * 4, (int)Math.Round(seconds * m.Bpm / 60f / (barBeats * 4)) * barBeats * 4);
        // Samples per beat, stretched to fill the buffer exactly, so the real tempo can differ
        // from Bpm: 1058400 / 32 = 33075 samples is 0.75 s, or 80 beats a minute instead of 72.
        double spb = (double)n / beats;
        int bars = beats / barBeats;
        var scale = m.Minor ? s_minor : s_major;
        // Degrees above 7 move up an octave and those below 1 move down. With root 62 in major,
        // degree 9 at octave -1 gives o = 1 and d = 1, so 62 + 2 + 12 * 0 = 64.
        int Note(int degree, int octave)
        {
            int d = degree - 1;
            int o = (int)Math.Floor(d / 7.0);
            d -= o * 7;
            return m.Root + scale[d] + 12 * (o + octave);
        }

        // The voice receives the frequency and the seconds since the note began; tailSec lets it
        // sound on after its written length.
        void Add(double beatPos, double lenBeats, Func<float, float, float> voice, float freq, float amp, float tailSec)
        {
            int start = (int)Math.Round(beatPos * spb);
            int len = (int)(lenBeats * spb / Wav.Rate * Wav.Rate + tailSec * Wav.Rate);
            // Staying shorter than the loop keeps a note from wrapping onto its own beginning.
            len = Math.Min(len, n - 1);
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Wav.Rate;
                buf[(start + i) % n] += amp * voice(freq, t);
            }
        }

        int lastLead = 5;
        for (int bar = 0; bar < bars; bar++)
        {
            int chord = m.Chords[bar % m.Chords.Length];
            float barLen = (float)(barBeats * spb / Wav.Rate);
            // Pad chord held for the bar.
            foreach (var deg in new[] { chord, chord + 2, chord + 4 })
                Add(bar * barBeats, barBeats, (f, t) => Voice.Pad(f, t, barLen), Wav.Midi(Note(deg, -1)), 0.10f, 0.6f);
            // Bass on the downbeat (and the third beat in four).
            Add(bar * barBeats, barBeats * 0.9, (f, t) => Voice.Pluck(f, t, 0.9f), Wav.Midi(Note(chord, -2)), 0.35f, 0.4f);
            if (barBeats == 4) Add(bar * barBeats + 2, 1.8, (f, t) => Voice.Pluck(f, t, 0.7f), Wav.Midi(Note(chord + 4, -2)), 0.22f, 0.3f);
            if (barBeats == 3)
                for (int b = 1; b < 3; b++)
                    foreach (var deg in new[] { chord + 2, chord + 4 })
                        Add(bar * 3 + b, 0.5, (f, t) => Voice.Pluck(f, t, 0.25f), Wav.Midi(Note(deg, 0)), 0.10f, 0.2f);
            // Arpeggio in eighths.
            for (int k = 0; k < barBeats * 2; k++)
            {
                // Offsets are scale steps above the chord's degree, so 7 is the octave. A
                // three-beat bar uses only the first six.
                int deg = chord + new[] { 0, 2, 4, 7, 4, 2, 0, 4 }[k % 8];
                double pos = bar * barBeats + k * 0.5 + (k % 2 == 1 ? m.Swing : 0);
                Add(pos, 0.5, (f, t) => Voice.Pluck(f, t, 0.35f), Wav.Midi(Note(deg, 0)), 0.07f, 0.4f);
            }
            // Melody: a gentle walk around chord tones, longer notes at the end of phrases.
            bool phraseEnd = bar % 4 == 3;
            double pos2 = bar * barBeats;
            // Each rhythm must add up to barBeats, or the melody would drift out of its bar.
            var rhythm = phraseEnd ? new[] { 1.0, barBeats - 1.0 } : barBeats == 3 ? new[] { 1.0, 1.0, 1.0 } : rng.Chance(0.5f) ? new[] { 1.5, 0.5, 1.0, 1.0 } : new[] { 1.0, 1.0, 2.0 };
            foreach (var len in rhythm)
            {
                int target = chord + rng.Pick(new[] { 0, 2, 4, 7 });
                int step = Math.Clamp(target - lastLead, -3, 3);
                // Moves at most three degrees towards the target, or to a neighbour when already
                // there. From 5 with target 13 the step is 3, giving 8.
                lastLead = Math.Clamp(lastLead + (step == 0 ? rng.Pick(new[] { -1, 1 }) : step), 1, 12);
                // The long closing note lands on the chord's root, an octave up if that stays
                // within 12: chord 5 gives 12, while chord 6 would give 13 and so stays at 6.
                if (phraseEnd && len > 1) lastLead = chord + 7 > 12 ? chord : chord + 7;
                float f = Wav.Midi(Note(lastLead, 1));
                float ls = (float)(len * spb / Wav.Rate);
                Func<float, float, float> v = m.Lead switch
                {
                    "bow" => (fr, t) => Voice.Bow(fr, t, ls * 0.95f),
                    "bell" => (fr, t) => Voice.Bell(fr, t, 0.9f),
                    _ => (fr, t) => Voice.Pluck(fr, t, 0.8f),
                };
                Add(pos2, len, v, f, m.Lead == "bow" ? 0.16f : 0.22f, 0.8f);
                pos2 += len;
            }
            if (m.Drums)
                for (int b = 0; b < barBeats; b++)
                {
                    int s0 = (int)Math.Round((bar * barBeats + b) * spb);
                    // A separate generator for each beat keeps the drums from using up the
                    // melody's draws.
                    var noise = new Drawing.Rng((ulong)(bar * 31 + b + 7));
                    for (int i = 0; i < Wav.Rate / 4; i++)
                    {
                        float t = i / (float)Wav.Rate;
                        // The kick falls on even beats only; its pitch starts at 140 Hz and
                        // settles at 50 Hz.
                        float kick = b % 2 == 0 ? MathF.Sin(2 * MathF.PI * (50 + 90 * MathF.Exp(-t * 30)) * t) * MathF.Exp(-t * 14) * 0.45f : 0;
                        float hat = (noise.F() * 2 - 1) * MathF.Exp(-t * 60) * 0.06f;
                        buf[(s0 + i) % n] += kick + hat;
                    }
                }
        }

        return Reverb(buf);
    }

    /// <summary>Schroeder reverb over the loop, run twice so the tail of the end feeds the start.</summary>
    private static float[] Reverb(float[] dry)
    {
        int n = dry.Length;
        int[] combs = [1557, 1617, 1491, 1422];
        var outp = new float[n];
        var lines = combs.Select(c => new float[c]).ToArray();
        var idx = new int[combs.Length];
        var lp = new float[combs.Length];
        int[] aps = [225, 556];
        var apl = aps.Select(a => new float[a]).ToArray();
        var api = new int[aps.Length];
        float tone = 0;
        // The delay lines, indexes and filter values are declared outside this loop because they
        // must survive from the first lap, whose output is dropped, into the second.
        for (int lap = 0; lap < 2; lap++)
            for (int i = 0; i < n; i++)
            {
                float x = dry[i];
                float wet = 0;
                for (int k = 0; k < combs.Length; k++)
                {
                    var line = lines[k];
                    float y = line[idx[k]];
                    lp[k] = y * 0.7f + lp[k] * 0.3f;
                    // The low-pass has a gain of 1 for steady input, so the feedback of 0.8 keeps
                    // the echoes dying out, high frequencies first. At 1 or more they would not
                    // decay.
                    line[idx[k]] = x + lp[k] * 0.8f;
                    idx[k] = (idx[k] + 1) % line.Length;
                    wet += y;
                }
                wet *= 0.25f;
                for (int k = 0; k < aps.Length; k++)
                {
                    var line = apl[k];
                    float b = line[api[k]];
                    float y = -wet + b;
                    line[api[k]] = wet + b * 0.5f;
                    api[k] = (api[k] + 1) % line.Length;
                    wet = y;
                }
                float mix = x * 0.8f + wet * 0.35f;
                tone = tone + (mix - tone) * 0.55f;
                if (lap == 1) outp[i] = tone;
            }
        return outp;
    }
}
