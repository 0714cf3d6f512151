namespace Plumfield.Engine.Audio;

/// <summary>Ready-made synthesised sounds: short effects and two calm music loops.</summary>
public static class SynthPresets
{
    private const int Rate = AudioSynth.DefaultSampleRate;

    private static float N(string note) => AudioSynth.Note(note);

    /// <summary>A soft bubble pop: a quick upward sine chirp with a breath of noise.</summary>
    public static AudioClip Pop() => new SoundBuilder(0.12f, Rate)
        .Tone(0f, 0.1f, 420f, 1100f, Waveform.Sine, 0.8f, new Envelope(0.003f, 0.05f, 0.3f, 0.04f))
        .Noise(0f, 0.02f, 0.15f, new Envelope(0.001f, 0.015f, 0f, 0.004f), 6000f, 2000f)
        .LowPass(7000f).Normalize(0.8f).FadeEdges().ToClip("pop");

    /// <summary>A bright two-note bell rising a fifth, for two things becoming one.</summary>
    public static AudioClip MergeChime()
    {
        var s = new SoundBuilder(0.75f, Rate);
        foreach (var (t, note) in new[] { (0f, "E5"), (0.09f, "B5") })
        {
            float f = N(note);
            s.Tone(t, 0.62f, f, 0f, Waveform.Sine, 0.55f, Envelope.Bell);
            s.Tone(t, 0.35f, f * 2f, 0f, Waveform.Sine, 0.15f, Envelope.Bell);
            s.Tone(t, 0.2f, f * 3.01f, 0f, Waveform.Sine, 0.06f, Envelope.Bell);
        }
        return s.LowPass(8000f).Normalize(0.85f).FadeEdges().ToClip("merge_chime");
    }

    /// <summary>The classic two-step coin blip.</summary>
    public static AudioClip Coin() => new SoundBuilder(0.32f, Rate)
        .Tone(0f, 0.07f, N("B5"), 0f, Waveform.Square, 0.35f, Envelope.Flat)
        .Tone(0.07f, 0.25f, N("E6"), 0f, Waveform.Square, 0.35f, new Envelope(0.002f, 0.2f, 0.1f, 0.05f))
        .LowPass(5000f).Normalize(0.7f).FadeEdges().ToClip("coin");

    /// <summary>Air moving past: noise swelling through a rising then falling filter.</summary>
    public static AudioClip Whoosh()
    {
        var s = new SoundBuilder(0.45f, Rate).Seed(7);
        s.Noise(0f, 0.22f, 0.7f, new Envelope(0.18f, 0f, 1f, 0.01f), 400f, 2600f);
        s.Noise(0.22f, 0.23f, 0.7f, new Envelope(0.005f, 0f, 1f, 0.2f), 2600f, 500f);
        return s.Normalize(0.75f).FadeEdges().ToClip("whoosh");
    }

    /// <summary>A short, dry interface tick.</summary>
    public static AudioClip Click() => new SoundBuilder(0.05f, Rate).Seed(3)
        .Tone(0f, 0.03f, 1800f, 1200f, Waveform.Sine, 0.6f, new Envelope(0.001f, 0.02f, 0f, 0.008f))
        .Noise(0f, 0.012f, 0.3f, new Envelope(0.0005f, 0.01f, 0f, 0.002f), 5000f)
        .Normalize(0.7f).FadeEdges(0.002f).ToClip("click");

