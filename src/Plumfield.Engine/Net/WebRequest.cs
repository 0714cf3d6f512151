using System.Net.Http.Headers;
using System.Net;
using System.Text;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Net;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: the server could not be reached, the request timed out or was aborted.</summary>
    ConnectionError,
    /// <summary>The server answered with a status other than 2xx.</summary>
    ProtocolError,
    /// <summary>The answer arrived but is too large or, for an image, cannot be decoded.</summary>
    DataProcessingError,
}

/// <summary>
/// One web request on the process's shared <see cref="HttpClient"/>: a form post, or a get for text, bytes or
/// an image. It starts when created, runs off the main thread, and completes on the main thread through the
/// runtime's <see cref="MainThreadQueue"/>, so a coroutine can yield it and read the result on the next line.
/// A failure never throws: <see cref="error"/> says what went wrong, and <see cref="text"/> and
/// <see cref="bytes"/> are empty.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Largest answer body read (32 MiB); a larger one fails.</summary>
    public const long DefaultMaxBytes = 32L * 1024 * 1024;

    private static readonly HttpClient Client = CreateClient();

    private readonly MainThreadQueue _queue;
    private readonly CancellationTokenSource _cancel = new();
    private readonly bool _wantTexture;
    private volatile bool _aborted;
    private byte[] _bytes = [];
    private string _text = "";

    private WebRequest(string method, string url, TimeSpan? timeout, long maxBytes, bool wantTexture)
    {
        this.method = method;
        this.url = url;
        this.timeout = timeout ?? DefaultTimeout;
        this.maxBytes = maxBytes;
        _wantTexture = wantTexture;
        _queue = EngineRuntime.Require().MainThread;
    }

    /// <summary>Posts the form's fields, url-encoded in their order.</summary>
    public static WebRequest Post(string url, WebForm form, TimeSpan? timeout = null, long maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(form);
        var request = new WebRequest("POST", url, timeout, maxBytes, wantTexture: false);
        var fields = form.fields.ToArray();
        request.Start(() => new FormUrlEncodedContent(fields));
        return request;
    }

    /// <summary>Gets the answer as text and bytes.</summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null, long maxBytes = DefaultMaxBytes)
    {
        var request = new WebRequest("GET", url, timeout, maxBytes, wantTexture: false);
        request.Start(null);
        return request;
    }

    /// <summary>Gets a PNG or JPEG picture and decodes it into <see cref="texture"/>.</summary>
    public static WebRequest GetTexture(string url, TimeSpan? timeout = null, long maxBytes = DefaultMaxBytes)
    {
        var request = new WebRequest("GET", url, timeout, maxBytes, wantTexture: true);
        request.Start(null);
        return request;
    }

    public string method { get; }

    public string url { get; }

    // The address as the error messages carry it: on one line and short.
    private string Shown => LogText.OneLine(url);

    public TimeSpan timeout { get; }

    public long maxBytes { get; }

    public bool isDone { get; private set; }

    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    public bool isSuccess => result == WebRequestResult.Success;

    /// <summary>The HTTP status of the answer; 0 when none arrived.</summary>
    public long responseCode { get; private set; }

    /// <summary>What went wrong, in words; null while running and on success.</summary>
    public string? error { get; private set; }

    /// <summary>The answer's body as text; empty until done and on failure.</summary>
    public string text => _text;

    /// <summary>The answer's body; empty until done and on failure.</summary>
    public byte[] bytes => _bytes;

    /// <summary>The decoded picture of <see cref="GetTexture"/>; null otherwise and on failure.</summary>
    public Texture2D? texture { get; private set; }

    /// <summary>Raised on the main thread when the request has finished, successful or not.</summary>
    public event Action<WebRequest>? completed;

    public override bool keepWaiting => !isDone;

    /// <summary>Stops a running request; it completes as a connection error "aborted".</summary>
    public void Abort()
    {
        if (isDone)
        {
            return;
        }
        _aborted = true;
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void Start(Func<HttpContent>? content)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            var message = $"Not a web address: \"{Shown}\"";
            _queue.Post(() => Finish(new Outcome(WebRequestResult.ConnectionError, 0, message, [], "", null)));
            return;
        }
        if (timeout > TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan)
        {
            _cancel.CancelAfter(timeout);
        }
        _ = Task.Run(async () =>
        {
            var outcome = await RunAsync(uri, content).ConfigureAwait(false);
            _queue.Post(() => Finish(outcome));
        });
    }

    private async Task<Outcome> RunAsync(Uri uri, Func<HttpContent>? content)
    {
        int status = 0;
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(method), uri);
            if (content is not null)
            {
                message.Content = content();
            }
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                return Fail(WebRequestResult.ProtocolError, status, $"HTTP {status} ({LogText.OneLine(Reason(response), 80)}) from {Shown}");
            }
            if (response.Content.Headers.ContentLength is long length && length > maxBytes)
            {
                return Fail(WebRequestResult.DataProcessingError, status, TooLarge());
            }
            var body = await ReadLimitedAsync(response.Content).ConfigureAwait(false);
            if (body is null)
            {
                return Fail(WebRequestResult.DataProcessingError, status, TooLarge());
            }
            if (_wantTexture)
            {
                var picture = ImageDecoder.TryDecode(body, out var why);
                if (picture is null)
                {
                    return Fail(WebRequestResult.DataProcessingError, status, $"The download from {Shown} cannot be shown: {LogText.OneLine(why)}");
                }
                picture.name = uri.Segments.Length > 0 ? Uri.UnescapeDataString(uri.Segments[^1]) : "";
                return new Outcome(WebRequestResult.Success, status, null, body, "", picture);
            }
            return new Outcome(WebRequestResult.Success, status, null, body, DecodeText(body, response.Content.Headers.ContentType), null);
        }
        catch (OperationCanceledException)
        {
            return Fail(WebRequestResult.ConnectionError, status,
                _aborted ? $"The request to {Shown} was aborted" : $"The request to {Shown} timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return Fail(WebRequestResult.ConnectionError, status, $"Could not reach {Shown}: {LogText.OneLine(e.Message)}");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException or UriFormatException)
        {
            return Fail(WebRequestResult.ConnectionError, status, $"The request to {Shown} failed: {LogText.OneLine(e.Message)}");
        }
    }

    // The body, or null when it is longer than maxBytes.
    private async Task<byte[]?> ReadLimitedAsync(HttpContent content)
    {
        await using var stream = await content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false);
            if (n == 0)
            {
                return buffer.ToArray();
            }
            if (buffer.Length + n > maxBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, n);
        }
    }

    private static string DecodeText(byte[] body, MediaTypeHeaderValue? type)
    {
        Encoding encoding = Encoding.UTF8;
        var charset = type?.CharSet?.Trim('"', ' ');
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset);
            }
            catch (ArgumentException)
            {
                // An unknown charset is read as UTF-8.
            }
        }
        var text = encoding.GetString(body);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    private string TooLarge() => $"The answer from {Shown} is larger than the limit of {maxBytes} bytes";

    private static string Reason(HttpResponseMessage response) =>
        string.IsNullOrEmpty(response.ReasonPhrase) ? ((HttpStatusCode)(int)response.StatusCode).ToString() : response.ReasonPhrase;

    private static Outcome Fail(WebRequestResult result, int status, string message) => new(result, status, message, [], "", null);

    private void Finish(Outcome outcome)
    {
        _cancel.Dispose();
        result = outcome.Result;
        responseCode = outcome.Status;
        error = outcome.Error;
        _bytes = outcome.Body;
        _text = outcome.Text;
        texture = outcome.Texture;
        isDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(15),
            AutomaticDecompression = DecompressionMethods.All,
            MaxAutomaticRedirections = 5,
        };
        // Each request carries its own time-out.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private readonly record struct Outcome(WebRequestResult Result, int Status, string? Error, byte[] Body, string Text, Texture2D? Texture);
}
