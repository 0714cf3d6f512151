using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Engine.Framework;

/// <summary>
/// Music and sounds of a scene kit: a playlist from which a random clip plays (and another when it ends),
/// sounds played with a volume and a pitch, and a music volume and a sound volume of 0 or 1 kept in the
/// preference store. It lives on a persistent object of its own, made on first use. With no sound device
/// everything is silent and still bookkept.
/// </summary>
public sealed class AudioController : Behaviour
{
    public const string ObjectName = "AudioController";
    public const string MusicVolumeKey = "audio_musicVolume";
    public const string SoundVolumeKey = "audio_soundVolume";
    private const int MaxVoices = 12;

    private static AudioController? s_instance;
    private readonly List<AudioSource> _voices = new();
    private AudioSource? _music;
    private bool _musicWanted;
    private int _nextVoice;

    /// <summary>Clips <see cref="PlayRandomMusic"/> chooses from.</summary>
    public List<AudioClip> musicClips { get; } = new();

    /// <summary>The clip the music plays now, if any.</summary>
    public AudioClip? currentMusic { get; private set; }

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
        set => PlayerPrefs.SetFloat(SoundVolumeKey, value >= 0.5f ? 1f : 0f);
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

    public void PlayMusic(AudioClip clip)
    {
        if (_music is null)
        {
            return;
        }
        currentMusic = clip;
        _musicWanted = true;
        _music.clip = clip;
        ApplyVolumes();
        _music.Play();
    }

    public void StopMusic()
    {
        _musicWanted = false;
        currentMusic = null;
        _music?.Stop();
    }

    /// <summary>Plays a sound at a volume (0 to 1, times the sound volume) and a pitch (1 is as recorded).</summary>
    public void PlaySound(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip is null)
        {
            return;
        }
        soundPlayed?.Invoke(clip, volume, pitch);
        float v = Math.Clamp(volume, 0f, 1f) * SoundVolume;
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
        // The playlist goes on with another clip when one ends (without a device clips end on their length).
        if (_musicWanted && _music is not null && !_music.isPlaying && musicClips.Count > 0)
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
            _music.volume = MusicVolume;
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
