/*
 * Synthesises each clip as a float buffer and hands it to Output.Clip. Generate names the clips;
 * List renders numbered variants with a random generator seeded from name and variant, and Save
 * levels, fades and writes the result. The sounds are built by adding layers into a buffer with
 * two primitives, Partial for decaying sines and NoiseBurst for filtered noise, which AddClack,
 * Bell and EPiano combine. Layers may sum past 1 because Save rescales at the end. Song places its
 * notes with wrapping tails so that the music can loop.
 */
namespace TileTable.AssetGen;

/// <summary>Synthesised effects (wooden clacks, chimes, coin jingles) and two looping music tracks.</summary>
public static class Sounds
{
    /// <summary>
    /// Samples per second for every buffer; all second-to-index conversions go through it.
    /// </summary>
    const int Rate = 22050;

    public static void Generate(Output o)
    {
        o.Group = "Audio: effect lists (variants 0, 1, … each)";
        List("shuffle", 3, (r, v) => Shuffle(r, v), o, "tiles clattering while dealt");
        List("discard", 3, (r, v) => Clack(r, 1.0f + v * 0.07f, 0.95f, thump: true, len: 0.35f), o, "firm wooden clack");
        List("putToMiddle", 2, (r, v) => PutToMiddle(r, v), o, "slide then clack");
        List("putToBoard", 3, (r, v) => Clack(r, 0.8f + v * 0.06f, 0.7f, thump: true, len: 0.3f), o, "softer, lower clack");
        List("dragAtBoard", 3, (r, v) => Clack(r, 1.35f + v * 0.1f, 0.45f, thump: false, len: 0.12f), o, "light tick");
        List("buttonClick", 3, (r, v) => Pop(600 + v * 90), o, "soft pop");
        List("collectCoinCanvas", 2, (r, v) => Jingle(r, 7 + v * 3, 0.9f + v * 0.2f), o, "coin jingle");
        List("keepPlayingCanClick", 2, (r, v) => Arp(new[] { 72 + v * 2, 76 + v * 2, 79 + v * 2 }, 0.09f, 0.9f), o, "rising chime");
        // The parts differ in length, 1.4 s of coins against a 1.95 s chime, and Mix keeps the
        // longer.
        List("keepPlayingClicking", 2, (r, v) => Mix(Jingle(r, 5, 1.1f), Arp(new[] { 79 + v, 84 + v }, 0.07f, 0.8f), 0.6f), o, "chime and coins");
        List("win", 3, (r, v) => Win(v), o, "bright major arpeggio");
        List("lose", 2, (r, v) => Lose(v), o, "gentle falling phrase");

        o.Group = "Audio: named clips";
        Save(o, "Audio/SettingsSwitchOn", Arp(new[] { 76, 83 }, 0.06f, 0.35f), "two notes up");
        Save(o, "Audio/SettingsSwitchOff", Arp(new[] { 83, 76 }, 0.06f, 0.35f), "two notes down");
        Save(o, "Audio/DailyRewardTickSound", Arp(new[] { 88 }, 0.0f, 0.35f), "short bell tick");
        Save(o, "Audio/LanguageChanged", Chord(new[] { 79, 84, 88 }, 0.8f), "soft chord");
        // Gives s + 1 notes, four semitones apart, starting higher each time: 72, then 74 78, then
        // 76 80 84.
        for (int s = 0; s < 3; s++)
            Save(o, $"Audio/SpeedChanged{s}", Arp(Enumerable.Range(0, s + 1).Select(k => 72 + s * 2 + k * 4).ToArray(), 0.06f, 0.35f), $"{s + 1} rising blip(s)");

        o.Group = "Audio: music (loops seamlessly)";
        Save(o, "Audio/music/0", Music0(), "calm C-major track, 80 bpm, 16 bars", music: true);
        Save(o, "Audio/music/1", Music1(), "calm seventh-chord track, 72 bpm, 12 bars", music: true);
    }

