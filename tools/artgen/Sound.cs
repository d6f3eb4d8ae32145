/*
 * Synthesizes music and sound effects as float samples and saves them as WAV files. Write is the
 * entry point: it sends each Track through Compose, which mixes voices and drums into one buffer,
 * and builds each effect from a formula that Effect evaluates sample by sample. Both end in
 * WriteWav, which converts the samples and adds the path and length to Program.SoundCatalogue.
 * Random numbers come from seeded generators, so the output depends on the number and order of the
 * draws as well as on the seeds.
 */
namespace Tolvenmark.ArtGen;

using System.Buffers.Binary;

/// <summary>Chiptune music loops and sound effects: square, triangle and noise voices, 16-bit mono WAV.</summary>
public static class Sound
{
    public const int Rate = 22050;

    /// <summary>
    /// The remainder keeps only the place within the current cycle, so phase counts cycles and must
    /// not be negative. The wave is 1 for the first duty part of each cycle: with 0.25, a quarter
    /// high and the rest low.
    /// </summary>
    static double Square(double phase, double duty) => (phase % 1) < duty ? 1 : -1;
    /// <summary>
    /// Rises from -1 at the start of a cycle to 1 at its middle, then falls back; it crosses 0 at
    /// 0.25 and 0.75.
    /// </summary>
    static double Triangle(double phase) { double p = phase % 1; return p < 0.5 ? 4 * p - 1 : 3 - 4 * p; }
    /// <summary>
    /// Equal temperament around note 69 at 440 Hz. Twelve notes up doubles the pitch: 81 gives 880
    /// and 57 gives 220.
    /// </summary>
    static double Freq(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    static void WriteWav(string path, float[] samples)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // 44 bytes of header, then two bytes per sample. One second is 22050 samples, so 44100
        // data bytes; the RIFF size field holds 44136, as it leaves out its own first 8 bytes.
        var data = new byte[44 + samples.Length * 2];
        var s = data.AsSpan();
        "RIFF"u8.CopyTo(s); BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples.Length * 2);
        "WAVE"u8.CopyTo(s[8..]); "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16); BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Rate); BinaryPrimitives.WriteInt32LittleEndian(s[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2); BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]); BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        // Voices are summed without a limit, so the clamp is what keeps a loud moment from
        // overflowing the short and wrapping to the opposite sign. Full scale maps to 32000.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)(Math.Clamp(samples[i], -1f, 1f) * 32000));
        File.WriteAllBytes(path, data);
        Program.SoundCatalogue.Add((path, samples.Length / (float)Rate));
    }

    /// <summary>
    /// The chords hold semitones above root, one chord per bar, and root is a MIDI note number.
    /// Values above 11 reach into the next octave.
    /// </summary>
    sealed record Track(string name, int bpm, int root, int[] scale, int[][] chords, double duty, int seed, bool drums, double swing = 0);

    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];

    static float[] Compose(Track t)
    {
        const int bars = 8, steps = 16;
        // A step is a quarter of a beat. At 112 bpm it lasts about 0.134 seconds, and the 128
        // steps make a loop of about 17.1 seconds.
        double stepLen = 60.0 / t.bpm / 4;
        int total = (int)(bars * steps * stepLen * Rate);
        var buf = new float[total];
        // Melody, variations, note lengths and drum noise all draw from this one generator, so an
        // extra draw anywhere changes everything after it.
        var rng = new Random(t.seed);

        // Melody: a two-bar motif repeated with variation, notes from the chord of the bar.
        var motif = new int[steps * 2];
        // About 55 % of the steps get a degree from 0 to 6; -1 marks a rest. Step 0 is then forced
        // to 0, so that the motif opens with a note.
        for (int i = 0; i < motif.Length; i++) motif[i] = rng.NextDouble() < 0.55 ? rng.Next(0, 7) : -1;
        motif[0] = 0;
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = t.chords[bar % t.chords.Length];
            for (int st = 0; st < steps; st++)
            {
                int start = (int)((bar * steps + st) * stepLen * Rate);
                // Even bars play steps 0 to 15 of the motif and odd bars 16 to 31.
                int idx = (bar % 2) * steps + st;
                int deg = motif[idx];
                // Only bars 5 and 7, counted from 0, are varied. A replaced step may turn a rest
                // into a note, but never a note into a rest.
                if (bar >= 4 && bar % 2 == 1 && rng.NextDouble() < 0.3) deg = rng.Next(0, 7);
                if (deg >= 0)
                {
                    // Degrees 3 to 6 go round the chord again an octave higher. With the chord 7,
                    // 11, 14, degree 4 picks 11 and becomes 23; on root 60 in Major the note is
                    // 95.
                    int chordTone = chord[deg % chord.Length] + (deg >= 3 ? 12 : 0);
                    int note = t.root + 12 + ScaleSnap(chordTone, t.scale);
                    int len = (int)(stepLen * Rate * (rng.NextDouble() < 0.3 ? 2 : 1));
                    Voice(buf, start, len, Freq(note), 0.16, ph => Square(ph, t.duty));
                }
                // The bass plays the chord's first tone on each beat. At 3.6 of 4 steps it stops
                // just before the next one.
                if (st % 4 == 0)
                    Voice(buf, start, (int)(stepLen * Rate * 3.6), Freq(t.root - 12 + chord[0]), 0.22, Triangle);
                // A quiet arpeggio between the melody's even steps: steps 1, 3, 5 and 7 take chord
                // tones 0, 1, 2 and 0. Neither this nor the bass goes through ScaleSnap.
                if (st % 2 == 1)
                    Voice(buf, start, (int)(stepLen * Rate * 0.9), Freq(t.root + chord[(st / 2) % chord.Length]), 0.05, ph => Square(ph, 0.25));
                if (t.drums)
                {
                    if (st % 8 == 0) Kick(buf, start);
                    if (st % 8 == 4) Noise(buf, start, 0.12, 0.18, rng);
                    if (st % 2 == 0) Noise(buf, start, 0.03, 0.05, rng);
                }
            }
        }
        return buf;
    }

    /// <summary>
    /// Moves a semitone offset to the nearest scale tone within its own octave. Floor keeps the
    /// remainder in 0 to 11 for negative offsets too. In Minor, 11 becomes 10; on a tie the stable
    /// sort keeps the lower tone, so 13 in Major becomes 12.
    /// </summary>
    static int ScaleSnap(int semis, int[] scale)
    {
        int oct = (int)Math.Floor(semis / 12.0), within = semis - oct * 12;
        int best = scale.OrderBy(s => Math.Abs(s - within)).First();
        return oct * 12 + best;
    }

    static void Voice(float[] buf, int start, int len, double freq, double vol, Func<double, double> wave)
    {
        for (int i = 0; i < len && start + i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            // The first 60 samples fade in, as a sudden start would click. The note then falls
            // linearly to zero over len, with a further drop of 30 % spread over the first quarter
            // second.
            double env = Math.Min(1, i / 60.0) * Math.Max(0, 1 - i / (double)len) * (1 - 0.3 * Math.Min(1, t * 4));
            buf[start + i] += (float)(wave(freq * t) * vol * env);
        }
    }

    static void Kick(float[] buf, int start)
    {
        int len = Rate / 8;
        double phase = 0;
        for (int i = 0; i < len && start + i < buf.Length; i++)
        {
            double f = 120 * Math.Exp(-i / 900.0) + 40;
            // The pitch falls from 160 Hz towards 40, so the phase is summed sample by sample;
            // multiplying the current frequency by the time would give a different sweep.
            phase += f / Rate;
            buf[start + i] += (float)(Math.Sin(phase * 2 * Math.PI) * 0.35 * (1 - i / (double)len));
        }
    }

    static void Noise(float[] buf, int start, double seconds, double vol, Random rng)
    {
        int len = (int)(seconds * Rate);
        for (int i = 0; i < len && start + i < buf.Length; i++)
            buf[start + i] += (float)((rng.NextDouble() * 2 - 1) * vol * (1 - i / (double)len));
    }

    /// <summary>
    /// Calls sample with the time in seconds and with the progress, which runs from 0 to just below
    /// 1. The note tables in Write index by progress and rely on it never reaching 1.
    /// </summary>
    static float[] Effect(double seconds, Func<double, double, double> sample)
    {
        int n = (int)(seconds * Rate);
        var b = new float[n];
        for (int i = 0; i < n; i++) { double t = i / (double)Rate; b[i] = (float)sample(t, t / seconds); }
        return b;
    }

    public static void Write(string sounds)
    {
        int[][] I_V_vi_IV = [[0, 4, 7], [7, 11, 14], [9, 12, 16], [5, 9, 12]];
        int[][] minorLoop = [[0, 3, 7], [8, 12, 15], [3, 7, 10], [10, 14, 17]];
        Track[] tracks =
        [
            new("login", 84, 57, Minor, [[0, 3, 7], [5, 8, 12], [8, 12, 15], [7, 10, 14]], 0.25, 11, false),
            new("town", 112, 60, Major, I_V_vi_IV, 0.5, 21, true),
            new("field", 126, 62, Major, [[0, 4, 7], [5, 9, 12], [2, 5, 9], [7, 11, 14]], 0.25, 31, true),
            new("beach", 100, 65, Major, [[0, 4, 7], [2, 5, 9], [5, 9, 12], [7, 11, 14]], 0.125, 41, true),
            new("cave", 76, 50, Dorian, [[0, 3, 7], [2, 5, 9], [0, 3, 7], [10, 14, 17]], 0.5, 51, false),
            new("boss", 152, 52, Minor, minorLoop, 0.25, 61, true),
            new("pvp", 140, 55, Minor, [[0, 3, 7], [3, 7, 10], [5, 8, 12], [7, 11, 14]], 0.5, 71, true),
        ];
        foreach (var t in tracks) WriteWav(Path.Combine(sounds, "Music", t.name + ".wav"), Compose(t));

        // One generator serves all the effects, so moving a noisy effect or changing its length
        // alters the noise in those written after it.
        var r = new Random(99);
        double N() => r.NextDouble() * 2 - 1;
        string S(string n) => Path.Combine(sounds, "Sfx", n + ".wav");
        WriteWav(S("hit"), Effect(0.14, (t, u) => (N() * 0.6 + Square(t * (220 - 150 * u), 0.5) * 0.4) * (1 - u) * 0.7));
        WriteWav(S("hit_critical"), Effect(0.25, (t, u) => (N() * 0.5 + Square(t * (440 - 300 * u), 0.25) * 0.5) * (1 - u) * 0.8));
        WriteWav(S("swing"), Effect(0.16, (t, u) => N() * Math.Sin(u * Math.PI) * 0.35));
        WriteWav(S("arrow"), Effect(0.2, (t, u) => (N() * 0.3 + Square(t * (900 - 600 * u), 0.5) * 0.15) * (1 - u)));
        // As the frequency is multiplied by the running time, the pitch heard moves twice as far
        // as the formula reads: from 300 Hz to about 1700.
        WriteWav(S("cast"), Effect(0.4, (t, u) => Square(t * (300 + 700 * u), 0.25) * 0.3 * Math.Sin(u * Math.PI)));
        WriteWav(S("fireball"), Effect(0.5, (t, u) => (N() * 0.5 * (1 - u) + Square(t * (160 - 80 * u), 0.5) * 0.2) * (1 - u)));
        WriteWav(S("mortar"), Effect(0.6, (t, u) => (N() * (1 - u) * 0.6 + Math.Sin(t * 2 * Math.PI * (90 - 50 * u)) * 0.5 * (1 - u))));
        WriteWav(S("heal"), Effect(0.6, (t, u) => Triangle(t * Freq(72 + (int)(u * 4) * 4)) * 0.35 * (1 - u)));
        WriteWav(S("buff"), Effect(0.5, (t, u) => Square(t * Freq(67 + (int)(u * 3) * 5), 0.5) * 0.25 * (1 - u)));
        // Progress times 5 picks a note every 0.2 seconds. The last one is listed twice and so is
        // held for 0.4.
        WriteWav(S("level_up"), Effect(1.0, (t, u) => Square(t * Freq(new[] { 72, 76, 79, 84, 84 }[(int)(u * 5)]), 0.25) * 0.3 * (1 - u * 0.6)));
        WriteWav(S("quest_complete"), Effect(0.8, (t, u) => Triangle(t * Freq(new[] { 67, 72, 76, 79 }[(int)(u * 4)])) * 0.4 * (1 - u * 0.5)));
        WriteWav(S("click"), Effect(0.04, (t, u) => Square(t * 1200, 0.5) * 0.3 * (1 - u)));
        WriteWav(S("open_window"), Effect(0.1, (t, u) => Square(t * (500 + 400 * u), 0.5) * 0.2 * (1 - u)));
        WriteWav(S("close_window"), Effect(0.1, (t, u) => Square(t * (900 - 400 * u), 0.5) * 0.2 * (1 - u)));
        // The middle tenth is silent, which splits the sound into two buzzes.
        WriteWav(S("error"), Effect(0.25, (t, u) => Square(t * 140, 0.5) * 0.3 * (u < 0.45 || u > 0.55 ? 1 : 0) * (1 - u)));
        WriteWav(S("loot"), Effect(0.3, (t, u) => Square(t * Freq(u < 0.5 ? 76 : 83), 0.125) * 0.3 * (1 - u)));
        WriteWav(S("coin"), Effect(0.25, (t, u) => Square(t * Freq(u < 0.3 ? 83 : 88), 0.5) * 0.25 * (1 - u)));
        WriteWav(S("equip"), Effect(0.15, (t, u) => (N() * 0.3 + Square(t * 600, 0.5) * 0.2) * (1 - u)));
        WriteWav(S("potion"), Effect(0.35, (t, u) => Math.Sin(t * 2 * Math.PI * (400 + 300 * Math.Sin(u * 20))) * 0.3 * (1 - u)));
        WriteWav(S("teleport"), Effect(0.7, (t, u) => Square(t * (200 + 1200 * u), 0.5) * 0.2 * Math.Sin(u * Math.PI)));
        WriteWav(S("death"), Effect(0.7, (t, u) => Square(t * (300 - 220 * u), 0.5) * 0.3 * (1 - u)));
        WriteWav(S("monster_death"), Effect(0.45, (t, u) => (N() * 0.3 + Square(t * (180 - 120 * u), 0.25) * 0.3) * (1 - u)));
        WriteWav(S("monster_growl"), Effect(0.5, (t, u) => (Square(t * (90 + 20 * Math.Sin(u * 30)), 0.5) * 0.25 + N() * 0.1) * Math.Sin(u * Math.PI)));
        WriteWav(S("dragon_roar"), Effect(1.2, (t, u) => (Square(t * (70 + 30 * Math.Sin(u * 12)), 0.3) * 0.3 + N() * 0.25) * Math.Sin(u * Math.PI)));
        WriteWav(S("chat"), Effect(0.06, (t, u) => Triangle(t * 1500) * 0.25 * (1 - u)));
        WriteWav(S("respawn"), Effect(0.6, (t, u) => Triangle(t * Freq(60 + (int)(u * 6) * 2)) * 0.35 * (1 - u * 0.5)));
        WriteWav(S("footstep"), Effect(0.05, (t, u) => N() * 0.2 * (1 - u)));
    }
}
