using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;

namespace Plumfield.Screens;

/// <summary>The board's background music: calm tracks, one after another, each cross-fading into the next.</summary>
public sealed class MusicManager : Behaviour
{
    public static MusicManager? instance;

    public AudioSource? audioSource;

    public AudioClip[] musicClips = Array.Empty<AudioClip>();

    /// <summary>Seconds over which one track hands over to the next (there is no gap between them).</summary>
    public const float CrossFadeSeconds = 2f;

    /// <summary>Fade-in of the first track.</summary>
    public const float FadeInSeconds = 0.4f;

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

    // As a track ends (by what the device has played) the next one cross-fades in.
    protected override void Update()
    {
        if (_track >= 0 && audioSource is not null && musicClips.Length > 0
            && (!audioSource.isPlaying || audioSource.timeLeft <= CrossFadeFor(musicClips[_track])))
        {
            PlayMusic((_track + 1) % musicClips.Length);
        }
    }

    private static float CrossFadeFor(AudioClip clip) => MathF.Min(CrossFadeSeconds, clip.length * 0.25f);

    /// <summary>Plays a track from its start, cross-fading from what plays; a number without a track plays nothing.</summary>
    public void PlayMusic(int index)
    {
        if (audioSource is null || index < 0 || index >= musicClips.Length)
        {
            return;
        }
        bool playing = audioSource.isPlaying;
        _track = index;
        audioSource.loop = false;
        var next = musicClips[index];
        audioSource.CrossFade(next, playing ? CrossFadeFor(next) : FadeInSeconds);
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
