using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Video;

/// <summary>
/// Plays a local video file into a <see cref="RawImage"/>, decoded by the system's ffmpeg at
/// <see cref="frameRate"/> frames a second of real (unscaled) time, without sound. Where ffmpeg or the file
/// is missing, or decoding fails, the image shows <see cref="posterTexture"/> (or nothing), one line is
/// logged and the rest of the game goes on.
/// </summary>
public sealed class VideoPlayer : Behaviour, IVideoSink
{
    private static readonly Texture2D Nothing = new(1, 1) { name = "NoVideo" };

    private readonly Queue<PendingFrame> _frames = new();
    private VideoDecoder? _decoder;
    private Texture2D? _texture;
    private float _clock;
    private long _shownIndex = -1;
    private bool _ended;
    private bool _started;
    private string? _reportedFor;

    /// <summary>Path of the local video file.</summary>
    public string url = "";

    /// <summary>Where the frames are shown.</summary>
    public RawImage? targetImage;

    /// <summary>Shown before the first frame and whenever the video cannot play; null shows nothing.</summary>
    public Texture2D? posterTexture;

    public bool isLooping;

    /// <summary>Starts playing when the player starts, and again each time it is enabled.</summary>
    public bool playOnAwake;

    /// <summary>Frames a second the file is decoded at.</summary>
    public float frameRate = 30f;

    public bool isPlaying { get; private set; }

    public bool isPaused { get; private set; }

    /// <summary>The texture the frames are drawn into; null before the first frame.</summary>
    public Texture2D? texture => _texture;

    /// <summary>Frames shown since the last Play from the start.</summary>
    public long frame => _shownIndex + 1;

    /// <summary>Why the last Play could not play, or null.</summary>
    public string? error { get; private set; }

    /// <summary>Raised on the main thread each time the video reaches its end (every pass when looping).</summary>
    public event Action<VideoPlayer>? loopPointReached;

    /// <summary>Raised when the video cannot be played, with the reason.</summary>
    public event Action<VideoPlayer, string>? errorReceived;

    public void Play()
    {
        if (isPlaying)
        {
            isPaused = false;
            return;
        }
        error = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            Fail("no video file is set", log: true);
            return;
        }
        var ffmpeg = Ffmpeg.Locate();
        if (ffmpeg is null)
        {
            Ffmpeg.ReportMissing();
            Fail("ffmpeg is not available", log: false);
            return;
        }
        if (!File.Exists(url))
        {
            Fail("the file does not exist", log: true);
            return;
        }
        ShowPoster();
        _clock = 0f;
        _shownIndex = -1;
        _ended = false;
        isPlaying = true;
        isPaused = false;
        _decoder = new VideoDecoder(ffmpeg, url, frameRate > 0f ? frameRate : 30f, isLooping, EngineRuntime.Require().MainThread, this);
        _decoder.Start();
    }

    /// <summary>Holds the current frame; Play goes on from here.</summary>
    public void Pause()
    {
        if (isPlaying)
        {
            isPaused = true;
        }
    }

    /// <summary>Ends playback; the image shows the poster again and the next Play starts from the beginning.</summary>
    public void Stop()
    {
        EndDecoding();
        isPlaying = false;
        isPaused = false;
        ShowPoster();
    }

    protected override void Start()
    {
        _started = true;
        if (playOnAwake)
        {
            Play();
        }
    }

    protected override void OnEnable()
    {
        if (_started && playOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => EndDecoding();

    protected override void Update()
    {
        if (!isPlaying || isPaused)
        {
            return;
        }
        _decoder!.Loop = isLooping;
        float rate = frameRate > 0f ? frameRate : 30f;
        _clock += Time.unscaledDeltaTime;
        PendingFrame? due = null;
        while (_frames.Count > 0 && _frames.Peek().Index <= (long)(_clock * rate + 1e-3f))
        {
            if (due is PendingFrame late)
            {
                _decoder.FrameConsumed(late.Pixels); // dropped in favour of the next one
            }
            due = _frames.Dequeue();
        }
        if (due is PendingFrame f)
        {
            Show(f);
            _decoder.FrameConsumed(f.Pixels);
        }
        else if (_frames.Count == 0)
        {
            // Decoding fell behind: do not run ahead of the frames that exist.
            _clock = MathF.Min(_clock, (_shownIndex + 1.5f) / rate);
        }
        if (_ended && _frames.Count == 0)
        {
            EndDecoding();
            isPlaying = false;
            loopPointReached?.Invoke(this);
        }
    }

    private void Show(PendingFrame f)
    {
        if (_texture is null || _texture.width != f.Width || _texture.height != f.Height)
        {
            _texture = new Texture2D(f.Width, f.Height) { name = "Video" };
        }
        f.Pixels.CopyTo(_texture.pixels, 0);
        _texture.MarkChanged();
        _shownIndex = f.Index;
        if (targetImage is not null)
        {
            targetImage.texture = _texture;
        }
    }

    private void ShowPoster()
    {
        if (targetImage is not null)
        {
            targetImage.texture = posterTexture ?? Nothing;
        }
    }

    private void Fail(string reason, bool log)
    {
        EndDecoding();
        isPlaying = false;
        isPaused = false;
        error = reason;
        if (_shownIndex < 0 || _texture is null)
        {
            ShowPoster();
        }
        string key = url + "\n" + reason;
        if (log && _reportedFor != key)
        {
            _reportedFor = key;
            Debug.LogWarning($"Video \"{LogText.OneLine(url)}\" cannot be played: {LogText.OneLine(reason)}");
        }
        errorReceived?.Invoke(this, reason);
    }

    private void EndDecoding()
    {
        _decoder?.Cancel();
        _decoder = null;
        _frames.Clear();
        _ended = false;
    }

    void IVideoSink.OnFrame(VideoDecoder decoder, long index, int width, int height, byte[] rgba)
    {
        if (decoder == _decoder)
        {
            _frames.Enqueue(new PendingFrame(index, width, height, rgba));
        }
    }

    void IVideoSink.OnLoopPoint(VideoDecoder decoder)
    {
        if (decoder == _decoder)
        {
            loopPointReached?.Invoke(this);
        }
    }

    void IVideoSink.OnEnded(VideoDecoder decoder)
    {
        if (decoder == _decoder)
        {
            _ended = true;
        }
    }

    void IVideoSink.OnDecodeFailed(VideoDecoder decoder, string reason)
    {
        if (decoder == _decoder)
        {
            Fail(reason, log: true);
        }
    }

    private readonly record struct PendingFrame(long Index, int Width, int Height, byte[] Pixels);
}
