using Plumfield.Engine.Audio;

namespace Plumfield.Art;

/// <summary>
/// The game's mix, the same on the board and on the stage: every clip is levelled here, so players at full
/// volume play the music at one loudness in both scenes and the effects a few dB above it. Loudness is the
/// RMS of a clip's loudest 100 ms (the whole track for music); peaks stay well under full scale and the
/// mixer's limiter holds the sum at -3 dBFS.
/// </summary>
public static class SoundMix
{
    /// <summary>Levels a built sound as an effect and makes it a clip.</summary>
    public static AudioClip ToEffect(this SoundBuilder s, string name, float db = EffectDb) => Effect(s, name, db);

    public const float MusicDb = -20f;
    public const float MusicPeakDb = -4f;
    public const float EffectDb = -13f;
    public const float EffectPeakDb = -3f;

    /// <summary>The press of a button: short and well under the music.</summary>
    public const float PressDb = -25f;

    /// <summary>The coin pop, which comes often: under the music.</summary>
    public const float CoinPopDb = -27f;

    private const float Window = 0.1f;

    public static AudioClip Music(SoundBuilder s, string name) => s.Loudness(MusicDb, MusicPeakDb).ToClip(name);

    public static AudioClip Music(AudioClip clip) => SoundBuilder.Leveled(clip, MusicDb, MusicPeakDb);

    public static AudioClip Effect(SoundBuilder s, string name, float db = EffectDb) =>
        s.Loudness(db, EffectPeakDb, Window).ToClip(name);

    public static AudioClip Effect(AudioClip clip, float db = EffectDb) => Effect(SoundBuilder.FromClip(clip), clip.name, db);
}
