/*
 * Runs a small web server over one content folder, with a single terminal handler in place of
 * routing. Build sets the limits and picks where log lines go, and Answer takes each request to
 * AnswerConfig, SendFile or a 404, then writes one log line from the short outcome text they
 * return. Names taken from requests pass IsBareName before they become paths. The caches and the
 * kept time stamp are static, so servers built in one process share them.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Plumfield.ConfigServer;

/// <summary>
/// The advertising configuration server: answers the configuration form post with the document of the
/// posted bundle (or the default document) and serves promotion images and videos from two folders.
/// </summary>
public static class ConfigServer
{
    /// <summary>
    /// Two caches keep configuration documents apart from promotion media. Get can return null and
    /// still report that the file exists, which is why callers check both results and then send
    /// from disk.
    /// </summary>
    private static readonly FileCache Documents = new();
    private static readonly FileCache Files = new();

    /// <summary>
    /// Matched as a case-sensitive suffix, so a path with something in front of it, such as
    /// /x/ADN/Seladn.php, also reaches the configuration answer, by POST only.
    /// </summary>
    public const string ConfigPath = "/ADN/Seladn.php";
    /// <summary>
    /// Searched for anywhere in the path; whatever follows its first occurrence is taken as the
    /// file name.
    /// </summary>
    public const string ImagesPath = "/ADN/PromoImages/";
    public const string VideosPath = "/ADN/PromoVideos/";
    /// <summary>
    /// Must sit directly in the content folder. It answers bundles that have no document of their
    /// own and bundle values that are not bare names; without it those posts get 404.
    /// </summary>
    public const string DefaultDocument = "default.xml";

    /// <summary>Largest request body accepted, whatever its encoding; the form post is the only request with one.</summary>
    public const long MaxFormBytes = 16 * 1024;

    /// <summary>Largest request line and header block accepted.</summary>
    public const int MaxRequestLineBytes = 4 * 1024;
    public const int MaxHeaderBytes = 8 * 1024;

    /// <summary>Longest request text (path, form values) a log line carries.</summary>
    public const int MaxLoggedChars = 200;

    /// <summary>
    /// Builds the server for the given content folder and listening addresses; <paramref name="answerDelay"/>
    /// holds every answer that long (to try a client's time-outs).
    /// </summary>
    public static WebApplication Build(string root, string urls, TextWriter? log = null, TimeSpan answerDelay = default)
    {
        var fullRoot = Path.GetFullPath(root);
        if (!Directory.Exists(fullRoot))
        {
            // Stops at start-up, since a mistyped folder would otherwise show only as a 404 on
            // each request.
            throw new DirectoryNotFoundException($"content folder {fullRoot} does not exist");
        }
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Every body is capped, chunked or not: Kestrel refuses one past the cap with 413 while it is read.
            kestrel.Limits.MaxRequestBodySize = MaxFormBytes;
            // Kestrel refuses to start when the request buffer set below is smaller than the
            // request line or header limit, so raising either past 64 KiB means raising the buffer
            // too.
            kestrel.Limits.MaxRequestLineSize = MaxRequestLineBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = MaxHeaderBytes;
            kestrel.Limits.MaxRequestHeaderCount = 32;
            // What a connection may hold unread, so that a client pushing a large body costs little.
            kestrel.Limits.MaxRequestBufferSize = 64 * 1024;
        });
        Func<string, ValueTask> write;
        RequestLog? queued = null;
        if (log is not null)
        {
            // A writer given by the caller gets each line before the request ends.
            write = line =>
            {
                // Requests finish on several threads and a TextWriter does not synchronise itself;
                // the lock keeps each line and its flush together.
                lock (log)
                {
                    log.WriteLine(line);
                    log.Flush();
                }
                return ValueTask.CompletedTask;
            };
        }
        else
        {
            // Without a caller's writer, lines go through a RequestLog over standard output.
            // AutoFlush is off, so a line does not force a console write by itself.
            queued = new RequestLog(new StreamWriter(Console.OpenStandardOutput(), bufferSize: 64 * 1024) { AutoFlush = false });
            write = queued.Write;
        }
        // Drops the default providers so that framework messages do not mix with the request lines
        // on the console.
        builder.Logging.ClearProviders();
        // Shares the write delegate with Answer, so refused requests land in the same log by the
        // same route.
        builder.Logging.AddProvider(new RefusedRequestLog(write, OneLine));
        // Lets this category through from Debug up; the default minimum level of Information would
        // drop those records.
        builder.Logging.AddFilter(RefusedRequestLog.Category, Microsoft.Extensions.Logging.LogLevel.Debug);
        var app = builder.Build();
        if (queued is not null)
        {
            // Disposed only once the application has stopped, because requests still finishing
            // during shutdown log through it. A writer passed in by the caller stays the caller's
            // to dispose.
            app.Lifetime.ApplicationStopped.Register(queued.Dispose);
        }
        app.Run(context => Answer(context, fullRoot, write, answerDelay));
        return app;
    }

    private static async Task Answer(HttpContext context, string root, Func<string, ValueTask> log, TimeSpan answerDelay)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        string outcome = "no answer";
        try
        {
            if (answerDelay > TimeSpan.Zero)
            {
                // A client that leaves during the wait cancels it, and the first catch below logs
                // that as an abort with status 499.
                await Task.Delay(answerDelay, context.RequestAborted);
            }
            if (path.EndsWith(ConfigPath, StringComparison.Ordinal) && HttpMethods.IsPost(request.Method))
            {
                outcome = await AnswerConfig(context, root);
            }
            else if (HttpMethods.IsGet(request.Method) && TryMedia(path, ImagesPath, out var image))
            {
                outcome = await SendFile(context, Path.Combine(root, "PromoImages"), image);
            }
            else if (HttpMethods.IsGet(request.Method) && TryMedia(path, VideosPath, out var video))
            {
                outcome = await SendFile(context, Path.Combine(root, "PromoVideos"), video);
            }
            else
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                outcome = "not found";
            }
            // An answer can return normally although the client has gone, so the token is checked
            // here as well as in the catch; otherwise the log would say "sent".
            if (context.RequestAborted.IsCancellationRequested)
            {
                outcome = Aborted(context);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException && context.RequestAborted.IsCancellationRequested)
        {
            outcome = Aborted(context);
        }
        catch (Exception e)
        {
            // Only the exception's type name is logged, not its message. The line is written
            // before the rethrow because the final log call is skipped on this path.
            outcome = "failed: " + e.GetType().Name;
            // Once the headers are out the status can no longer be set; trying would throw and
            // hide the first exception.
            if (!context.Response.HasStarted)
            {
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            }
            await log(Line(context, path, outcome));
            throw;
        }
        await log(Line(context, path, outcome));
    }

    // How a request the client gave up on ended: while waiting, or part-way through the answer.
    private static string Aborted(HttpContext context)
    {
        if (!context.Response.HasStarted)
        {
            // Nothing was sent; the log says 499 as proxies do for a client that closed the request.
            context.Response.StatusCode = 499;
            return "aborted by the client before the answer";
        }
        // This is the length announced in the header, not the amount that arrived; a chunked
        // answer has none and the text is left out.
        var length = context.Response.ContentLength is long bytes ? string.Create(CultureInfo.InvariantCulture, $" of {bytes} bytes") : "";
        return "aborted by the client during the answer" + length;
    }

    /// <summary>The line of a request Kestrel refused before the server saw it: no address, method or path are known.</summary>
    internal static string RefusedLine(int status, string reason) =>
        string.Create(CultureInfo.InvariantCulture, $"{Stamp()} - - - {status} refused by the web server: {reason}");

    /// <summary>
    /// Call it once the answer has ended, since it reads the final status code. Path and outcome
    /// both go through OneLine because both can carry text from the request.
    /// </summary>
    private static string Line(HttpContext context, string path, string outcome)
    {
        if (context.Response.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            RefusedRequestLog.Answered(context.Connection.Id);
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{Stamp()} {context.Connection.RemoteIpAddress} {context.Request.Method} {OneLine(path)} {context.Response.StatusCode} {OneLine(outcome)}");
    }

    private sealed record Stamped(long Second, string Text);

    /// <summary>
    /// Second and text are swapped together as one immutable object, so a concurrent reader never
    /// pairs one second with another's text. Two threads may both format a new second, with equal
    /// results. The starting -1 matches no current time.
    /// </summary>
    private static Stamped _stamp = new(-1, "");

    // The log's time to the second, formatted once a second.
    private static string Stamp()
    {
        var now = DateTimeOffset.UtcNow;
        var second = now.ToUnixTimeSeconds();
        var kept = _stamp;
        if (kept.Second == second)
        {
            return kept.Text;
        }
        var text = now.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
        _stamp = new Stamped(second, text);
        return text;
    }

    /// <summary>
    /// The url-encoded reader takes the count, key and value limits from here and the framework's
    /// reader takes the whole set. The memory threshold equals the body cap, so an accepted
    /// multipart body need not spill to a temporary file.
    /// </summary>
    private static readonly FormOptions FormLimits = new()
    {
        ValueCountLimit = 16,
        ValueLengthLimit = 1024,
        KeyLengthLimit = 64,
        BufferBodyLengthLimit = MaxFormBytes,
        MultipartBodyLengthLimit = MaxFormBytes,
        MultipartHeadersLengthLimit = 1024,
        MultipartHeadersCountLimit = 4,
        MultipartBoundaryLengthLimit = 70,
        MemoryBufferThreshold = (int)MaxFormBytes,
    };

    private static async Task<string> AnswerConfig(HttpContext context, string root)
    {
        var request = context.Request;
        // A chunked body has no declared length, so the test is false for null and such a body is
        // caught by the cap while it is read.
        if (request.ContentLength is > MaxFormBytes)
        {
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return string.Create(CultureInfo.InvariantCulture, $"body of {request.ContentLength} bytes refused unread");
        }
        if (!request.HasFormContentType)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return "not a form";
        }
        Fields form;
        try
        {
            // The game's url-encoded post is read here; other forms (multipart) by the framework's reader.
            form = IsUrlEncoded(request.ContentType)
                ? await UrlEncodedForm.Read(request.BodyReader, MaxFormBytes, FormLimits.ValueCountLimit, FormLimits.KeyLengthLimit, FormLimits.ValueLengthLimit, context.RequestAborted)
                : Fields.Of(await request.ReadFormAsync(FormLimits, context.RequestAborted));
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return string.Create(CultureInfo.InvariantCulture, $"body refused past {MaxFormBytes} bytes");
        }
        catch (Exception e) when ((e is InvalidDataException or IOException) && !context.RequestAborted.IsCancellationRequested)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            // Both cases answer 400; the message text only decides the wording in the log.
            return e.Message.Contains("limit", StringComparison.OrdinalIgnoreCase) ? "form past its limits" : "bad form";
        }
        var bundle = form.Bundle;
        var file = IsBareName(bundle) ? BundleFile(root, bundle) : null;
        var exists = false;
        var document = file is not null ? Documents.Get(file, out exists) : null;
        // With a bare bundle name "abc", abc.xml is chosen when it is cached or merely exists;
        // otherwise default.xml is.
        var chosen = file is not null && (document is not null || exists) ? file : Path.Combine(root, DefaultDocument);
        // Stays null when the bundle's own file exists but was not cached, so that it is sent from
        // disk below instead of asking the cache again.
        document ??= chosen == file ? null : Documents.Get(chosen, out _);
        context.Response.ContentType = "text/xml; charset=utf-8";
        if (document is not null)
        {
            context.Response.ContentLength = document.Bytes.Length;
            await context.Response.Body.WriteAsync(document.Bytes, context.RequestAborted);
        }
        else if (File.Exists(chosen))
        {
            await context.Response.SendFileAsync(chosen, context.RequestAborted);
        }
        else
        {
            // Clears the XML type set above, as the 404 has no body.
            context.Response.ContentType = null;
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return $"bundle={bundle} no document";
        }
        return $"bundle={bundle} platform={form.Platform} domain={form.Domain} -> {(chosen == file ? bundle + ".xml" : DefaultDocument)}";
    }

    /// <summary>
    /// The media type is 33 characters long, so index 33 is the first one after it. Requiring the
    /// end, ';' or a space there accepts "; charset=utf-8" but not a longer type name with the same
    /// start.
    /// </summary>
    private static bool IsUrlEncoded(string? contentType) =>
        contentType is not null && contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase)
        && (contentType.Length == 33 || contentType[33] is ';' or ' ');

    /// <summary>
    /// The root is part of the key because servers with different content folders share this
    /// dictionary.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string), string> BundleFiles = new();

    // The document file of a bundle, its path kept for the bundles seen most (a bounded number).
    private static string BundleFile(string root, string bundle)
    {
        if (BundleFiles.TryGetValue((root, bundle), out var kept))
        {
            return kept;
        }
        var file = Path.Combine(root, bundle + ".xml");
        // Bundle values come from clients, so growth is capped. Nothing is evicted: the earliest
        // pairs stay, and later ones have their path combined on each call.
        if (BundleFiles.Count < 4096)
        {
            BundleFiles.TryAdd((root, bundle), file);
        }
        return file;
    }

    private static bool TryMedia(string path, string prefix, out string name)
    {
        var at = path.IndexOf(prefix, StringComparison.Ordinal);
        // Unescaping comes before the name check on purpose: "a%2Fb.png" becomes "a/b.png", which
        // IsBareName then refuses.
        name = at < 0 ? "" : Uri.UnescapeDataString(path[(at + prefix.Length)..]);
        return at >= 0;
    }

    // A media file as a static-file server sends it: Last-Modified and an ETag, conditional gets and byte ranges.
    private static async Task<string> SendFile(HttpContext context, string folder, string name)
    {
        var full = IsBareName(name) ? Path.GetFullPath(Path.Combine(folder, name)) : null;
        // After normalising, the file's parent must be exactly the media folder, so a name that
        // resolves elsewhere or into a subfolder gets 400, while a missing file inside gets 404.
        var inside = full is not null && Path.GetDirectoryName(full) == Path.GetFullPath(folder);
        var exists = false;
        var kept = inside ? Files.Get(full!, out exists) : null;
        // Read only for a file that exists but was not cached. Its Exists is tested again below
        // because the file can vanish in between.
        var info = kept is null && inside && exists ? new FileInfo(full!) : null;
        if (kept is null && info is not { Exists: true })
        {
            context.Response.StatusCode = inside ? StatusCodes.Status404NotFound : StatusCodes.Status400BadRequest;
            return inside ? "no such file" : "refused name";
        }
        var type = Path.GetExtension(full!).ToLowerInvariant() switch
        {
            ".png" => "image/png",
            ".jpg" or ".jpeg" => "image/jpeg",
            ".mp4" => "video/mp4",
            ".webm" => "video/webm",
            _ => "application/octet-stream",
        };
        var modified = kept?.Modified ?? info!.LastWriteTimeUtc;
        var length = kept?.Length ?? info!.Length;
        // Modification time XOR length, in hex: 0x10 and 0x3 would give "13". A change to just one
        // of them changes the tag, so clients fetch the file again. The quotes are part of the
        // entity tag syntax.
        var tag = new EntityTagHeaderValue("\"" + (modified.ToFileTimeUtc() ^ length).ToString("x", CultureInfo.InvariantCulture) + "\"");
        context.Response.Headers.CacheControl = "public, max-age=300";
        // Pictures are answered from memory; videos, larger than the cache keeps, from the file.
        IResult answer = kept is not null
            ? TypedResults.File(kept.Bytes, type, lastModified: modified, entityTag: tag, enableRangeProcessing: true)
            : TypedResults.PhysicalFile(full!, type, lastModified: modified, entityTag: tag, enableRangeProcessing: true);
        await answer.ExecuteAsync(context);
        // Read after execution, because the result itself picks 304, 206, 412 or 416 from the
        // request's conditional and range headers.
        return context.Response.StatusCode switch
        {
            StatusCodes.Status304NotModified => "not modified",
            StatusCodes.Status206PartialContent => "sent part " + context.Response.Headers.ContentRange,
            StatusCodes.Status412PreconditionFailed => "precondition failed",
            StatusCodes.Status416RangeNotSatisfiable => "range refused",
            _ => "sent",
        };
    }

    /// <summary>Keeps a request's own text from breaking the one-line log.</summary>
    private static string OneLine(string text)
    {
        if (text.Length <= MaxLoggedChars && !HasControl(text))
        {
            return text;
        }
        // A 250-character text keeps its first 200 characters and gains "... (250 chars)". Control
        // characters become '?' one for one, so the length holds.
        var cut = text.Length > MaxLoggedChars;
        var kept = cut ? text[..MaxLoggedChars] : text;
        var clean = string.Create(kept.Length, kept, (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
            }
        });
        return cut ? string.Create(CultureInfo.InvariantCulture, $"{clean}... ({text.Length} chars)") : clean;
    }

    /// <summary>A plain file name: no folder separator, not "." or "..", no control characters.</summary>
    public static bool IsBareName(string name) =>
        name.Length is > 0 and <= 128
        && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', ':']) < 0
        && !HasControl(name);

    /// <summary>
    /// Covers line breaks, tabs and the other control characters, for both log text and file names.
    /// </summary>
    private static bool HasControl(string name)
    {
        foreach (var c in name)
        {
            if (char.IsControl(c))
            {
                return true;
            }
        }
        return false;
    }
}