    /// <summary>A rising major arpeggio landing on a held chord.</summary>
    public static AudioClip LevelUp()
    {
        var s = new SoundBuilder(1.3f, Rate);
        string[] run = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < run.Length; i++)
        {
            s.Note(i * 0.09f, 0.18f, run[i], Waveform.Triangle, 0.5f, Envelope.Pluck);
        }
        float[] chord = { N("C5"), N("E5"), N("G5"), N("C6") };
        s.Chord(0.36f, 0.9f, chord, Waveform.Triangle, 0.6f, new Envelope(0.01f, 0.3f, 0.5f, 0.45f));
        s.Tone(0.36f, 0.9f, N("C4"), 0f, Waveform.Sine, 0.3f, new Envelope(0.01f, 0.3f, 0.6f, 0.45f));
        return s.LowPass(6000f).Normalize(0.85f).FadeEdges().ToClip("level_up");
    }

    /// <summary>A low falling double buzz: not possible, try something else.</summary>
    public static AudioClip ErrorBuzz() => new SoundBuilder(0.34f, Rate)
        .Tone(0f, 0.13f, 160f, 140f, Waveform.Square, 0.5f, Envelope.Flat)
        .Tone(0.17f, 0.16f, 140f, 110f, Waveform.Square, 0.5f, new Envelope(0.004f, 0.1f, 0.6f, 0.05f))
        .LowPass(1400f).Normalize(0.7f).FadeEdges().ToClip("error_buzz");

    /// <summary>A calm loop at 84 beats per minute over C - Am - F - G, soft pads, a plucked arpeggio and a light tune.</summary>
    public static AudioClip CalmMusicA() => Music("music_calm_a", 84f,
        new[] { Chord("C3", 0, 4, 7), Chord("A2", 0, 3, 7), Chord("F2", 0, 4, 7), Chord("G2", 0, 4, 7),
                Chord("C3", 0, 4, 7), Chord("A2", 0, 3, 7), Chord("F2", 0, 4, 7), Chord("G2", 0, 4, 7) },
        new[] { "E5", "", "G5", "", "A5", "G5", "E5", "",   "C5", "", "E5", "", "D5", "", "", "",
                "F5", "", "A5", "", "G5", "F5", "E5", "",   "D5", "", "G5", "", "B4", "", "", "",
                "E5", "", "G5", "", "C6", "", "A5", "G5",   "E5", "", "C5", "", "E5", "D5", "", "",
                "C5", "", "F5", "", "E5", "D5", "C5", "",   "D5", "", "B4", "", "C5", "", "", "" });

    /// <summary>A second calm loop at 72 beats per minute over F - Dm - Bb - C, warmer and slower.</summary>
    public static AudioClip CalmMusicB() => Music("music_calm_b", 72f,
        new[] { Chord("F2", 0, 4, 7), Chord("D3", 0, 3, 7), Chord("Bb2", 0, 4, 7), Chord("C3", 0, 4, 7),
                Chord("F2", 0, 4, 7), Chord("D3", 0, 3, 7), Chord("Bb2", 0, 4, 7), Chord("C3", 0, 4, 7) },
        new[] { "A4", "", "", "C5", "F5", "", "E5", "",     "D5", "", "", "F5", "A5", "", "", "",
                "F5", "", "D5", "", "Bb4", "", "C5", "",   "G4", "", "", "", "", "", "", "",
                "C5", "", "", "A4", "C5", "", "F5", "",     "F5", "", "E5", "D5", "A4", "", "", "",
                "Bb4", "", "D5", "", "F5", "", "D5", "",    "E5", "", "", "G4", "F4", "", "", "" });

    private static int[] Chord(string root, params int[] intervals)
    {
        int r = AudioSynth.NoteNumber(root);
        return intervals.Select(i => r + i).ToArray();
    }

    // Four-beat bars: a soft pad chord per bar, a light bass on beats 1 and 3, an eighth-note arpeggio of
    // plucked bells, a tune with a few harmonics and its octave doubled by a quiet lead in the 1-4 kHz range,
    // and a breath of high sparkle at the start of each bar ("" rests; a note holds through the rests after
    // it, up to a bar). Bright enough for small speakers, and still calm: slow attacks, no drums.
    private static AudioClip Music(string name, float bpm, int[][] bars, string[] tune)
    {
        float beat = 60f / bpm;
        float bar = beat * 4f;
        float eighth = beat / 2f;
        var s = new SoundBuilder(bar * bars.Length, Rate, loop: true).Seed(11);
        var pluck = new Envelope(0.004f, 0.18f, 0.12f, 0.15f);
        for (int b = 0; b < bars.Length; b++)
        {
            float t0 = b * bar;
            var chord = bars[b];
            var padFreqs = chord.Select(n => AudioSynth.Midi(n + 12)).ToArray();
            s.Chord(t0, bar + 0.3f, padFreqs, Waveform.Triangle, 0.08f, new Envelope(0.6f, 0.5f, 0.75f, 0.7f));
            // The pad's upper octave, quiet, gives the chord air.
            s.Chord(t0, bar + 0.3f, padFreqs.Select(f => f * 2f).ToArray(), Waveform.Sine, 0.035f, new Envelope(0.8f, 0.5f, 0.7f, 0.7f));
            s.Tone(t0, beat * 1.9f, AudioSynth.Midi(chord[0]), 0f, Waveform.Sine, 0.14f, new Envelope(0.01f, 0.4f, 0.6f, 0.3f));
            s.Tone(t0, beat * 1.9f, AudioSynth.Midi(chord[0]) * 2f, 0f, Waveform.Sine, 0.05f, new Envelope(0.01f, 0.3f, 0.4f, 0.3f));
            s.Tone(t0 + beat * 2f, beat * 1.9f, AudioSynth.Midi(chord[0] + 7), 0f, Waveform.Sine, 0.1f, new Envelope(0.01f, 0.4f, 0.6f, 0.3f));
            int[] pattern = { 0, 1, 2, 1, 0, 1, 2, 3 };
            for (int i = 0; i < 8; i++)
            {
                int idx = pattern[i];
                int note = idx < chord.Length ? chord[idx] + 24 : chord[0] + 36;
                float f = AudioSynth.Midi(note);
                float at = t0 + i * eighth;
                s.Tone(at, eighth * 1.6f, f, 0f, Waveform.Sine, 0.075f, pluck);
                s.Tone(at, eighth * 1.2f, f * 2f, 0f, Waveform.Sine, 0.035f, pluck);
                s.Tone(at, eighth * 0.8f, f * 3f, 0f, Waveform.Sine, 0.015f, Envelope.Bell);
            }
            // A soft shaker of filtered noise on the off-beats.
            for (int i = 1; i < 8; i += 2)
            {
                s.Noise(t0 + i * eighth, 0.06f, 0.03f, new Envelope(0.004f, 0.04f, 0f, 0.015f), 10000f, 7000f);
            }
            s.Tone(t0, 0.6f, AudioSynth.Midi(chord[0] + 48), 0f, Waveform.Sine, 0.02f, Envelope.Bell);
        }
        for (int i = 0; i < tune.Length; i++)
        {
            if (tune[i].Length == 0)
            {
                continue;
            }
            int hold = 1;
            while (i + hold < tune.Length && tune[i + hold].Length == 0 && hold < 8)
            {
                hold++;
            }
            float f = AudioSynth.Note(tune[i]);
            float len = hold * eighth * 0.95f;
            var body = new Envelope(0.01f, 0.25f, 0.55f, MathF.Min(0.25f, len * 0.5f));
            s.Tone(i * eighth, len, f, 0f, Waveform.Sine, 0.16f, body, 5f, 0.003f);
            s.Tone(i * eighth, len, f * 2f, 0f, Waveform.Sine, 0.06f, new Envelope(0.01f, 0.2f, 0.4f, MathF.Min(0.2f, len * 0.5f)), 5f, 0.003f);
            s.Tone(i * eighth, len, f * 3f, 0f, Waveform.Sine, 0.03f, new Envelope(0.01f, 0.15f, 0.3f, MathF.Min(0.2f, len * 0.5f)));
            // The lead: the tune an octave up with its own octave, with a touch of vibrato.
            var lead = new Envelope(0.02f, 0.2f, 0.5f, MathF.Min(0.2f, len * 0.5f));
            s.Tone(i * eighth, len, f * 2f, 0f, Waveform.Sine, 0.055f, lead, 5f, 0.004f);
            s.Tone(i * eighth, len, f * 4f, 0f, Waveform.Sine, 0.012f, lead, 5f, 0.004f);
        }
        return s.LowPass(9000f).Brighten(1800f, 0.8f).Normalize(0.6f).ToClip(name);
    }
}