    delegate float[] Maker(Rng rng, int variant);

    static void List(string name, int count, Maker make, Output o, string note)
    {
        for (int v = 0; v < count; v++)
        {
            // Each variant gets its own seed, so changing one effect's random draws leaves the
            // others as they were. Renaming an effect changes its seed and therefore its sound.
            var rng = new Rng(StableHash(name) + (ulong)v * 7919);
            Save(o, $"Audio/{name}/{v}", make(rng, v), note);
        }
    }

    /// <summary>
    /// string.GetHashCode can differ from one process to the next in modern .NET, which would
    /// change the sounds on each run. This xor-and-multiply hash depends only on the characters,
    /// and overflow simply wraps.
    /// </summary>
    static ulong StableHash(string s) { ulong h = 1469598103934665603UL; foreach (char ch in s) { h ^= ch; h *= 1099511628211UL; } return h; }

    static void Save(Output o, string path, float[] s, string note, bool music = false)
    {
        // Works in place on the caller's buffer. Levelling comes before the fade, which can only
        // lower samples, so the peak limit still holds.
        Normalise(s, music ? 0.7f : 0.85f);
        // Music is left unfaded, since a dip to silence at both ends would be heard at every loop.
        if (!music) Fade(s, 0.002f, 0.012f);
        o.Clip(path, s, Rate, note);
    }

    // ---------- building blocks ----------
    static float[] Buf(float seconds) => new float[(int)(seconds * Rate)];
    /// <summary>
    /// Equal temperament around note 69 = 440 Hz: twelve steps up doubles the frequency, so 81
    /// gives 880 Hz.
    /// </summary>
    static float Midi(int n) => 440f * MathF.Pow(2, (n - 69) / 12f);

