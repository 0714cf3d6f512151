using Plumfield.Engine.Core;

namespace Plumfield.Engine.Audio;

/// <summary>
/// Plays clips through the audio backend: one main voice (<see cref="Play"/>) and any number of overlapping
/// one-shots. A backend that tracks playback decides when a clip has ended (by what its device has played);
/// otherwise playback is tracked on real time, so <see cref="isPlaying"/> tells the truth without a sound
/// device. Disabling the source stops its sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private sealed class Voice
    {
        public int id;
        public AudioClip clip = null!;
        public float volumeScale = 1f;
        public bool loop;
        public float elapsed;
    }

    /// <summary>Past its length by this much on the clock, a clip counts as ended even if a stalled device says not.</summary>
    private const float StalledDeviceGrace = 2f;

    private Voice? _main;
    private readonly List<Voice> _oneShots = new();
    // One-shots that ended, kept for the next ones (a coin pop plays several times a second).
    private readonly Stack<Voice> _spareVoices = new();
    private readonly List<int> _fading = new();
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _playOnStart;

    public AudioClip? clip;

    public bool loop;

    /// <summary>Plays the clip when the source becomes active.</summary>
    public bool playOnAwake = true;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            RefreshVolume();
        }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.05f, 4f);
            for (int i = -1; i < _oneShots.Count; i++)
            {
                var v = i < 0 ? _main : _oneShots[i];
                if (v is not null && v.id != 0)
                {
                    AudioOutput.Backend.SetPitch(v.id, _pitch);
                }
            }
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            RefreshVolume();
        }
    }

    /// <summary>True while the main clip or any one-shot is still sounding.</summary>
    public bool isPlaying => (_main is not null && Alive(_main)) || _oneShots.Exists(Alive);

    /// <summary>Seconds into the main clip (as played by the device when the backend knows).</summary>
    public float time
    {
        get
        {
            if (_main is null)
            {
                return 0f;
            }
            var backend = AudioOutput.Backend;
            if (_main.id != 0 && backend.TracksPlayback)
            {
                double played = backend.PlayedSeconds(_main.id);
                return played < 0 ? _main.clip.length : (float)played;
            }
            return _main.loop && _main.clip.length > 0f ? _main.elapsed % _main.clip.length : MathF.Min(_main.elapsed, _main.clip.length);
        }
    }

    /// <summary>Seconds left of the main clip (0 when none plays; a loop never runs out).</summary>
    public float timeLeft => _main is null || !Alive(_main) ? 0f : _main.loop ? float.PositiveInfinity : MathF.Max(0f, _main.clip.length - time);

    /// <summary>Starts the clip from the beginning on the main voice (stopping what it played).</summary>
    public void Play()
    {
        StopVoice(_main);
        Spare(_main);
        _main = null;
        if (clip is null)
        {
            return;
        }
        AudioRunner.Ensure();
        _main = StartVoice(clip, 1f, loop, AudioMixer.StartRamp);
    }

    /// <summary>
    /// Makes <paramref name="next"/> the main clip with a cross-fade: what plays fades out over
    /// <paramref name="seconds"/> (or over what is left of it, if less) while the new clip fades in from its
    /// start over the same time, so the two overlap with no gap and no dip.
    /// </summary>
    public void CrossFade(AudioClip next, float seconds)
    {
        if (_main is not null && Alive(_main))
        {
            seconds = MathF.Min(seconds, timeLeft);
        }
        seconds = MathF.Max(seconds, AudioMixer.StartRamp);
        if (_main is not null && _main.id != 0)
        {
            AudioOutput.Backend.Stop(_main.id, seconds);
            _fading.Add(_main.id);
        }
        Spare(_main);
        _main = null;
        clip = next;
        AudioRunner.Ensure();
        _main = StartVoice(next, 1f, loop, seconds);
    }

    /// <summary>Plays a clip once on top of whatever plays, at a share of the volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            return;
        }
        AudioRunner.Ensure();
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!Alive(_oneShots[i]))
            {
                Spare(_oneShots[i]);
                _oneShots.RemoveAt(i);
            }
        }
        _oneShots.Add(StartVoice(oneShot, Math.Clamp(volumeScale, 0f, 1f), false, AudioMixer.StartRamp));
    }

    /// <summary>Stops the main clip and every one-shot (with the backend's short fade).</summary>
    public void Stop() => Stop(AudioMixer.StopRamp);

    /// <summary>Stops the main clip and every one-shot, fading out over <paramref name="fadeOut"/> seconds.</summary>
    public void Stop(float fadeOut)
    {
        StopVoice(_main, fadeOut);
        Spare(_main);
        _main = null;
        foreach (var v in _oneShots)
        {
            StopVoice(v, fadeOut);
            Spare(v);
        }
        _oneShots.Clear();
        foreach (int id in _fading)
        {
            AudioOutput.Backend.Stop(id, fadeOut);
        }
        _fading.Clear();
    }

    protected override void OnEnable()
    {
        AudioListener.Register(this);
        _playOnStart = false;
        if (playOnAwake)
        {
            if (clip is not null)
            {
                Play();
            }
            else
            {
                _playOnStart = !started; // a clip given right after the source was added still plays
            }
        }
    }

    protected override void Start()
    {
        if (_playOnStart && playOnAwake && clip is not null && !isPlaying)
        {
            Play();
        }
        _playOnStart = false;
    }

    protected override void OnDisable()
    {
        Stop();
        AudioListener.Unregister(this);
    }

    protected override void OnDestroy() => Stop();

    protected override void Update()
    {
        if (AudioListener.pause)
        {
            return;
        }
        float dt = Time.unscaledDeltaTime * _pitch;
        if (_fading.Count > 0)
        {
            _fading.RemoveAll(id => !AudioOutput.Backend.IsPlaying(id));
        }
        if (_main is not null)
        {
            _main.elapsed += dt;
            if (!Alive(_main))
            {
                StopVoice(_main);
                Spare(_main);
                _main = null;
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            v.elapsed += dt;
            if (!Alive(v))
            {
                StopVoice(v);
                Spare(v);
                _oneShots.RemoveAt(i);
            }
        }
    }

    internal void RefreshVolume()
    {
        // The main voice (index -1), then the one-shots.
        for (int i = -1; i < _oneShots.Count; i++)
        {
            var v = i < 0 ? _main : _oneShots[i];
            if (v is not null && v.id != 0)
            {
                AudioOutput.Backend.SetVolume(v.id, EffectiveVolume(v.volumeScale));
            }
        }
    }

    private float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale * AudioListener.volume;

    private Voice StartVoice(AudioClip c, float scale, bool looping, float fadeIn)
    {
        int id = 0;
        try
        {
            id = AudioOutput.Backend.Play(c.data, EffectiveVolume(scale), _pitch, looping, fadeIn);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Could not play {c.name}: {e.Message}");
        }
        var voice = _spareVoices.TryPop(out var spare) ? spare : new Voice();
        voice.id = id;
        voice.clip = c;
        voice.volumeScale = scale;
        voice.loop = looping;
        voice.elapsed = 0f;
        return voice;
    }

    // A voice taken off (stopped or handed to the fade list first) goes back for reuse; a few are kept.
    private void Spare(Voice? v)
    {
        if (v is not null && _spareVoices.Count < 8)
        {
            v.clip = null!;
            _spareVoices.Push(v);
        }
    }

    private static void StopVoice(Voice? v, float fadeOut = AudioMixer.StopRamp)
    {
        if (v is not null && v.id != 0)
        {
            AudioOutput.Backend.Stop(v.id, fadeOut);
            v.id = 0;
        }
    }

    // A backend that tracks playback says when a voice has ended, so a device that starts late still plays
    // the whole clip. Otherwise a voice lasts its clip's length on real time (it waits while the listener is
    // paused), and a device that reports an unpaused voice as finished early ends it too.
    private static bool Alive(Voice v)
    {
        if (v.loop)
        {
            return true;
        }
        var backend = AudioOutput.Backend;
        if (v.id != 0 && backend.TracksPlayback)
        {
            return backend.IsPlaying(v.id) && v.elapsed < v.clip.length + StalledDeviceGrace;
        }
        if (v.elapsed >= v.clip.length)
        {
            return false;
        }
        if (v.id != 0 && v.elapsed > 0.1f && !AudioListener.pause && AudioOutput.Backend.Available && !AudioOutput.Backend.IsPlaying(v.id))
        {
            return false;
        }
        return true;
    }
}

