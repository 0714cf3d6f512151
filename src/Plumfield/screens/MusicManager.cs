using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;

namespace Plumfield.Screens;

/// <summary>The board's background music: calm tracks, one after another.</summary>
public sealed class MusicManager : Behaviour
{
    public static MusicManager? instance;

    public AudioSource? audioSource;

    public AudioClip[] musicClips = Array.Empty<AudioClip>();

    private int _track = -1;

    protected override void OnEnable()
    {
        if (instance != null && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
        audioSource ??= GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        if (musicClips.Length > 0)
        {
            PlayMusic(Random.Range(0, musicClips.Length));
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    // When a track ends the next one starts.
    protected override void Update()
    {
        if (_track >= 0 && audioSource is not null && !audioSource.isPlaying && musicClips.Length > 0)
        {
            PlayMusic((_track + 1) % musicClips.Length);
        }
    }

    /// <summary>Plays a track from its start; a number without a track plays nothing.</summary>
    public void PlayMusic(int index)
    {
        if (audioSource is null || index < 0 || index >= musicClips.Length)
        {
            return;
        }
        _track = index;
        audioSource.loop = false;
        audioSource.clip = musicClips[index];
        audioSource.Play();
    }

    public void Mute(bool mute)
    {
        if (audioSource is not null)
        {
            audioSource.mute = mute;
        }
    }

    /// <summary>The number of the track playing, -1 before any.</summary>
    public int currentTrack => _track;
}
