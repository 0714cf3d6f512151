namespace Plumfield.Engine.Audio;

/// <summary>
/// Mixes voices of clips into one mono float stream in managed code, so that what plays can be checked on its
/// samples. Every start, stop, volume change, pause and resume is a short linear ramp; a non-looping voice
/// fades over its last milliseconds so a clip that does not end at zero does not click either. Voices advance
/// only as samples are rendered, so a voice's position and its end are those of the device that pulls them.
/// The sum goes through a look-ahead peak limiter whose ceiling no sample exceeds. Thread-safe: the device's
/// thread renders while the game's thread starts and stops voices.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Fade-in of a voice started without one, in seconds (short, so attacks stay crisp).</summary>
    public const float StartRamp = 0.003f;

    /// <summary>Fade-out of a stopped voice, and the ramp of volume changes, pauses and resumes.</summary>
    public const float StopRamp = 0.012f;

    /// <summary>The default ceiling of the limiter: -3 dBFS.</summary>
    public const float DefaultCeiling = 0.7079458f;

    /// <summary>Voices one clip may hold at once; a further play fades out its oldest.</summary>
    public const int MaxVoicesPerClip = 12;

    private const float LookAhead = 0.0015f;
    private const float Release = 0.12f;

    private readonly object _gate = new();
    private readonly List<Voice> _voices = new();
    private readonly Dictionary<int, Voice> _byId = new();
    private readonly float[] _delay;
    private int _delayAt;
    private float _limitTarget = 1f;
    private float _limitGain = 1f;
    private readonly float _attackCoef;
    private readonly float _releaseCoef;
    private int _nextId = 1;
    private bool _paused;
    private float _pauseGain = 1f;
    private float[] _scratch = Array.Empty<float>();
    private long _pulled;

    public AudioMixer(int sampleRate = 44100, float ceiling = DefaultCeiling)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "A mixer needs a positive sample rate");
        }
        this.sampleRate = sampleRate;
        this.ceiling = Math.Clamp(ceiling, 0.01f, 1f);
        _delay = new float[Math.Max(1, (int)(LookAhead * sampleRate))];
        _attackCoef = 1f - MathF.Exp(-4f / _delay.Length);
        _releaseCoef = 1f - MathF.Exp(-1f / (Release * sampleRate));
    }

    public int sampleRate { get; }

    /// <summary>The largest magnitude a rendered sample may have.</summary>
    public float ceiling { get; }

    /// <summary>Frames rendered since the mixer was made: the device's clock.</summary>
    public long framesRendered { get; private set; }

    /// <summary>Frames the device has pulled, silence while paused included: real time on the device's clock.</summary>
    public long framesPulled
    {
        get
        {
            lock (_gate)
            {
                return _pulled;
            }
        }
    }

    /// <summary>Voices playing (those fading out after a stop not counted).</summary>
    public int voiceCount
    {
        get
        {
            lock (_gate)
            {
                return _voices.Count(v => !v.stopping);
            }
        }
    }

    /// <summary>Pauses or resumes every voice with a ramp; paused voices keep their place.</summary>
    public bool paused
    {
        get
        {
            lock (_gate)
            {
                return _paused;
            }
        }
        set
        {
            lock (_gate)
            {
                _paused = value;
            }
        }
    }

    /// <summary>True once a pause has ramped the output down to silence.</summary>
    public bool quiet
    {
        get
        {
            lock (_gate)
            {
                return _paused && _pauseGain <= 0f;
            }
        }
    }

    /// <summary>Starts a voice; returns its id (never 0). A fade-in of 0 still ramps over <see cref="StartRamp"/>.</summary>
    public int Play(AudioClipData clip, float volume, float pitch = 1f, bool loop = false, float fadeIn = StartRamp)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_gate)
        {
            int id = _nextId++;
            if (_nextId == int.MaxValue)
            {
                _nextId = 1;
            }
            Voice? oldest = null;
            int same = 0;
            foreach (var other in _voices)
            {
                if (!other.stopping && ReferenceEquals(other.data, clip.samples))
                {
                    same++;
                    oldest ??= other;
                }
            }
            if (same >= MaxVoicesPerClip && oldest is not null)
            {
                oldest.stopping = true;
                oldest.RampTo(0f, StopRamp * sampleRate);
            }
            var v = new Voice(id, clip.samples, clip.sampleRate > 0 ? clip.sampleRate : 44100, loop)
            {
                pitch = ClampPitch(pitch),
            };
            v.RampTo(ClampVolume(volume), MathF.Max(fadeIn, StartRamp) * sampleRate);
            _voices.Add(v);
            _byId[id] = v;
            return id;
        }
    }

    /// <summary>Fades a voice out over <paramref name="fadeOut"/> seconds (at least <see cref="StopRamp"/>) and drops it.</summary>
    public void Stop(int voice, float fadeOut = StopRamp)
    {
        lock (_gate)
        {
            if (_byId.TryGetValue(voice, out var v))
            {
                v.stopping = true;
                v.RampTo(0f, MathF.Max(fadeOut, StopRamp) * sampleRate);
            }
        }
    }

    /// <summary>Fades out every voice.</summary>
    public void StopAll(float fadeOut = StopRamp)
    {
        lock (_gate)
        {
            foreach (var v in _voices)
            {
                v.stopping = true;
                v.RampTo(0f, MathF.Max(fadeOut, StopRamp) * sampleRate);
            }
        }
    }

    /// <summary>True until the voice's last sample has been rendered or it was stopped (it may still be fading).</summary>
    public bool IsPlaying(int voice)
    {
        lock (_gate)
        {
            return _byId.TryGetValue(voice, out var v) && !v.stopping;
        }
    }

    /// <summary>Seconds of the clip rendered so far (within the clip for loops); -1 for an unknown voice.</summary>
    public double PlayedSeconds(int voice)
    {
        lock (_gate)
        {
            if (!_byId.TryGetValue(voice, out var v))
            {
                return -1;
            }
            return v.position / v.rate;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (_gate)
        {
            if (_byId.TryGetValue(voice, out var v) && !v.stopping)
            {
                v.RampTo(ClampVolume(volume), StopRamp * sampleRate);
            }
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        lock (_gate)
        {
            if (_byId.TryGetValue(voice, out var v))
            {
                v.pitch = ClampPitch(pitch);
            }
        }
    }

    /// <summary>Renders the next frames as 16-bit samples.</summary>
    public void Render(Span<short> output)
    {
        if (_scratch.Length < output.Length)
        {
            _scratch = new float[output.Length];
        }
        var f = _scratch.AsSpan(0, output.Length);
        Render(f);
        for (int i = 0; i < f.Length; i++)
        {
            output[i] = (short)MathF.Round(f[i] * short.MaxValue);
        }
    }

    /// <summary>Renders the next frames (mono, within ±<see cref="ceiling"/>).</summary>
    public void Render(Span<float> output)
    {
        lock (_gate)
        {
            output.Clear();
            float pauseStep = 1f / (StopRamp * sampleRate);
            for (int i = 0; i < output.Length; i++)
            {
                // The pause gain ramps first; at zero the voices hold their place.
                if (_paused)
                {
                    _pauseGain = MathF.Max(0f, _pauseGain - pauseStep);
                }
                else
                {
                    _pauseGain = MathF.Min(1f, _pauseGain + pauseStep);
                }
                float sum = 0f;
                if (_pauseGain > 0f)
                {
                    for (int k = _voices.Count - 1; k >= 0; k--)
                    {
                        var v = _voices[k];
                        sum += v.Next(sampleRate);
                        if (v.done)
                        {
                            _voices.RemoveAt(k);
                            _byId.Remove(v.id);
                        }
                    }
                    sum *= _pauseGain;
                }
                output[i] = Limit(sum);
            }
            if (!_paused || _pauseGain > 0f)
            {
                framesRendered += output.Length;
            }
            _pulled += output.Length;
        }
    }

    // Look-ahead limiter: the gain needed by a sample entering the delay line is reached, smoothly, by the
    // time that sample leaves it; a hard clamp at the ceiling catches what the smoothing leaves over.
    private float Limit(float x)
    {
        if (!float.IsFinite(x))
        {
            x = 0f;
        }
        float peak = MathF.Abs(x);
        float need = peak > ceiling ? ceiling / peak : 1f;
        _limitTarget = need < _limitTarget ? need : _limitTarget + (1f - _limitTarget) * _releaseCoef;
        _limitGain = _limitTarget < _limitGain ? _limitGain + (_limitTarget - _limitGain) * _attackCoef : _limitTarget;
        float delayed = _delay[_delayAt];
        _delay[_delayAt] = x;
        _delayAt = (_delayAt + 1) % _delay.Length;
        return Math.Clamp(delayed * _limitGain, -ceiling, ceiling);
    }

    private static float ClampVolume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.05f, 8f) : 1f;

    private sealed class Voice(int id, short[] data, int rate, bool loop)
    {
        public readonly int id = id;
        public readonly short[] data = data;
        public readonly int rate = rate;
        public readonly bool loop = loop;
        public double position;
        public float pitch = 1f;
        public bool stopping;
        public bool done;
        private float _gain;
        private float _target;
        private float _step;

        public void RampTo(float target, float frames)
        {
            _target = target;
            _step = MathF.Abs(target - _gain) / MathF.Max(1f, frames);
            if (_step <= 0f)
            {
                _step = 1f;
            }
        }

        // A sample by index; a loop wraps, a one-shot is silent outside its samples.
        private float At(int k)
        {
            int n = data.Length;
            if ((uint)k < (uint)n)
            {
                return data[k];
            }
            if (!loop)
            {
                return 0f;
            }
            k %= n;
            return data[k < 0 ? k + n : k];
        }

        // Four-point cubic interpolation: smoother than a straight line between samples, so resampling
        // leaves far weaker images above the clip's own band.
        private static float Hermite(float xm1, float x0, float x1, float x2, float t)
        {
            float c1 = 0.5f * (x1 - xm1);
            float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
            float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
            return ((c3 * t + c2) * t + c1) * t + x0;
        }

        public float Next(int outRate)
        {
            int n = data.Length;
            if (n == 0)
            {
                done = true;
                return 0f;
            }
            if (_gain != _target)
            {
                _gain = _gain < _target ? MathF.Min(_target, _gain + _step) : MathF.Max(_target, _gain - _step);
            }
            if (stopping && _gain <= 0f)
            {
                done = true;
                return 0f;
            }
            int i = (int)position;
            float frac = (float)(position - i);
            float s = Hermite(At(i - 1), At(i), At(i + 1), At(i + 2), frac) / 32768f;
            float g = _gain;
            if (!loop)
            {
                // The last few milliseconds fade whatever the clip ends on.
                double left = (n - position) / rate;
                if (left < StartRamp)
                {
                    g *= (float)(left / StartRamp);
                }
            }
            position += pitch * rate / (double)outRate;
            if (position >= n)
            {
                if (loop)
                {
                    position %= n;
                }
                else
                {
                    done = true;
                }
            }
            return s * g;
        }
    }
}
