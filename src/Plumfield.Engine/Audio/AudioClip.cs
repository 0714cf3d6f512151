namespace Plumfield.Engine.Audio;

/// <summary>A sound: mono 16-bit samples at a sample rate, as the audio backend plays them.</summary>
public sealed class AudioClip
{
    public AudioClip(AudioClipData data)
    {
        this.data = data;
    }

    public AudioClipData data { get; }

    public string name => data.name;

    /// <summary>Length in seconds.</summary>
    public float length => data.length;

    /// <summary>Sample rate in Hz.</summary>
    public int frequency => data.sampleRate;

    public int samples => data.samples.Length;

    /// <summary>Makes a clip from float samples in [-1, 1]; values outside are clamped.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate");
        }
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = Math.Clamp(samples[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
        return new AudioClip(new AudioClipData(name, pcm, sampleRate));
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
