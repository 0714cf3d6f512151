namespace Plumfield.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// Attack, decay, sustain and release of a note, in seconds (sustain is a level 0..1). The release happens
/// inside the note's duration, so a note never rings past its end.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>Short percussive note: fast attack, quick fall.</summary>
    public static Envelope Pluck => new(0.004f, 0.12f, 0.25f, 0.15f);

    /// <summary>Bell-like: instant attack, long fall to silence.</summary>
    public static Envelope Bell => new(0.002f, 0.5f, 0f, 0.05f);

    /// <summary>Soft swell for pads.</summary>
    public static Envelope Pad => new(0.35f, 0.3f, 0.7f, 0.5f);

    /// <summary>Flat with tiny ramps (no clicks).</summary>
    public static Envelope Flat => new(0.005f, 0f, 1f, 0.01f);

    /// <summary>The gain at time t into a note of the given length.</summary>
    public float Gain(float t, float noteLength)
    {
        if (t < 0f || t > noteLength)
        {
            return 0f;
        }
        float g;
        if (attack > 0f && t < attack)
        {
            g = t / attack;
        }
        else if (decay > 0f && t < attack + decay)
        {
            g = 1f - (1f - sustain) * ((t - attack) / decay);
        }
        else
        {
            g = decay > 0f || sustain < 1f ? sustain : 1f;
        }
        float rel = MathF.Min(release, noteLength);
        float untilEnd = noteLength - t;
        if (rel > 0f && untilEnd < rel)
        {
            g *= untilEnd / rel;
        }
        return g;
    }
}

/// <summary>Note names and frequencies (equal temperament, A4 = 440 Hz).</summary>
public static class AudioSynth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>Frequency of a MIDI note number (69 = A4).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Frequency of a note name such as "C4", "F#5" or "Bb3".</summary>
    public static float Note(string name) => Midi(NoteNumber(name));

    public static int NoteNumber(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new FormatException("Empty note name");
        }
        int semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Not a note: {name}"),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semis += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
        {
            throw new FormatException($"Not a note: {name}");
        }
        return (octave + 1) * 12 + semis;
    }
}

/// <summary>
/// Builds a sound in memory: tones with glides, noise bursts, chords and arpeggios mixed onto one buffer,
/// then filtered and normalised into a clip. A looping buffer wraps sounds that run past its end around to
/// its start, so music loops without a seam.
/// </summary>
public sealed class SoundBuilder
{
    private readonly float[] _buf;
    private uint _noiseState = 0x9E3779B9u;

