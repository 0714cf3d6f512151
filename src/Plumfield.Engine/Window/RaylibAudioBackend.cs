using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plumfield.Engine.Window;

using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;

/// <summary>
/// Plays the game's sound through Raylib's audio device as one mono float stream that the device's thread
/// pulls from our own <see cref="AudioMixer"/>. The stream runs from start to end: stops, pauses and resumes
/// are ramps inside the mix, so no buffer ever starts on a stale sample, and a voice's position is the number
/// of its samples the device has taken. Without a device every call is silent and <see cref="Available"/> is false.
/// </summary>
public sealed unsafe class RaylibAudioBackend : MixerAudioBackend, IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Time allowed for the device to play out its buffer before the stream stops.</summary>
    private const int DeviceLatencyMs = 120;

    // The mixer the device's callback feeds from (one device per process).
    private static AudioMixer? s_live;

    private AudioStream _stream;
    private bool _streaming;
    private bool _opened;
    private bool _disposed;

    /// <summary>Opens the default device (after the window exists).</summary>
    public RaylibAudioBackend()
        : base(new AudioMixer(SampleRate), available: false)
    {
        AlsaQuiet.Install();
        // Raylib's own warning about a missing device would repeat the line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _opened = true;
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.LogWarning("No audio device; playing silently");
            return;
        }
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Debug.LogWarning("The audio device gave no stream; playing silently");
            return;
        }
        s_live = mixer;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _streaming = true;
        Available = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var out_ = new Span<float>(buffer, (int)frames);
        var m = s_live;
        if (m is null)
        {
            out_.Clear();
            return;
        }
        try
        {
            m.Render(out_);
        }
        catch
        {
            // An exception must not cross into the device's thread.
            out_.Clear();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_streaming)
        {
            // Ramp the sound down before the stream stops, so quitting does not click.
            mixer.paused = true;
            var wait = System.Diagnostics.Stopwatch.StartNew();
            while (!mixer.quiet && wait.ElapsedMilliseconds < 200)
            {
                Thread.Sleep(2);
            }
            // What the mixer rendered last is still in the device's buffer.
            Thread.Sleep(DeviceLatencyMs);
            if (ReferenceEquals(s_live, mixer))
            {
                s_live = null;
            }
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streaming = false;
        }
        // Raylib has already released a device that failed to start.
        if (_opened && Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
        _opened = false;
        Available = false;
    }
}
