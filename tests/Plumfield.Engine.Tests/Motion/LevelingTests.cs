/*
 * Checks that SoundBuilder.Leveled matches the longer route of FromClip, Loudness and ToClip when
 * both get -20 and -4. Clips supplies the case names, Named turns each into a clip, and the theory
 * compares rate, name and samples of the two results.
 */
using Plumfield.Engine.Audio;

namespace Plumfield.Engine.Tests.Motion;

public class LevelingTests
{
    private static AudioClip Clip(int length, int rate, Func<int, float> sample)
    {
        var samples = new float[length];
        for (int i = 0; i < length; i++)
        {
            samples[i] = sample(i);
        }
        return AudioClip.Create("clip", samples, rate);
    }

    public static TheoryData<string> Clips => new() { "noise", "loud", "silence", "one sample", "odd rate", "music" };

    /// <summary>
    /// A name without its own arm falls through to the last one, which is how "music" reaches the
    /// preset; a misspelled name would land there too.
    /// </summary>
    private static AudioClip Named(string which) => which switch
    {
        "noise" => Clip(20_000, 8000, i => MathF.Sin(i * 0.37f) * 0.3f + (i * 7919 % 200 - 100) / 1000f),
        "loud" => Clip(5000, 44100, i => i % 50 < 25 ? 0.99f : -0.02f), // the peak limit wins
        "silence" => Clip(3000, 8000, _ => 0f),
        "one sample" => Clip(1, 44100, _ => 0.5f),
        "odd rate" => Clip(12_345, 22_050, i => MathF.Sin(i * 0.01f) * 0.05f),
        _ => SynthPresets.CalmMusicA(),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Leveling_a_clip_gives_the_samples_of_levelling_it_through_a_builder(string which)
    {
        var clip = Named(which);
        var through = SoundBuilder.FromClip(clip, loop: true).Loudness(-20f, -4f).ToClip(clip.name);
        var leveled = SoundBuilder.Leveled(clip, -20f, -4f);
        Assert.Equal(through.frequency, leveled.frequency);
        Assert.Equal(through.name, leveled.name);
        // Compared without a tolerance, so both routes must agree to the last bit.
        Assert.Equal(through.data.samples, leveled.data.samples);
    }
}
