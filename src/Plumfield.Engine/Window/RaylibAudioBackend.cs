using Raylib_cs;

namespace Plumfield.Engine.Window;

using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;

/// <summary>
/// Plays clips through Raylib's audio device. Each clip becomes one sound; every voice is an alias of it,
/// so the same clip can overlap itself at different volumes and pitches. Without a device every call is
/// silent and <see cref="Available"/> is false.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Voices one clip may hold at once; a further play takes over its oldest voice.</summary>
    public const int MaxVoicesPerClip = 12;

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<ClipSound> _clips = new();
    private readonly List<int> _finished = new();
    private int _nextVoice = 1;
    private bool _listenerPaused;
    private bool _hostPaused;
    private bool _opened;
    private bool _disposed;

    /// <summary>Opens the default device (after the window exists).</summary>
    public RaylibAudioBackend()
    {
        AlsaQuiet.Install();
        // Raylib's own warning about a missing device would repeat the line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _opened = true;
        Available = Raylib.IsAudioDeviceReady();
        if (!Available)
        {
            Debug.LogWarning("No audio device; playing silently");
        }
    }

    public bool Available { get; private set; }

    public int ActiveVoiceCount => _voices.Count;

    private bool Paused => _listenerPaused || _hostPaused;

    public int Play(AudioClipData clip, float volume, float pitch, bool loop)
    {
        if (!Available || _disposed || clip.samples.Length == 0)
        {
            return 0;
        }
        var cs = SoundOf(clip);
        if (cs is null)
        {
            return 0;
        }
        var alias = TakeAlias(cs);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, ClampPitch(pitch));
        Raylib.PlaySound(alias);
        if (Paused)
        {
            Raylib.PauseSound(alias);
        }
        int id = _nextVoice++;
        if (_nextVoice == int.MaxValue)
        {
            _nextVoice = 1;
        }
        var voice = new Voice(cs, alias, loop, id);
        cs.Active.Add(voice);
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            Raylib.StopSound(v.Sound);
            Release(v);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return false;
        }
        // A paused voice still counts as playing: it resumes where it stopped.
        return Paused || v.Loop || Raylib.IsSoundPlaying(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundPitch(v.Sound, ClampPitch(pitch));
        }
    }

    /// <summary>The game's listener pause.</summary>
    public void SetPaused(bool paused)
    {
        bool was = Paused;
        _listenerPaused = paused;
        ApplyPause(was);
    }

    /// <summary>The window's pause (focus lost or minimised); kept apart from the game's own.</summary>
    internal void SetHostPaused(bool paused)
    {
        bool was = Paused;
        _hostPaused = paused;
        ApplyPause(was);
    }

    private void ApplyPause(bool was)
    {
        if (was == Paused || !Available)
        {
            return;
        }
        foreach (var v in _voices.Values)
        {
            if (Paused)
            {
                Raylib.PauseSound(v.Sound);
            }
            else
            {
                Raylib.ResumeSound(v.Sound);
            }
        }
    }

    /// <summary>Restarts finished looping voices and frees finished ones.</summary>
    public void Update()
    {
        if (!Available || Paused || _voices.Count == 0)
        {
            return;
        }
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound))
            {
                continue;
            }
            if (v.Loop)
            {
                Raylib.PlaySound(v.Sound);
            }
            else
            {
                _finished.Add(id);
            }
        }
        foreach (int id in _finished)
        {
            Release(_voices[id]);
        }
    }

    private ClipSound? SoundOf(AudioClipData clip)
    {
        if (clip.BackendHandle is ClipSound existing && existing.Owner == this)
        {
            return existing;
        }
        int frames = clip.samples.Length;
        uint bytes = (uint)(frames * sizeof(short));
        var data = (short*)Raylib.MemAlloc(bytes);
        if (data == null)
        {
            return null;
        }
        clip.samples.AsSpan().CopyTo(new Span<short>(data, frames));
        var wave = new Wave
        {
            SampleCount = (uint)frames,
            SampleRate = (uint)(clip.sampleRate > 0 ? clip.sampleRate : 44100),
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            Debug.LogError($"Could not load the sound '{clip.name}'");
            return null;
        }
        var cs = new ClipSound(this, clip, sound);
        clip.BackendHandle = cs;
        _clips.Add(cs);
        return cs;
    }

    private Sound TakeAlias(ClipSound cs)
    {
        if (cs.Free.Count > 0)
        {
            var s = cs.Free[^1];
            cs.Free.RemoveAt(cs.Free.Count - 1);
            return s;
        }
        if (cs.Active.Count >= MaxVoicesPerClip)
        {
            var oldest = cs.Active[0];
            Raylib.StopSound(oldest.Sound);
            Release(oldest);
            var s = cs.Free[^1];
            cs.Free.RemoveAt(cs.Free.Count - 1);
            return s;
        }
        return Raylib.LoadSoundAlias(cs.Sound);
    }

    private void Release(Voice v)
    {
        _voices.Remove(v.Id);
        v.Clip.Active.Remove(v);
        v.Clip.Free.Add(v.Sound);
    }

    private static float ClampPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 8f) : 1f;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var cs in _clips)
        {
            foreach (var v in cs.Active)
            {
                Raylib.StopSound(v.Sound);
                Raylib.UnloadSoundAlias(v.Sound);
            }
            foreach (var s in cs.Free)
            {
                Raylib.UnloadSoundAlias(s);
            }
            Raylib.UnloadSound(cs.Sound);
            if (ReferenceEquals(cs.Clip.BackendHandle, cs))
            {
                cs.Clip.BackendHandle = null;
            }
        }
        _clips.Clear();
        _voices.Clear();
        // Raylib has already released a device that failed to start.
        if (_opened && Available)
        {
            Raylib.CloseAudioDevice();
        }
        _opened = false;
        Available = false;
    }

    private sealed class ClipSound(RaylibAudioBackend owner, AudioClipData clip, Sound sound)
    {
        public RaylibAudioBackend Owner { get; } = owner;
        public AudioClipData Clip { get; } = clip;
        public Sound Sound { get; } = sound;
        public List<Voice> Active { get; } = new();
        public List<Sound> Free { get; } = new();
    }

    private sealed class Voice(ClipSound clip, Sound sound, bool loop, int id)
    {
        public ClipSound Clip { get; } = clip;
        public Sound Sound { get; } = sound;
        public bool Loop { get; } = loop;
        public int Id { get; } = id;
    }
}
