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
