using Raylib_cs;

namespace Plumfield.Engine.Window;

using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;

/// <summary>
/// Plays the game's sound through Raylib's audio device as one mono float stream fed from our own
/// <see cref="AudioMixer"/>. A feeder thread renders the mix into the stream's two short buffers as the device
/// empties them (the device's own thread never runs managed code, so a garbage collection cannot starve it).
/// The stream runs from start to end: stops, pauses and resumes are ramps inside the mix, so no buffer ever
/// starts on a stale sample, and a voice's position is the number of its samples handed to the device. Without
/// a device every call is silent and <see cref="Available"/> is false.
/// </summary>
public sealed unsafe class RaylibAudioBackend : MixerAudioBackend, IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Frames in each of the stream's two buffers: about 23 ms, so the mix runs at most ~46 ms ahead.</summary>
    public const int BufferFrames = 1024;

    /// <summary>Silence fed after the last ramp before the stream stops, to push the ramp through the device.</summary>
    private const int DrainMs = 150;

    private AudioStream _stream;
    private Thread? _feeder;
    private volatile bool _feeding;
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
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Debug.LogWarning("The audio device gave no stream; playing silently");
            return;
        }
        // Both buffers are filled before the stream plays, so its first samples are ours.
        Feed();
        Raylib.PlayAudioStream(_stream);
        _feeding = true;
        _feeder = new Thread(FeedLoop) { IsBackground = true, Name = "Audio mixer", Priority = ThreadPriority.AboveNormal };
        _feeder.Start();
        Available = true;
    }

    private readonly float[] _buffer = new float[BufferFrames];

    private void FeedLoop()
    {
        while (_feeding)
        {
            try
            {
                Feed();
            }
            catch (Exception e)
            {
                Debug.LogWarning($"The sound stream stopped: {e.Message}");
                return;
            }
            Thread.Sleep(2);
        }
    }

    private void Feed()
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            mixer.Render(_buffer);
            fixed (float* p = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_feeder is not null)
        {
            // Ramp the sound down before the stream stops, so quitting does not click: wait for the ramp,
            // then feed a little silence behind it, which pushes it through the device's buffers.
            mixer.paused = true;
            var wait = System.Diagnostics.Stopwatch.StartNew();
            while (!mixer.quiet && wait.ElapsedMilliseconds < 300)
            {
                Thread.Sleep(2);
            }
            long until = mixer.framesPulled + SampleRate * DrainMs / 1000;
            while (mixer.framesPulled < until && wait.ElapsedMilliseconds < 700)
            {
                Thread.Sleep(2);
            }
            _feeding = false;
            _feeder.Join(500);
            _feeder = null;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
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
