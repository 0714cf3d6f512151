using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;

namespace Plumfield.Screens;

/// <summary>The board's player of named sound effects and of the coin pop.</summary>
public sealed class SFXManager : Behaviour
{
    public static SFXManager? instance;

    /// <summary>Plays the numbered clips; sounds overlap.</summary>
    public AudioSource? audioSource;

    /// <summary>Clips by sound number.</summary>
    public AudioClip[] soundClips = Array.Empty<AudioClip>();

    /// <summary>Plays the coin pop; never two at once.</summary>
    public AudioSource? coinPopAudioSource;

    /// <summary>Every player that muting sounds silences.</summary>
    public List<AudioSource> audios = new();

    protected override void OnEnable()
    {
        // A second manager removes itself (only the component: the object carries other managers).
        if (instance != null && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
        audioSource ??= GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void PlaySound(Sound sound) => PlaySound((int)sound);

    /// <summary>Plays a clip by number once, over whatever plays; an unknown number plays nothing.</summary>
    public void PlaySound(int index)
    {
        if (index >= 0 && index < soundClips.Length && audioSource is not null)
        {
            audioSource.PlayOneShot(soundClips[index]);
        }
    }

    /// <summary>Plays the coin pop unless one is still sounding.</summary>
    public void PlayCoinPopSound()
    {
        if (coinPopAudioSource is null || coinPopAudioSource.isPlaying)
        {
            return;
        }
        coinPopAudioSource.PlayOneShot(coinPopAudioSource.clip);
    }

    public void Mute(bool mute)
    {
        foreach (var source in audios)
        {
            if (source is not null)
            {
                source.mute = mute;
            }
        }
    }
}
