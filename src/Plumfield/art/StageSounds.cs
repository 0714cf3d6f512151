using Plumfield.Engine.Audio;

namespace Plumfield.Art;

/// <summary>The tower-ball stage's synthesised sounds. Each is built once and shared.</summary>
public static class StageSounds
{
    private const int Rate = AudioSynth.DefaultSampleRate;

    private static readonly Lazy<AudioClip> Smash = new(BuildSmash);
    private static readonly Lazy<AudioClip> Bounce = new(BuildBounce);
    private static readonly Lazy<AudioClip> Hit = new(BuildHit);
    private static readonly Lazy<AudioClip> Over = new(BuildGameOver);
    private static readonly Lazy<AudioClip> Win = new(BuildWin);

    /// <summary>A ring bursting.</summary>
    public static AudioClip Destruct => Smash.Value;

    /// <summary>The ball landing on a dark segment.</summary>
    public static AudioClip BallBounce => Bounce.Value;

    /// <summary>The ball hitting a dark segment.</summary>
    public static AudioClip PlayerHit => Hit.Value;

    public static AudioClip GameOver => Over.Value;

    public static AudioClip Won => Win.Value;

    private static float N(string note) => AudioSynth.Note(note);

    // A ring bursting: a crisp crack over a short bright chirp (played higher near the bottom).
    private static AudioClip BuildSmash()
    {
        var s = new SoundBuilder(0.22f, Rate).Seed(11);
        s.Noise(0f, 0.08f, 0.28f, new Envelope(0.001f, 0.05f, 0f, 0.02f), 6000f, 1500f);
        s.Tone(0f, 0.14f, 520f, 980f, Waveform.Triangle, 0.5f, new Envelope(0.002f, 0.08f, 0.1f, 0.04f));
        return s.LowPass(8000f).FadeEdges(0.002f).ToEffect("stage_smash");
    }

    // The ball landing on a dark segment: a soft rubbery boing.
    private static AudioClip BuildBounce() => new SoundBuilder(0.3f, Rate)
        .Tone(0f, 0.26f, 180f, 420f, Waveform.Sine, 0.8f, new Envelope(0.003f, 0.12f, 0.2f, 0.1f))
        .FadeEdges().ToEffect("stage_bounce");

    // The bouncing ball touching its ring: a tiny wooden tap.
    private static AudioClip BuildHit() => new SoundBuilder(0.08f, Rate).Seed(2)
        .Tone(0f, 0.06f, 700f, 420f, Waveform.Sine, 0.6f, new Envelope(0.001f, 0.03f, 0f, 0.02f))
        .Noise(0f, 0.01f, 0.2f, new Envelope(0.0005f, 0.008f, 0f, 0.002f), 4000f)
        .FadeEdges(0.002f).ToEffect("stage_hit");

    // The ball breaking: a falling three-note sigh.
    private static AudioClip BuildGameOver()
    {
        var s = new SoundBuilder(0.9f, Rate).Seed(5);
        s.Noise(0f, 0.12f, 0.4f, new Envelope(0.001f, 0.08f, 0f, 0.03f), 3000f, 500f);
        s.Note(0.05f, 0.22f, "E5", Waveform.Triangle, 0.45f, Envelope.Pluck);
        s.Note(0.25f, 0.22f, "C5", Waveform.Triangle, 0.45f, Envelope.Pluck);
        s.Note(0.45f, 0.4f, "A4", Waveform.Triangle, 0.45f, new Envelope(0.005f, 0.2f, 0.3f, 0.15f));
        return s.LowPass(5000f).FadeEdges().ToEffect("stage_game_over");
    }

    // The last ring: a bright rising run and a held major chord.
    private static AudioClip BuildWin()
    {
        var s = new SoundBuilder(1.4f, Rate);
        string[] run = { "C5", "E5", "G5", "C6", "E6" };
        for (int i = 0; i < run.Length; i++)
        {
            s.Note(i * 0.07f, 0.16f, run[i], Waveform.Square, 0.18f, Envelope.Pluck);
        }
        s.Chord(0.36f, 1f, new[] { N("C5"), N("E5"), N("G5"), N("C6") }, Waveform.Triangle, 0.5f, new Envelope(0.01f, 0.3f, 0.5f, 0.4f));
        return s.LowPass(6000f).FadeEdges().ToEffect("stage_win");
    }
}