    public SoundBuilder(float seconds, int sampleRate = AudioSynth.DefaultSampleRate, bool loop = false)
    {
        if (seconds <= 0f || sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A sound needs a positive length and sample rate");
        }
        this.sampleRate = sampleRate;
        this.loop = loop;
        _buf = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    /// <summary>A builder holding a clip's samples, to process them further.</summary>
    public static SoundBuilder FromClip(AudioClip clip, bool loop = false)
    {
        var b = new SoundBuilder(MathF.Max(clip.length, 1f / clip.frequency), clip.frequency, loop);
        var src = clip.data.samples;
        for (int i = 0; i < src.Length && i < b._buf.Length; i++)
        {
            b._buf[i] = src[i] / 32767f;
        }
        return b;
    }

    public int sampleRate { get; }

    public bool loop { get; }

    public float seconds => _buf.Length / (float)sampleRate;

    public ReadOnlySpan<float> Samples => _buf;

    /// <summary>Seeds the noise generator (for repeatable noise).</summary>
    public SoundBuilder Seed(uint seed)
    {
        _noiseState = seed == 0 ? 1u : seed;
        return this;
    }

    /// <summary>
    /// A tone from <paramref name="start"/> for <paramref name="duration"/> seconds, gliding exponentially from
    /// <paramref name="freq"/> to <paramref name="freqEnd"/> (a chirp) when that is given.
    /// </summary>
    public SoundBuilder Tone(float start, float duration, float freq, float freqEnd = 0f, Waveform wave = Waveform.Sine,
        float gain = 0.5f, Envelope? envelope = null, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var env = envelope ?? Envelope.Pluck;
        if (freqEnd <= 0f)
        {
            freqEnd = freq;
        }
        int first = (int)MathF.Round(start * sampleRate);
        int count = (int)MathF.Round(duration * sampleRate);
        double phase = 0;
        float ratio = freqEnd / freq;
        for (int n = 0; n < count; n++)
        {
            float t = n / (float)sampleRate;
            float f = ratio == 1f ? freq : freq * MathF.Pow(ratio, t / duration);
            if (vibratoHz > 0f)
            {
                f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            }
            double dt = f / sampleRate;
            phase += dt;
            phase -= Math.Floor(phase);
            float s = Oscillator(wave, (float)phase, (float)dt);
            Add(first + n, s * gain * env.Gain(t, duration));
        }
        return this;
    }

    public SoundBuilder Note(float start, float duration, string note, Waveform wave = Waveform.Sine, float gain = 0.5f, Envelope? envelope = null) =>
        Tone(start, duration, AudioSynth.Note(note), 0f, wave, gain, envelope);

    /// <summary>Several tones at once; the gain is shared so the chord is as loud as one note.</summary>
    public SoundBuilder Chord(float start, float duration, IReadOnlyList<float> freqs, Waveform wave = Waveform.Sine, float gain = 0.5f, Envelope? envelope = null)
    {
        float each = freqs.Count == 0 ? 0f : gain / MathF.Sqrt(freqs.Count);
        foreach (float f in freqs)
        {
            Tone(start, duration, f, 0f, wave, each, envelope);
        }
        return this;
    }

    /// <summary>Tones one after another, <paramref name="step"/> seconds apart, each lasting <paramref name="noteDuration"/>.</summary>
    public SoundBuilder Arpeggio(float start, float step, float noteDuration, IReadOnlyList<float> freqs, Waveform wave = Waveform.Sine, float gain = 0.5f, Envelope? envelope = null)
    {
        for (int i = 0; i < freqs.Count; i++)
        {
            Tone(start + i * step, noteDuration, freqs[i], 0f, wave, gain, envelope);
        }
        return this;
    }

    /// <summary>A noise burst through a low-pass filter whose cutoff sweeps from one frequency to another.</summary>
    public SoundBuilder Noise(float start, float duration, float gain = 0.4f, Envelope? envelope = null, float cutoffStart = 4000f, float cutoffEnd = 0f)
    {
        var env = envelope ?? Envelope.Pluck;
        if (cutoffEnd <= 0f)
        {
            cutoffEnd = cutoffStart;
        }
        int first = (int)MathF.Round(start * sampleRate);
        int count = (int)MathF.Round(duration * sampleRate);
        float y = 0f;
        for (int n = 0; n < count; n++)
        {
            float t = n / (float)sampleRate;
            float cutoff = cutoffStart + (cutoffEnd - cutoffStart) * (t / duration);
            float a = OnePoleCoefficient(cutoff);
            y += a * (NextNoise() - y);
            Add(first + n, y * gain * env.Gain(t, duration));
        }
        return this;
    }

    /// <summary>Mixes another sound in at a start time.</summary>
    public SoundBuilder Mix(SoundBuilder other, float start = 0f, float gain = 1f)
    {
        int first = (int)MathF.Round(start * sampleRate);
        var src = other.Samples;
        for (int i = 0; i < src.Length; i++)
        {
            Add(first + i, src[i] * gain);
        }
        return this;
    }

    /// <summary>A gentle one-pole low-pass over the whole buffer (two passes, so 12 dB per octave).</summary>
    public SoundBuilder LowPass(float cutoffHz)
    {
        float a = OnePoleCoefficient(cutoffHz);
        for (int pass = 0; pass < 2; pass++)
        {
            float y = loop ? _buf[^1] : 0f;
            for (int i = 0; i < _buf.Length; i++)
            {
                y += a * (_buf[i] - y);
                _buf[i] = y;
            }
        }
        return this;
    }

    /// <summary>Scales the buffer so its loudest sample reaches the peak (never amplifies silence).</summary>
    public SoundBuilder Normalize(float peak = 0.89f)
    {
        float max = 0f;
        foreach (float s in _buf)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 1e-6f)
        {
            float k = peak / max;
            for (int i = 0; i < _buf.Length; i++)
            {
                _buf[i] *= k;
            }
        }
        return this;
    }

