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

    /// <summary>The short press of a button that has no sound of its own.</summary>
    public AudioClip? pressClip;

    /// <summary>Pitches a coin pop takes in turn (a pentatonic handful).</summary>
    public static readonly float[] CoinPopPitches = { 1f, 1.1225f, 1.2599f, 0.8909f, 1.3348f };

    /// <summary>Seconds over which coin pops count as coming at once; each one in that time lowers the next.</summary>
    public const float CoinPopCrowdSeconds = 2f;

    /// <summary>Fewest seconds between two coin pops.</summary>
    public const float CoinPopSpacing = 0.22f;

    /// <summary>Pops within the crowd time that make a crowd, and the spacing a pop then needs from the last.</summary>
    public const int CoinPopCrowd = 3;
    public const float CoinPopCrowdSpacing = 0.6f;

    private readonly Queue<float> _recentPops = new();
    private int _lastPitch = -2;
    private float _lastPop = float.NegativeInfinity;

    /// <summary>Sounds started so far (named sounds and coin pops), to tell whether a press made one.</summary>
    public int soundsStarted { get; private set; }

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
            soundsStarted++;
            audioSource.PlayOneShot(soundClips[index]);
        }
    }

    /// <summary>
    /// Plays the coin pop unless one is still sounding (or the last began under <see cref="CoinPopSpacing"/>
    /// seconds ago), at a varied pitch, quieter the more pops came in the last seconds, and only every so
    /// often while they crowd in.
    /// </summary>
    public void PlayCoinPopSound()
    {
        if (coinPopAudioSource is null || coinPopAudioSource.isPlaying)
        {
            return;
        }
        float now = Time.unscaledTime;
        if (now - _lastPop < CoinPopSpacing)
        {
            return;
        }
        while (_recentPops.Count > 0 && now - _recentPops.Peek() > CoinPopCrowdSeconds)
        {
            _recentPops.Dequeue();
        }
        // In a crowd of pops, one closer than this to the last is left out.
        if (_recentPops.Count >= CoinPopCrowd && now - _lastPop < CoinPopCrowdSpacing)
        {
            return;
        }
        // Steps of two through the five pitches: every one comes round, never the same twice running, and the
        // game's random numbers are left alone.
        _lastPitch = (_lastPitch + 2) % CoinPopPitches.Length;
        coinPopAudioSource.pitch = CoinPopPitches[_lastPitch];
        float crowd = MathF.Max(0.4f, 1f / (1f + 0.2f * _recentPops.Count));
        _recentPops.Enqueue(now);
        _lastPop = now;
        soundsStarted++;
        coinPopAudioSource.PlayOneShot(coinPopAudioSource.clip, crowd);
    }

    /// <summary>Plays the press sound of a button without a sound of its own.</summary>
    public void PlayPressSound()
    {
        if (pressClip is not null && audioSource is not null)
        {
            audioSource.PlayOneShot(pressClip);
        }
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
