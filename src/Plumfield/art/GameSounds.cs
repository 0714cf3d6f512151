using Plumfield.Engine.Audio;
using Plumfield.Screens;

namespace Plumfield.Art;

/// <summary>The board's synthesised sounds and music. Each is built once and shared.</summary>
public static class GameSounds
{
    /// <summary>Clip numbers played by number, past the named sounds.</summary>
    public const int RewardCollected = 10;
    public const int NotEnoughCoins = 11;

    private const int Rate = AudioSynth.DefaultSampleRate;

    private static readonly Lazy<AudioClip[]> Effects = new(BuildEffects);
    private static readonly Lazy<AudioClip> CoinPopClip = new(BuildCoinPop);
    private static readonly Lazy<AudioClip> PressClip = new(BuildPress);
    // The music is most of the sound's synthesis (a quarter of a second): kept with the pictures, so a
    // returning player reads it.
    private static readonly Lazy<AudioClip[]> Tracks = new(() => new[]
    {
        ArtCache.Clip("music_calm_a", static () => SoundMix.Music(SynthPresets.CalmMusicA())),
        ArtCache.Clip("music_calm_b", static () => SoundMix.Music(SynthPresets.CalmMusicB())),
    });

    /// <summary>One clip per sound number: the named sounds, then the reward and the refusal.</summary>
    public static AudioClip[] SoundClips() => (AudioClip[])Effects.Value.Clone();

    /// <summary>The light tick of a coin pop-up.</summary>
    public static AudioClip CoinPop() => CoinPopClip.Value;

    /// <summary>The short, quiet press of a button that has no sound of its own.</summary>
    public static AudioClip Press() => PressClip.Value;

    /// <summary>Calm looping music tracks.</summary>
    public static AudioClip[] MusicClips() => (AudioClip[])Tracks.Value.Clone();

    private static AudioClip[] BuildEffects()
    {
        var clips = new AudioClip[12];
        clips[(int)Sound.Merge] = SoundMix.Effect(SynthPresets.MergeChime());
        clips[(int)Sound.MystryBoxAnimation] = Shimmer();
        clips[(int)Sound.MystryBoxItem] = Reveal();
        clips[(int)Sound.BoxTap] = CrateKnock();
        clips[(int)Sound.BoxButtonTap] = ButtonThump();
        clips[(int)Sound.ItemPurchased] = Purchase();
        clips[(int)Sound.LevelUp] = SoundMix.Effect(SynthPresets.LevelUp());
        clips[(int)Sound.NewItem] = Fanfare();
        clips[(int)Sound.ButtonTap] = SoundMix.Effect(SynthPresets.Click());
        clips[(int)Sound.LevelPointsAdd] = PointTick();
        clips[RewardCollected] = CoinShower();
        clips[NotEnoughCoins] = SoundMix.Effect(SynthPresets.ErrorBuzz());
        return clips;
    }

    private static float N(string note) => AudioSynth.Note(note);

    // A present trembling before it opens: a quick rising tremolo over a soft noise swell.
    private static AudioClip Shimmer()
    {
        var s = new SoundBuilder(1.1f, Rate).Seed(5);
        string[] run = { "C5", "E5", "G5", "B5", "D6", "E6", "G6", "B6" };
        for (int i = 0; i < 16; i++)
        {
            s.Note(i * 0.06f, 0.12f, run[i % run.Length], Waveform.Sine, 0.25f + i * 0.01f, Envelope.Pluck);
        }
        s.Noise(0f, 1.0f, 0.12f, new Envelope(0.7f, 0f, 1f, 0.25f), 1500f, 7000f);
        return s.LowPass(8000f).FadeEdges().ToEffect("mystery_shimmer");
    }

    // The item appears: a bright bell chord with a sparkle on top.
    private static AudioClip Reveal()
    {
        var s = new SoundBuilder(1.0f, Rate);
        s.Chord(0f, 0.95f, new[] { N("G5"), N("B5"), N("D6") }, Waveform.Sine, 0.6f, Envelope.Bell);
        s.Arpeggio(0.05f, 0.05f, 0.25f, new[] { N("D7"), N("G7"), N("B7") }, Waveform.Sine, 0.12f, Envelope.Bell);
        return s.LowPass(9000f).FadeEdges().ToEffect("mystery_reveal");
    }

    // A wooden lid popping: a dull knock then a pop.
    private static AudioClip CrateKnock()
    {
        var s = new SoundBuilder(0.3f, Rate).Seed(9);
        s.Tone(0f, 0.08f, 220f, 120f, Waveform.Triangle, 0.7f, new Envelope(0.001f, 0.05f, 0f, 0.02f));
        s.Noise(0f, 0.05f, 0.35f, new Envelope(0.001f, 0.03f, 0f, 0.01f), 1800f, 600f);
        s.Tone(0.07f, 0.12f, 500f, 1300f, Waveform.Sine, 0.5f, new Envelope(0.003f, 0.06f, 0.2f, 0.04f));
        return s.LowPass(6000f).FadeEdges().ToEffect("crate_knock");
    }