    /// <summary>
    /// Scales the buffer to a loudness: the RMS of its loudest <paramref name="window"/> seconds (the whole
    /// buffer when 0) becomes <paramref name="rmsDb"/> dBFS, unless that would lift the peak above
    /// <paramref name="peakDb"/> dBFS, which then wins.
    /// </summary>
    public SoundBuilder Loudness(float rmsDb, float peakDb = -6f, float window = 0f)
    {
        int w = window <= 0f ? _buf.Length : Math.Clamp((int)(window * sampleRate), 1, _buf.Length);
        double sum = 0, best = 0;
        float max = 0f;
        for (int i = 0; i < _buf.Length; i++)
        {
            sum += _buf[i] * (double)_buf[i];
            if (i >= w)
            {
                sum -= _buf[i - w] * (double)_buf[i - w];
            }
            if (i >= w - 1)
            {
                best = Math.Max(best, sum);
            }
            max = MathF.Max(max, MathF.Abs(_buf[i]));
        }
        float rms = (float)Math.Sqrt(Math.Max(best, 0) / w);
        if (rms < 1e-6f || max < 1e-6f)
        {
            return this;
        }
        float k = MathF.Min(MathF.Pow(10f, rmsDb / 20f) / rms, MathF.Pow(10f, peakDb / 20f) / max);
        for (int i = 0; i < _buf.Length; i++)
        {
            _buf[i] *= k;
        }
        return this;
    }

    /// <summary>
    /// The clip scaled to a loudness over its whole length: the same samples as
    /// <c>FromClip(clip).Loudness(rmsDb, peakDb).ToClip(clip.name)</c>, without a float copy of the clip
    /// (a music track's is several megabytes).
    /// </summary>
    public static AudioClip Leveled(AudioClip clip, float rmsDb, float peakDb = -6f)
    {
        var src = clip.data.samples;
        // As long as FromClip's buffer; past the clip's samples it holds silence.
        int n = Math.Max(1, (int)MathF.Round(MathF.Max(clip.length, 1f / clip.frequency) * clip.frequency));
        double sum = 0;
        float max = 0f;
        for (int i = 0; i < n; i++)
        {
            float x = i < src.Length ? src[i] / 32767f : 0f;
            sum += x * (double)x;
            max = MathF.Max(max, MathF.Abs(x));
        }
        float rms = (float)Math.Sqrt(Math.Max(sum, 0) / n);
        bool scale = rms >= 1e-6f && max >= 1e-6f;
        float k = scale ? MathF.Min(MathF.Pow(10f, rmsDb / 20f) / rms, MathF.Pow(10f, peakDb / 20f) / max) : 1f;
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            float x = i < src.Length ? src[i] / 32767f : 0f;
            if (scale)
            {
                x *= k;
            }
            pcm[i] = (short)MathF.Round(Math.Clamp(x, -1f, 1f) * short.MaxValue);
        }
        return new AudioClip(new AudioClipData(clip.name, pcm, clip.frequency));
    }

    /// <summary>A soft high shelf: adds <paramref name="gain"/> times what lies above about <paramref name="cornerHz"/>.</summary>
    public SoundBuilder Brighten(float cornerHz, float gain)
    {
        float a = OnePoleCoefficient(cornerHz);
        float y = loop ? _buf[^1] : 0f;
        for (int i = 0; i < _buf.Length; i++)
        {
            y += a * (_buf[i] - y);
            _buf[i] += gain * (_buf[i] - y);
        }
        return this;
    }

    /// <summary>Short fades at both ends against clicks (not for loops).</summary>
    public SoundBuilder FadeEdges(float seconds = 0.004f)
    {
        int n = Math.Min(_buf.Length / 2, (int)(seconds * sampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            _buf[i] *= g;
            _buf[^(i + 1)] *= g;
        }
        return this;
    }

    public AudioClip ToClip(string name) => AudioClip.Create(name, _buf, sampleRate);

    private void Add(int index, float value)
    {
        if (index < 0)
        {
            return;
        }
        if (index >= _buf.Length)
        {
            if (!loop)
            {
                return;
            }
            index %= _buf.Length;
        }
        _buf[index] += value;
    }

    private float OnePoleCoefficient(float cutoffHz)
    {
        float x = 2f * MathF.PI * Math.Clamp(cutoffHz, 10f, sampleRate * 0.49f) / sampleRate;
        return x / (x + 1f);
    }

    private float NextNoise()
    {
        // xorshift32
        uint s = _noiseState;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        _noiseState = s;
        return s / (float)uint.MaxValue * 2f - 1f;
    }

    private static float Oscillator(Waveform wave, float phase, float dt)
    {
        switch (wave)
        {
            case Waveform.Square:
                {
                    float s = phase < 0.5f ? 1f : -1f;
                    s += PolyBlep(phase, dt);
                    s -= PolyBlep((phase + 0.5f) % 1f, dt);
                    return s * 0.7f;
                }
            case Waveform.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Waveform.Saw:
                return (2f * phase - 1f - PolyBlep(phase, dt)) * 0.7f;
            default:
                return MathF.Sin(2f * MathF.PI * phase);
        }
    }

    // Smooths the jumps of square and saw waves so they do not alias harshly.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