    static void Normalise(float[] s, float peak)
    {
        float m = 0; foreach (var v in s) m = Math.Max(m, Math.Abs(v));
        // A silent or empty buffer is left alone; dividing by its peak would give infinite gain.
        if (m < 1e-6f) return;
        float g = peak / m; for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    static void Fade(float[] s, float inSec, float outSec)
    {
        // At 22050 Hz the 2 ms and 12 ms used by Save become 44 and 264 samples. The first and
        // last samples are scaled to exactly zero.
        int a = (int)(inSec * Rate), b = (int)(outSec * Rate);
        for (int i = 0; i < a && i < s.Length; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b && i < s.Length; i++) s[s.Length - 1 - i] *= i / (float)b;
    }

    static float[] Mix(float[] a, float[] b, float gb)
    {
        var r = new float[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < a.Length; i++) r[i] += a[i];
        for (int i = 0; i < b.Length; i++) r[i] += b[i] * gb;
        return r;
    }

    /// <summary>Adds a decaying sine partial; with wrap the tail continues at the start (for seamless loops).</summary>
    static void Partial(float[] s, int start, float freq, float amp, float decay, float attack = 0.002f, bool wrap = false, float phase = 0)
    {
        // After seven decay times the sine is below 0.1 % of its level, so the rest is skipped.
        // The 6 s cap cuts in for long notes: a decay of 1.4 s would otherwise run 9.8 s.
        int len = (int)(Math.Min(decay * 7, 6f) * Rate);
        for (int i = 0; i < len; i++)
        {
            int idx = start + i;
            // Without wrap the tail is dropped at the buffer's end; with it, sample s.Length lands
            // on index 0.
            if (idx >= s.Length) { if (!wrap) break; idx %= s.Length; }
            // Time counts from the note's start, not the buffer's, so envelope and phase run on
            // unbroken across a wrap.
            float t = i / (float)Rate;
            float env = MathF.Exp(-t / decay) * Math.Min(1, t / attack);
            s[idx] += amp * env * MathF.Sin(2 * MathF.PI * freq * t + phase);
        }
    }

    /// <summary>Band-passed noise burst: the "wood" of a clack.</summary>
    static void NoiseBurst(float[] s, int start, Rng rng, float centre, float q, float amp, float decay)
    {
        // biquad band-pass (constant skirt gain)
        float w0 = 2 * MathF.PI * centre / Rate, alpha = MathF.Sin(w0) / (2 * q);
        // The middle feed-forward coefficient of this filter is zero, so there is no b1. The
        // centre must stay below half of Rate, 11025 Hz; the highest used here is 6000.
        float b0 = alpha, b2 = -alpha, a0 = 1 + alpha, a1 = -2 * MathF.Cos(w0), a2 = 1 - alpha;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        int len = (int)(decay * 6 * Rate);
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The envelope shapes the noise before filtering, so the filter rings on a little
            // after each burst.
            float x = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t / decay);
            float y = (b0 * x + b2 * x2 - a1 * y1 - a2 * y2) / a0;
            // Older values must shift first; setting x1 or y1 earlier would copy the new sample
            // into both delay slots.
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            s[start + i] += amp * y;
        }
    }

    static void AddClack(float[] s, int at, Rng rng, float pitch, float gain, bool thump)
    {
        // Random draws happen in a fixed sequence: noise pitch, the noise samples, then the tone
        // pitch. Adding or reordering draws changes everything rendered later from the same rng.
        NoiseBurst(s, at, rng, 2400 * pitch * rng.Range(0.9f, 1.1f), 1.6f, 1.6f * gain, 0.006f);
        float f = 820 * pitch * rng.Range(0.95f, 1.05f);
        Partial(s, at, f, 0.35f * gain, 0.025f, 0.0005f);
        Partial(s, at, f * 2.31f, 0.2f * gain, 0.015f, 0.0005f);
        Partial(s, at, f * 3.9f, 0.1f * gain, 0.01f, 0.0005f);
        if (thump) Partial(s, at, 180 * pitch, 0.35f * gain, 0.03f, 0.001f);
    }

    static float[] Clack(Rng rng, float pitch, float gain, bool thump, float len)
    {
        var s = Buf(len);
        // Starts 88 samples in, beyond the 44-sample fade-in that Save applies, so the sharp
        // attack keeps its full level.
        AddClack(s, (int)(0.004f * Rate), rng, pitch, gain, thump);
        return s;
    }

    static float[] Shuffle(Rng rng, int v)
    {
        var s = Buf(1.3f + v * 0.15f);
        int n = 28 + v * 6;
        for (int k = 0; k < n; k++)
        {
            // Picks a start time that leaves at least 0.15 s before the end. The exponent below 1
            // pushes values up (0.5 becomes about 0.57), so clacks thicken slightly towards the
            // end.
            float t = (float)Math.Pow(rng.NextDouble(), 0.8) * (s.Length / (float)Rate - 0.15f);
            AddClack(s, (int)(t * Rate), rng, rng.Range(0.8f, 1.4f), rng.Range(0.25f, 0.7f), rng.NextDouble() < 0.3);
        }
        // a soft swish under the clatter
        NoiseBurst(s, 0, rng, 1200, 0.7f, 0.25f, 0.25f);
        return s;
    }

    static float[] PutToMiddle(Rng rng, int v)
    {
        var s = Buf(0.5f);
        NoiseBurst(s, 0, rng, 1500 + v * 300, 0.8f, 0.5f, 0.05f);
        // The slide noise runs for 0.3 s, so the clack at 0.12 s lands on top of its fading tail.
        AddClack(s, (int)(0.12f * Rate), rng, 0.95f + v * 0.08f, 1f, true);
        return s;
    }

    static float[] Pop(float freq)
    {
        var s = Buf(0.12f);
        float ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = freq * (1 + 0.8f * MathF.Exp(-t / 0.01f));
            // The pitch falls from 1.8 × freq towards freq, so phase is summed step by step;
            // computing sin(2πft) with a changing f would bend the pitch wrongly.
            ph += 2 * MathF.PI * f / Rate;
            s[i] = MathF.Sin(ph) * MathF.Exp(-t / 0.025f) * Math.Min(1, t / 0.001f);
        }
        return s;
    }

    /// <summary>Bell-like note: a few inharmonic partials with different decays.</summary>
    static void Bell(float[] s, int at, float f, float amp, float decay = 0.5f, bool wrap = false)
    {
        // Higher partials are quieter and die sooner, so the note starts bright and settles to its
        // fundamental.
        Partial(s, at, f, amp, decay, 0.003f, wrap);
        Partial(s, at, f * 2.0f, amp * 0.35f, decay * 0.5f, 0.003f, wrap);
        Partial(s, at, f * 3.01f, amp * 0.12f, decay * 0.3f, 0.003f, wrap);
        Partial(s, at, f * 4.2f, amp * 0.06f, decay * 0.2f, 0.003f, wrap);
    }

    static float[] Arp(int[] notes, float step, float decay)
    {
        // Leaves a little over two decay times after the last note. Its tail is then cut while
        // still faintly audible, and the fade-out in Save brings it to zero.
        var s = Buf(step * notes.Length + decay * 2.2f + 0.05f);
        for (int k = 0; k < notes.Length; k++) Bell(s, (int)(k * step * Rate), Midi(notes[k]), 1f, decay);
        return s;
    }

    static float[] Chord(int[] notes, float decay)
    {
        var s = Buf(decay * 2.4f);
        // Notes enter 20 ms apart, like a quick strum.
        for (int k = 0; k < notes.Length; k++) Bell(s, (int)(k * 0.02f * Rate), Midi(notes[k]), 0.6f, decay);
        return s;
    }

    static float[] Jingle(Rng rng, int coins, float len)
    {
        var s = Buf(len + 0.3f);
        for (int k = 0; k < coins; k++)
        {
            // Coins start within the first 60 % of len. The remaining time plus the extra 0.3 s
            // outlasts the longest partial, 0.56 s, for the lengths used here.
            int at = (int)(rng.Range(0, len * 0.6f) * Rate);
            float f = rng.Range(2200, 3600);
            Partial(s, at, f, 0.5f, 0.08f, 0.0005f);
            Partial(s, at, f * 1.48f, 0.3f, 0.06f, 0.0005f);
            Partial(s, at, f * 2.13f, 0.15f, 0.04f, 0.0005f);
            NoiseBurst(s, at, rng, 6000, 2, 0.15f, 0.003f);
        }
        return s;
    }

    static float[] Win(int v)
    {
        int root = 67 + v * 2;
        var notes = new[] { root, root + 4, root + 7, root + 12, root + 16 };
        var s = Buf(2.2f);
        for (int k = 0; k < notes.Length; k++) Bell(s, (int)(k * 0.11f * Rate), Midi(notes[k]), 0.8f, 0.45f);
        // The held chord enters at 0.62 s, after the last arpeggio note at 0.44 s. For variant 0
        // the run is 67, 71, 74, 79, 83.
        foreach (var n in new[] { root, root + 4, root + 7, root + 12 }) Bell(s, (int)(0.62f * Rate), Midi(n), 0.5f, 0.9f);
        return s;
    }

    static float[] Lose(int v)
    {
        int root = 69 - v * 2;
        var notes = new[] { root + 7, root + 5, root + 3, root };
        var s = Buf(1.9f);
        // Halving the frequency plays the phrase an octave below the note numbers; the last note
        // rings twice as long.
        for (int k = 0; k < notes.Length; k++) Bell(s, (int)(k * 0.2f * Rate), Midi(notes[k]) * 0.5f, 0.8f, k == 3 ? 0.7f : 0.35f);
        return s;
    }

    // ---------- music ----------
    static void EPiano(float[] s, int at, int note, float amp, float decay)
    {
        float f = Midi(note);
        // All partials wrap, so this voice suits looping buffers only; in a one-shot clip its tail
        // would reappear at the start.
        Partial(s, at, f, amp, decay, 0.006f, true);
        Partial(s, at, f * 2, amp * 0.25f, decay * 0.45f, 0.006f, true);
        Partial(s, at, f * 3, amp * 0.08f, decay * 0.25f, 0.006f, true);
        Partial(s, at, f * 1.003f, amp * 0.3f, decay * 0.9f, 0.01f, true, 1.1f); // gentle chorus
    }

    /// <summary>Renders a chord progression with arpeggios, bass and a melody into a buffer whose length is a
    /// whole number of bars; every note tail wraps around to the start, so the end flows into the beginning.</summary>
    static float[] Song(int[][] chords, int bars, float bpm, ulong seed, int[] scale, int beatsPerBar, int[] arpOrder)
    {
        float beat = 60f / bpm;
        // Sixteen bars of four beats at 80 bpm make 48 s, or 1058400 samples. Rounding happens
        // once on the total, so errors do not build up bar by bar.
        var s = new float[(int)Math.Round(bars * beatsPerBar * beat * Rate)];
        var rng = new Rng(seed);
        int Pos(float beats) => (int)Math.Round(beats * beat * Rate) % s.Length;
        int melody = scale[scale.Length / 2];
        for (int bar = 0; bar < bars; bar++)
        {
            // Chords repeat in turn. Both tracks use a bar count divisible by their four chords,
            // so the loop returns to the first chord after the last.
            var ch = chords[bar % chords.Length];
            float b0 = bar * beatsPerBar;
            EPiano(s, Pos(b0), ch[0] - 12, 0.5f, 1.4f);
            if (beatsPerBar >= 4) EPiano(s, Pos(b0 + 2), ch[0] - 12, 0.35f, 1.0f);
            for (int k = 0; k < beatsPerBar * 2; k++)
            {
                // An order entry past the chord's size wraps to its lowest notes an octave up:
                // entry 3 on the triad 60 64 67 gives 60 + 12 = 72. A four-note chord plays its
                // own fourth note instead.
                int n = ch[arpOrder[k % arpOrder.Length] % ch.Length] + (arpOrder[k % arpOrder.Length] >= ch.Length ? 12 : 0);
                EPiano(s, Pos(b0 + k * 0.5f), n, 0.16f, 0.7f);
            }
            // melody: a slow walk on the scale, resting now and then
            for (int k = 0; k < beatsPerBar; k++)
            {
                // A rest skips the step as well, so the melody resumes from the last note played.
                if (rng.NextDouble() < 0.35) continue;
                // The lookup succeeds because melody is only ever assigned from scale; the clamp
                // below keeps the walk inside its ends.
                int idx = Array.IndexOf(scale, melody);
                idx = Math.Clamp(idx + rng.Int(-2, 3), 0, scale.Length - 1);
                melody = scale[idx];
                Bell(s, Pos(b0 + k), Midi(melody), 0.22f, 0.6f, wrap: true);
            }
        }
        return s;
    }

    static float[] Music0()
    {
        int[] C = { 60, 64, 67 }, Am = { 57, 60, 64 }, F = { 53, 57, 60 }, G = { 55, 59, 62 };
        int[] scale = { 72, 74, 76, 79, 81, 84, 86 };
        // The eight order entries fill one four-beat bar of half-beat notes, so the pattern
        // restarts with each chord.
        return Song(new[] { C, Am, F, G }, 16, 80, 11, scale, 4, new[] { 0, 1, 2, 3, 2, 1, 0, 1 });
    }

    static float[] Music1()
    {
        int[] Dm7 = { 50, 53, 57, 60 }, G7 = { 55, 59, 62, 65 }, Cmaj7 = { 48, 52, 55, 59 }, Am7 = { 57, 60, 64, 67 };
        int[] scale = { 69, 72, 74, 76, 79, 81 };
        return Song(new[] { Dm7, G7, Cmaj7, Am7 }, 12, 72, 23, scale, 4, new[] { 0, 2, 1, 3, 2, 1, 3, 2 });
    }
}