    // The crate button: a soft round thump with a click.
    private static AudioClip ButtonThump()
    {
        var s = new SoundBuilder(0.16f, Rate).Seed(4);
        s.Tone(0f, 0.12f, 330f, 180f, Waveform.Sine, 0.8f, new Envelope(0.002f, 0.06f, 0.1f, 0.04f));
        s.Noise(0f, 0.015f, 0.25f, new Envelope(0.0005f, 0.01f, 0f, 0.003f), 5000f);
        return s.LowPass(5000f).FadeEdges(0.002f).ToEffect("crate_button");
    }

    // A purchase: two coin blips and a warm chime.
    private static AudioClip Purchase()
    {
        var s = new SoundBuilder(0.7f, Rate);
        s.Tone(0f, 0.06f, N("B5"), 0f, Waveform.Square, 0.25f, Envelope.Flat);
        s.Tone(0.06f, 0.2f, N("E6"), 0f, Waveform.Square, 0.25f, new Envelope(0.002f, 0.15f, 0.1f, 0.04f));
        s.Chord(0.18f, 0.5f, new[] { N("E5"), N("G#5"), N("B5") }, Waveform.Triangle, 0.5f, Envelope.Bell);
        return s.LowPass(6000f).FadeEdges().ToEffect("purchase");
    }

    // A new animal: a short three-note fanfare ending on a held chord.
    private static AudioClip Fanfare()
    {
        var s = new SoundBuilder(1.4f, Rate);
        s.Note(0f, 0.14f, "G4", Waveform.Saw, 0.3f, Envelope.Pluck);
        s.Note(0.14f, 0.14f, "C5", Waveform.Saw, 0.3f, Envelope.Pluck);
        s.Note(0.28f, 0.14f, "E5", Waveform.Saw, 0.3f, Envelope.Pluck);
        s.Chord(0.42f, 0.95f, new[] { N("C5"), N("E5"), N("G5"), N("C6") }, Waveform.Saw, 0.4f, new Envelope(0.01f, 0.3f, 0.5f, 0.4f));
        s.Arpeggio(0.5f, 0.07f, 0.3f, new[] { N("G6"), N("C7"), N("E7") }, Waveform.Sine, 0.1f, Envelope.Bell);
        return s.LowPass(3500f).FadeEdges().ToEffect("new_item");
    }

    // A level point arriving: a tiny upward blip.
    private static AudioClip PointTick() => new SoundBuilder(0.12f, Rate)
        .Tone(0f, 0.1f, 900f, 1600f, Waveform.Sine, 0.6f, new Envelope(0.002f, 0.05f, 0.2f, 0.04f))
        .FadeEdges(0.002f).ToEffect("level_point");

    // A reward collected: a shower of coin blips over a chord.
    private static AudioClip CoinShower()
    {
        var s = new SoundBuilder(1.1f, Rate);
        string[] blips = { "E6", "B5", "G6", "E6", "B6", "G6" };
        for (int i = 0; i < blips.Length; i++)
        {
            s.Note(i * 0.08f, 0.12f, blips[i], Waveform.Square, 0.2f, Envelope.Pluck);
        }
        s.Chord(0.3f, 0.75f, new[] { N("E5"), N("G#5"), N("B5"), N("E6") }, Waveform.Triangle, 0.45f, Envelope.Bell);
        return s.LowPass(5500f).FadeEdges().ToEffect("reward_collected");
    }

    // The coin pop-up: a short soft ting.
    private static AudioClip BuildCoinPop() => new SoundBuilder(0.16f, Rate)
        .Tone(0f, 0.15f, N("E6"), 0f, Waveform.Sine, 0.5f, new Envelope(0.002f, 0.08f, 0.15f, 0.05f))
        .Tone(0f, 0.08f, N("B6"), 0f, Waveform.Sine, 0.15f, Envelope.Bell)
        .FadeEdges(0.002f).ToEffect("coin_pop", SoundMix.CoinPopDb);

    // A button's press: a soft, round wooden tock, short and quiet.
    private static AudioClip BuildPress() => new SoundBuilder(0.05f, Rate).Seed(6)
        .Tone(0f, 0.04f, 760f, 560f, Waveform.Sine, 0.6f, new Envelope(0.001f, 0.025f, 0f, 0.012f))
        .Tone(0f, 0.02f, 1900f, 1500f, Waveform.Sine, 0.12f, new Envelope(0.001f, 0.012f, 0f, 0.006f))
        .Noise(0f, 0.006f, 0.08f, new Envelope(0.0005f, 0.004f, 0f, 0.0015f), 3500f)
        .FadeEdges(0.002f).ToEffect("button_press", SoundMix.PressDb);
}