/// <summary>The ears of the scene: the global pause and master volume of every audio source.</summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioSource> Sources = new();
    private static EngineRuntime? _owner;
    private static bool _pause;
    private static float _volume = 1f;

    /// <summary>Pauses every sound (sources keep their place and resume when unpaused).</summary>
    public static bool pause
    {
        get
        {
            Sync();
            return _pause;
        }
        set
        {
            Sync();
            _pause = value;
            AudioOutput.Backend.SetPaused(value);
        }
    }

    /// <summary>Master volume, 0 to 1.</summary>
    public static float volume
    {
        get
        {
            Sync();
            return _volume;
        }
        set
        {
            Sync();
            _volume = Math.Clamp(value, 0f, 1f);
            foreach (var s in Sources.ToArray())
            {
                s.RefreshVolume();
            }
        }
    }

    internal static void Register(AudioSource s)
    {
        Sync();
        if (!Sources.Contains(s))
        {
            Sources.Add(s);
        }
    }

    internal static void Unregister(AudioSource s) => Sources.Remove(s);

    // A new runtime starts with the listener unpaused at full volume.
    private static void Sync()
    {
        var rt = EngineRuntime.Current;
        if (!ReferenceEquals(rt, _owner))
        {
            _owner = rt;
            Sources.Clear();
            if (_pause)
            {
                _pause = false;
                AudioOutput.Backend.SetPaused(false);
            }
            _volume = 1f;
        }
    }
}

/// <summary>Gives the audio backend its once-a-frame update on the current runtime.</summary>
internal static class AudioRunner
{
    private static EngineRuntime? _hooked;

    public static void Ensure()
    {
        var rt = EngineRuntime.Current;
        if (rt is not null && !ReferenceEquals(rt, _hooked))
        {
            _hooked = rt;
            rt.AfterLateUpdate += static () => AudioOutput.Backend.Update();
        }
    }
}
