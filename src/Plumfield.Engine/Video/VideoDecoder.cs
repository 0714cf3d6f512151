/*
 * Decodes one video playback by running ffmpeg on a worker thread and handing raw RGBA frames to
 * an IVideoSink. Start launches Run, which calls RunOnce for each pass over the file; RunOnce
 * starts ffmpeg, reads a PamHeader and then the pixels for each picture, and posts the frame to
 * the main thread's queue. The sink must give each buffer back through FrameConsumed, since that
 * frees the slot the worker needs for a later frame. Cancel may come at any time: the token stops
 * the worker's waits and posts, and the gate keeps starting and killing the process from
 * overlapping.
 */
using System.Diagnostics;
using System.Text;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Video;

/// <summary>
/// One playback's decoding: ffmpeg, started with an argument list, writes the file's frames as PAM pictures
/// (RGBA, at a fixed rate) to its output, which a worker thread reads. Frames go to the main thread through
/// the runtime's queue; at most <see cref="BufferedFrames"/> are on their way at once, so a paused player
/// holds ffmpeg back instead of filling memory. Looping starts ffmpeg again at the end of the file.
/// </summary>
internal sealed class VideoDecoder
{
    public const int BufferedFrames = 4;

    // Largest frame accepted from ffmpeg; wider videos are scaled down to MaxWidth.
    private const int MaxWidth = 1280;
    /// <summary>
    /// The scale filter limits only the width, so a 1080 x 2400 video arrives unscaled and is
    /// refused in RunOnce by this limit.
    /// </summary>
    private const int MaxHeight = 2048;

    private readonly string _ffmpeg;
    private readonly string _file;
    private readonly float _frameRate;
    private readonly MainThreadQueue _queue;
    private readonly IVideoSink _sink;
    /// <summary>
    /// RunOnce takes a slot before it reads a frame's pixels, and FrameConsumed gives it back.
    /// </summary>
    private readonly SemaphoreSlim _slots = new(BufferedFrames, BufferedFrames);
    private readonly CancellationTokenSource _cancel = new();
    /// <summary>
    /// Guards _process, and makes the check for cancellation and the start of ffmpeg one step as
    /// seen from Cancel.
    /// </summary>
    private readonly object _gate = new();
    // Frame buffers back from the main thread, reused so playback does not allocate a large array a frame.
    private readonly System.Collections.Concurrent.ConcurrentBag<byte[]> _free = new();
    private Process? _process;
    /// <summary>
    /// Written by the main thread and read by the worker at the end of a pass, so a change takes
    /// effect at the next end of the file.
    /// </summary>
    private volatile bool _loop;

    public VideoDecoder(string ffmpeg, string file, float frameRate, bool loop, MainThreadQueue queue, IVideoSink sink)
    {
        _ffmpeg = ffmpeg;
        _file = Path.GetFullPath(file);
        _frameRate = frameRate;
        _loop = loop;
        _queue = queue;
        _sink = sink;
    }

    public bool Loop
    {
        set => _loop = value;
    }

