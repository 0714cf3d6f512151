namespace Plumfield.Engine.Audio;

/// <summary>
/// What audio sources need from the sound device. The window host implements it with Raylib when a device
/// exists; otherwise the silent backend answers every call.
/// </summary>
public interface IAudioBackend
{
    bool Available { get; }

    /// <summary>Starts a voice of the clip's samples; returns a handle, or 0 when nothing plays.</summary>
    int Play(AudioClipData clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>Pauses or resumes every voice (the listener pause).</summary>
    void SetPaused(bool paused);

    /// <summary>Called once a frame (streams, finished voices).</summary>
    void Update();

    /// <summary>Starts a voice that fades in over <paramref name="fadeIn"/> seconds.</summary>
    int Play(AudioClipData clip, float volume, float pitch, bool loop, float fadeIn) => Play(clip, volume, pitch, loop);

    /// <summary>Stops a voice with a fade-out of <paramref name="fadeOut"/> seconds.</summary>
    void Stop(int voice, float fadeOut) => Stop(voice);

    /// <summary>
    /// True when <see cref="IsPlaying"/> and <see cref="PlayedSeconds"/> follow what the device has played, so
    /// a clip ends when its last sample has gone out rather than when its length has passed on the clock.
    /// </summary>
    bool TracksPlayback => false;

    /// <summary>Seconds of the voice's clip the device has played; negative when unknown.</summary>
    double PlayedSeconds(int voice) => -1;
}

/// <summary>
/// A backend whose voices are mixed by an <see cref="AudioMixer"/>: a device pulls the mixer's samples (the
/// window's stream), or a test renders them itself. The listener's pause and a host's pause (the window losing
/// focus) are kept apart and both ramp the mix down.
/// </summary>
public class MixerAudioBackend : IAudioBackend
{
    private bool _listenerPaused;
    private bool _hostPaused;

    public MixerAudioBackend(AudioMixer mixer, bool available = true)
    {
        this.mixer = mixer;
        Available = available;
    }

    public AudioMixer mixer { get; }

    public virtual bool Available { get; protected set; }

    public bool TracksPlayback => Available;

    public int ActiveVoiceCount => mixer.voiceCount;

    public int Play(AudioClipData clip, float volume, float pitch, bool loop) => Play(clip, volume, pitch, loop, AudioMixer.StartRamp);

    public int Play(AudioClipData clip, float volume, float pitch, bool loop, float fadeIn) =>
        !Available || clip.samples.Length == 0 ? 0 : mixer.Play(clip, volume, pitch, loop, fadeIn);

    public void Stop(int voice) => mixer.Stop(voice);

    public void Stop(int voice, float fadeOut) => mixer.Stop(voice, fadeOut);

    public bool IsPlaying(int voice) => mixer.IsPlaying(voice);

    public double PlayedSeconds(int voice) => mixer.PlayedSeconds(voice);

    public void SetVolume(int voice, float volume) => mixer.SetVolume(voice, volume);

    public void SetPitch(int voice, float pitch) => mixer.SetPitch(voice, pitch);

    /// <summary>The game's listener pause.</summary>
    public void SetPaused(bool paused)
    {
        _listenerPaused = paused;
        mixer.paused = _listenerPaused || _hostPaused;
    }

    /// <summary>The host's pause (focus lost or minimised), kept apart from the game's own.</summary>
    public void SetHostPaused(bool paused)
    {
        _hostPaused = paused;
        mixer.paused = _listenerPaused || _hostPaused;
    }

    public virtual void Update()
    {
    }
}

/// <summary>Mono 16-bit samples of a clip.</summary>
public sealed class AudioClipData
{
    public AudioClipData(string name, short[] samples, int sampleRate = 44100)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public string name { get; }
    public short[] samples { get; }
    public int sampleRate { get; }
    public float length => samples.Length / (float)sampleRate;

    public object? BackendHandle { get; set; }
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public bool Available => false;
    public int Play(AudioClipData clip, float volume, float pitch, bool loop) => 0;
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetPaused(bool paused) { }
    public void Update() { }
}

public static class AudioOutput
{
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();
}
