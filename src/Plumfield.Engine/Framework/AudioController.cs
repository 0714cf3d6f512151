using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Engine.Framework;

/// <summary>
/// Music and sounds of a scene kit: a playlist from which a random clip plays (the next one cross-fading in
/// as one ends), sounds played with a volume and a pitch, and a music volume and a sound volume of 0 or 1
/// kept in the preference store, scaled by the kit's own music and sound levels. It lives on a persistent
/// object of its own, made on first use. With no sound device everything is silent and still bookkept.
/// </summary>
public sealed class AudioController : Behaviour
{
    public const string ObjectName = "AudioController";
    public const string MusicVolumeKey = "audio_musicVolume";
    public const string SoundVolumeKey = "audio_soundVolume";
    private const int MaxVoices = 12;

    /// <summary>Longest cross-fade between two tracks of the playlist, in seconds.</summary>
    public const float CrossFadeSeconds = 2f;

    /// <summary>Fade-in of the first track and fade-out of the music when it stops, in seconds.</summary>
    public const float MusicFadeIn = 0.4f;
    public const float MusicFadeOut = 0.15f;

    private static AudioController? s_instance;
    private readonly List<AudioSource> _voices = new();
    private AudioSource? _music;
    private bool _musicWanted;
    private float _musicLevel = 1f;
    private float _soundLevel = 1f;
    private int _nextVoice;

    /// <summary>Clips <see cref="PlayRandomMusic"/> chooses from.</summary>
    public List<AudioClip> musicClips { get; } = new();

    /// <summary>The clip the music plays now, if any.</summary>
    public AudioClip? currentMusic { get; private set; }

    /// <summary>Loudness of the music at music volume 1 (the kit's mix level, 0 to 1).</summary>
    public float musicLevel
    {
        get => _musicLevel;
        set
        {
            _musicLevel = Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    /// <summary>Loudness of the sounds at sound volume 1 (the kit's mix level, 0 to 1).</summary>
    public float soundLevel
    {
        get => _soundLevel;
        set => _soundLevel = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Raised for every sound asked for (clip, volume, pitch), even when muted or silent.</summary>
    public event Action<AudioClip, float, float>? soundPlayed;

    public static AudioController Instance
    {
        get
        {
            if (s_instance is null || s_instance.IsDestroyed)
            {
                var go = new GameObject(ObjectName);
                DontDestroyOnLoad(go);
                s_instance = go.AddComponent<AudioController>();
            }
            return s_instance;
        }
    }

    /// <summary>0 or 1: music off or on. Stored at once.</summary>
    public static float MusicVolume
    {
        get => PlayerPrefs.GetFloat(MusicVolumeKey, 1f);
        set
        {
            PlayerPrefs.SetFloat(MusicVolumeKey, value >= 0.5f ? 1f : 0f);
            if (s_instance is not null && !s_instance.IsDestroyed)
            {
                s_instance.ApplyVolumes();
            }
        }
    }

    /// <summary>0 or 1: sounds off or on. Stored at once.</summary>
    public static float SoundVolume
    {
        get => PlayerPrefs.GetFloat(SoundVolumeKey, 1f);
        set
        {
            float v = value >= 0.5f ? 1f : 0f;
            PlayerPrefs.SetFloat(SoundVolumeKey, v);
            if (v <= 0f && s_instance is not null && !s_instance.IsDestroyed)
            {
                s_instance.SilenceSounds();
            }
        }
    }

    protected override void Awake()
    {
        _music = gameObject.AddComponent<AudioSource>();
        _music.playOnAwake = false;
        _music.loop = false;
    }

    /// <summary>Plays a random clip of the playlist (another random one follows when it ends).</summary>
    public void PlayRandomMusic()
    {
        if (musicClips.Count == 0)
        {
            return;
        }
        PlayMusic(musicClips[Random.Range(0, musicClips.Count)]);
    }

    /// <summary>Plays a clip as the music: it fades in, or cross-fades from the track that plays.</summary>
    public void PlayMusic(AudioClip clip)
    {
        if (_music is null)
        {
            return;
        }
        bool playing = _music.isPlaying;
        currentMusic = clip;
        _musicWanted = true;
        ApplyVolumes();
        _music.CrossFade(clip, playing ? CrossFadeFor(clip) : MusicFadeIn);
    }

    /// <summary>Fades the music out.</summary>
    public void StopMusic()
    {
        _musicWanted = false;
        currentMusic = null;
        _music?.Stop(MusicFadeOut);
    }

    /// <summary>Plays a sound at a volume (0 to 1, times the sound volume) and a pitch (1 is as recorded).</summary>
    public void PlaySound(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip is null)
        {
            return;
        }
        soundPlayed?.Invoke(clip, volume, pitch);
        float v = Math.Clamp(volume, 0f, 1f) * SoundVolume * _soundLevel;
        if (v <= 0f)
        {
            return;
        }
        var voice = NextVoice();
        voice.pitch = pitch;
        voice.volume = 1f;
        voice.PlayOneShot(clip, v);
    }

    /// <summary>Stops the music and every sound and lets go of their voices (before leaving a scene).</summary>
    public void ReleaseStreams()
    {
        StopMusic();
        foreach (var v in _voices)
        {
            if (!v.IsDestroyed)
            {
                v.Stop();
                Destroy(v);
            }
        }
        _voices.Clear();
        _nextVoice = 0;
    }

    protected override void Update()
    {
        // The playlist goes on with another clip, cross-faded in as the one playing ends (without a device
        // clips end on their length).
        if (_musicWanted && _music is not null && musicClips.Count > 0 && currentMusic is not null
            && (!_music.isPlaying || _music.timeLeft <= CrossFadeFor(currentMusic)))
        {
            PlayRandomMusic();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    private void ApplyVolumes()
    {
        if (_music is not null)
        {
            _music.volume = MusicVolume * _musicLevel;
        }
    }

    // A short clip gets a cross-fade of a quarter of its length.
    private static float CrossFadeFor(AudioClip clip) => MathF.Min(CrossFadeSeconds, clip.length * 0.25f);

    private void SilenceSounds()
    {
        foreach (var v in _voices)
        {
            if (!v.IsDestroyed)
            {
                v.Stop();
            }
        }
    }

    // A free voice if there is one, else the oldest is reused.
    private AudioSource NextVoice()
    {
        foreach (var v in _voices)
        {
            if (!v.isPlaying)
            {
                return v;
            }
        }
        if (_voices.Count < MaxVoices)
        {
            var s = gameObject.AddComponent<AudioSource>();
            s.playOnAwake = false;
            _voices.Add(s);
            return s;
        }
        var reused = _voices[_nextVoice];
        _nextVoice = (_nextVoice + 1) % _voices.Count;
        reused.Stop();
        return reused;
    }
}