    public void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "video decoder" };
        thread.Start();
    }

    /// <summary>A frame was shown or dropped: its buffer may be reused and the decoder may send another.</summary>
    public void FrameConsumed(byte[] pixels)
    {
        // Caps the pool. The caller must not touch the array afterwards, because the worker may
        // already be filling it with another frame.
        if (_free.Count < BufferedFrames)
        {
            _free.Add(pixels);
        }
        Release();
    }

    private void Release()
    {
        // A release beyond the semaphore's maximum throws, and is ignored here, so the count stays
        // within BufferedFrames.
        try
        {
            _slots.Release();
        }
        catch (Exception e) when (e is SemaphoreFullException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Ends decoding: ffmpeg is killed and nothing more is posted.</summary>
    public void Cancel()
    {
        // The token is set before the gate is taken. A worker about to start ffmpeg then sees it
        // and gives up, while one that has already started it has stored the process, which is
        // killed below.
        _cancel.Cancel();
        lock (_gate)
        {
            KillProcess();
        }
    }

    /// <summary>The argument list of one pass over the file.</summary>
    internal static List<string> Arguments(string file, float frameRate)
    {
        // The invariant culture keeps a point as the decimal sign (29.97); a comma would separate
        // two filters in the -vf argument.
        var rate = frameRate.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        // The -2 lets ffmpeg pick an even height that keeps the proportions: 1920 x 1080 becomes
        // 1280 x 720, while a 640 wide video keeps its width.
        return
        [
            "-nostdin", "-hide_banner", "-loglevel", "error",
            // Only the local file is opened: no playlist inside it may reach the network.
            "-protocol_whitelist", "file",
            "-i", "file:" + file,
            "-an", "-sn",
            "-vf", $"fps={rate},scale='min({MaxWidth},iw)':-2",
            "-f", "image2pipe", "-c:v", "pam", "-pix_fmt", "rgba",
            "pipe:1",
        ];
    }

    private void Run()
    {
        var token = _cancel.Token;
        long sequence = 0;
        try
        {
            while (!token.IsCancellationRequested)
            {
                // The sequence runs on across passes: if the first ends with frame 89, the second
                // starts at 90. VideoPlayer relies on this, as its clock is not reset at a loop
                // point.
                long before = sequence;
                string? failure = RunOnce(token, ref sequence);
                if (token.IsCancellationRequested)
                {
                    return;
                }
                // A pass without frames counts as a failure even when ffmpeg reports none;
                // otherwise a looping player would restart ffmpeg endlessly.
                if (failure is not null || sequence == before)
                {
                    Post(() => _sink.OnDecodeFailed(this, failure ?? "the file has no video frames"));
                    return;
                }
                if (!_loop)
                {
                    Post(() => _sink.OnEnded(this));
                    return;
                }
                Post(() => _sink.OnLoopPoint(this));
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    // One pass of ffmpeg over the file; null when it ran to its end, else why not.
    private string? RunOnce(CancellationToken token, ref long sequence)
    {
        var psi = new ProcessStartInfo(_ffmpeg)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in Arguments(_file, _frameRate))
        {
            psi.ArgumentList.Add(a);
        }
        Process process;
        lock (_gate)
        {
            if (token.IsCancellationRequested)
            {
                return null;
            }
            try
            {
                process = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                return "ffmpeg could not be started: " + e.Message;
            }
            _process = process;
        }
        var errors = new StringBuilder();
        // Errors are drained on another thread, since ffmpeg would block once an unread error pipe
        // filled up. Lines stop being added once 2000 characters are held.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null && errors.Length < 2000)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        process.BeginErrorReadLine();
        string? failure = null;
        try
        {
            var output = process.StandardOutput.BaseStream;
            while (true)
            {
                var header = PamHeader.Read(output, out var why);
                if (header is null)
                {
                    failure = why;
                    break;
                }
                if (header.Value.Width > MaxWidth || header.Value.Height > MaxHeight)
                {
                    failure = $"a frame of {header.Value.Width} x {header.Value.Height} pixels is larger than allowed";
                    break;
                }
                // With four frames outstanding the worker stops here, the output pipe fills and
                // ffmpeg waits too. Cancel ends the wait with an OperationCanceledException, which
                // Run catches after the finally block has cleaned up.
                _slots.Wait(token);
                // Four bytes a pixel: 1280 x 720 needs 3,686,400 bytes.
                var pixels = TakeBuffer(header.Value.Width * header.Value.Height * 4);
                if (!ReadExactly(output, pixels))
                {
                    // This frame never reaches the sink, so nobody else would return its slot.
                    Release();
                    failure = "ffmpeg's output ended inside a frame";
                    break;
                }
                // The lambda runs later and cannot capture a ref parameter, so each frame gets its
                // own copy of the number.
                long index = sequence++;
                var (w, h) = (header.Value.Width, header.Value.Height);
                if (!Post(() => _sink.OnFrame(this, index, w, h, pixels)))
                {
                    return null;
                }
            }
        }
        catch (IOException e)
        {
            failure = token.IsCancellationRequested ? null : "reading ffmpeg's output failed: " + e.Message;
        }
        finally
        {
            lock (_gate)
            {
                // After a refused frame ffmpeg may still be writing, so it gets two seconds to
                // exit and is then killed. Clearing _process under the gate keeps Cancel away from
                // the object disposed below.
                if (!process.WaitForExit(2000))
                {
                    KillProcess();
                }
                _process = null;
            }
        }
        int code = SafeExitCode(process);
        process.Dispose();
        if (token.IsCancellationRequested)
        {
            return null;
        }
        // The end of the stream between two pictures is the normal end of a pass, but a non-zero
        // exit code still turns it into a failure.
        if (failure == PamHeader.EndOfStream)
        {
            failure = null;
        }
        if (failure is null && code != 0)
        {
            failure = $"ffmpeg ended with code {code}";
        }
        if (failure is not null)
        {
            string detail;
            lock (errors)
            {
                detail = errors.ToString().Trim();
            }
            // Only the first line of ffmpeg's errors is added to the reason.
            int newline = detail.IndexOf('\n');
            if (newline >= 0)
            {
                detail = detail[..newline].Trim();
            }
            return detail.Length > 0 ? $"{failure}: {detail}" : failure;
        }
        return null;
    }

    private byte[] TakeBuffer(int size)
    {
        // Buffers of another size are taken out and dropped, which clears the pool after the
        // picture size changes.
        while (_free.TryTake(out var buffer))
        {
            if (buffer.Length == size)
            {
                return buffer;
            }
        }
        return new byte[size];
    }

    /// <summary>
    /// Gives -1 when no exit code can be had, which RunOnce treats as a failure.
    /// </summary>
    private static int SafeExitCode(Process process)
    {
        try
        {
            return process.HasExited ? process.ExitCode : -1;
        }
        catch (InvalidOperationException)
        {
            return -1;
        }
    }

    /// <summary>
    /// Called with the gate held; does nothing when no process is running.
    /// </summary>
    private void KillProcess()
    {
        try
        {
            if (_process is { HasExited: false })
            {
                _process.Kill(entireProcessTree: true);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Already gone.
        }
    }

    /// <summary>
    /// False after Cancel. Work queued before that can still run, which is why VideoPlayer compares
    /// the sender with its current decoder.
    /// </summary>
    private bool Post(Action work)
    {
        if (_cancel.IsCancellationRequested)
        {
            return false;
        }
        _queue.Post(work);
        return true;
    }

    /// <summary>
    /// A pipe may deliver fewer bytes than asked for, so reading goes on until the array is full;
    /// false means the stream ended first.
    /// </summary>
    private static bool ReadExactly(Stream s, byte[] into)
    {
        int read = 0;
        while (read < into.Length)
        {
            int n = s.Read(into, read, into.Length - read);
            if (n == 0)
            {
                return false;
            }
            read += n;
        }
        return true;
    }
}

/// <summary>Receives a decoder's reports on the main thread.</summary>
internal interface IVideoSink
{
    /// <summary>
    /// The index counts from 0 across passes, and rgba belongs to the receiver until it calls
    /// FrameConsumed.
    /// </summary>
    void OnFrame(VideoDecoder decoder, long index, int width, int height, byte[] rgba);

    void OnLoopPoint(VideoDecoder decoder);

    void OnEnded(VideoDecoder decoder);

    void OnDecodeFailed(VideoDecoder decoder, string reason);
}

/// <summary>The header of one PAM picture ("P7" ... "ENDHDR").</summary>
internal readonly record struct PamHeader(int Width, int Height)
{
    public const string EndOfStream = "end of stream";

    /// <summary>
    /// Counts every header byte, newlines included, so output without line ends cannot grow the
    /// line without limit.
    /// </summary>
    private const int MaxHeaderBytes = 512;

    /// <summary>The next header, or null with <see cref="EndOfStream"/> or a reason in why.</summary>
    public static PamHeader? Read(Stream s, out string why)
    {
        // A field that is missing or does not parse stays or becomes 0, and the check at the end
        // refuses it.
        int width = 0, height = 0, depth = 0, maxval = 0;
        int total = 0;
        bool first = true;
        var line = new StringBuilder();
        while (true)
        {
            line.Clear();
            while (true)
            {
                // Reading single bytes leaves the stream exactly at the first pixel once ENDHDR's
                // newline is taken.
                int b = s.ReadByte();
                if (b < 0)
                {
                    // Only an end before the very first byte is clean; one after "P7" is already a
                    // broken header.
                    why = first && line.Length == 0 ? EndOfStream : "ffmpeg's output ended inside a frame header";
                    return null;
                }
                if (++total > MaxHeaderBytes)
                {
                    why = "ffmpeg's output is not a PAM picture";
                    return null;
                }
                if (b == '\n')
                {
                    break;
                }
                line.Append((char)b);
            }
            var text = line.ToString().Trim();
            if (first)
            {
                first = false;
                if (text != "P7")
                {
                    why = "ffmpeg's output is not a PAM picture";
                    return null;
                }
                continue;
            }
            if (text == "ENDHDR")
            {
                break;
            }
            // "WIDTH 1280" splits into name and value; lines with other names are passed over.
            var parts = text.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 2)
            {
                _ = parts[0] switch
                {
                    "WIDTH" => int.TryParse(parts[1], out width),
                    "HEIGHT" => int.TryParse(parts[1], out height),
                    "DEPTH" => int.TryParse(parts[1], out depth),
                    "MAXVAL" => int.TryParse(parts[1], out maxval),
                    _ => false,
                };
            }
        }
        // Depth 4 with maxval 255 means one byte for each of four channels, which RunOnce's buffer
        // size depends on.
        if (width <= 0 || height <= 0 || depth != 4 || maxval != 255)
        {
            why = $"ffmpeg sent an unexpected picture ({width} x {height}, depth {depth}, maxval {maxval})";
            return null;
        }
        why = "";
        return new PamHeader(width, height);
    }
}
