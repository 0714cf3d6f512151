/*
 * Runs a small web server that answers a posted form with an XML document chosen by its bundle
 * field, and GET requests with promotion media. Build checks the content folder and installs one
 * handler for all requests; the handler waits out any set delay and passes the request to Answer.
 * Answer picks the branch by method and path, and the branch writes the response and returns a
 * short outcome text. That text ends up in one log line per answered request.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Plumfield.ConfigServer;

/// <summary>
/// The advertising configuration server: answers the configuration form post with the document of the
/// posted bundle (or the default document) and serves promotion images and videos from two folders.
/// </summary>
public static class ConfigServer
{
    public const string ConfigPath = "/ADN/Seladn.php";
    public const string ImagesPath = "/ADN/PromoImages/";
    public const string VideosPath = "/ADN/PromoVideos/";
    public const string DefaultDocument = "default.xml";

    /// <summary>Largest form body accepted.</summary>
    public const long MaxFormBytes = 16 * 1024;

    /// <summary>
    /// Builds the server for the given content folder and listening addresses; <paramref name="answerDelay"/>
    /// holds every answer that long (to try a client's time-outs).
    /// </summary>
    public static WebApplication Build(string root, string urls, TextWriter? log = null, TimeSpan answerDelay = default)
    {
        var fullRoot = Path.GetFullPath(root);
        // A missing folder stops the start with a clear error, rather than showing up later as a
        // 404 on each request.
        if (!Directory.Exists(fullRoot))
        {
            throw new DirectoryNotFoundException($"content folder {fullRoot} does not exist");
        }
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(urls);
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var output = log ?? Console.Out;
        app.Run(async context =>
        {
            // The default TimeSpan is zero, so without the argument there is no wait.
            if (answerDelay > TimeSpan.Zero)
            {
                try
                {
                    await Task.Delay(answerDelay, context.RequestAborted);
                }
                catch (TaskCanceledException)
                {
                    // The client hung up during the delay, so there is nobody to answer and no log
                    // line is written.
                    return;
                }
            }
            await Answer(context, fullRoot, output);
        });
        return app;
    }

    private static async Task Answer(HttpContext context, string root, TextWriter log)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        string outcome;
        // Only the end of the path is compared, so "/x" + ConfigPath matches too, while case must
        // match exactly. A GET for the same path falls through to the 404.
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
        // Requests run at the same time and share one writer, so the lock keeps each line and its
        // flush together. The status is read here because the branch has set it by now.
        lock (log)
        {
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{DateTimeOffset.UtcNow:yyyy-MM-ddTHH:mm:ssZ} {context.Connection.RemoteIpAddress} {request.Method} {OneLine(path)} {context.Response.StatusCode} {OneLine(outcome)}"));
            log.Flush();
        }
    }

    private static async Task<string> AnswerConfig(HttpContext context, string root)
    {
        var request = context.Request;
        // A body of exactly 16384 bytes passes and a declared 16385 is refused. A request without
        // a Content-Length also passes, since null is not greater than the limit, and is then read
        // under the form reader's limits.
        if (!request.HasFormContentType || request.ContentLength is > MaxFormBytes)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return "not a small form";
        }
        IFormCollection form;
        try
        {
            // Going over a count or length limit makes the reader throw InvalidDataException, for
            // example at a 17th value, and the catch below turns that into a 400.
            form = await request.ReadFormAsync(new Microsoft.AspNetCore.Http.Features.FormOptions
            {
                ValueCountLimit = 16,
                ValueLengthLimit = 1024,
                KeyLengthLimit = 64,
                BufferBodyLengthLimit = MaxFormBytes,
            }, context.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return "bad form";
        }
        var bundle = form["bundle"].ToString();
        // A missing field reads as an empty string, which is not a bare name, so it gets the
        // default document just like a bundle that has no file of its own.
        var file = IsBareName(bundle) ? Path.Combine(root, bundle + ".xml") : null;
        var chosen = file is not null && File.Exists(file) ? file : Path.Combine(root, DefaultDocument);
        if (!File.Exists(chosen))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return $"bundle={bundle} no document";
        }
        context.Response.ContentType = "text/xml; charset=utf-8";
        await context.Response.SendFileAsync(chosen, context.RequestAborted);
        return $"bundle={bundle} platform={form["platform"]} domain={form["domain"]} -> {Path.GetFileName(chosen)}";
    }

    private static bool TryMedia(string path, string prefix, out string name)
    {
        // The name is whatever follows the first occurrence of the prefix. It is unescaped before
        // SendFile checks it, and that order matters: "a%2Fb" becomes "a/b" and is refused as a
        // name with a separator.
        var at = path.IndexOf(prefix, StringComparison.Ordinal);
        name = at < 0 ? "" : Uri.UnescapeDataString(path[(at + prefix.Length)..]);
        return at >= 0;
    }

    private static async Task<string> SendFile(HttpContext context, string folder, string name)
    {
        var full = IsBareName(name) ? Path.GetFullPath(Path.Combine(folder, name)) : null;
        // Both sides are full paths, so the file must sit directly in the folder and not in a
        // subfolder. A refused name leaves full null, which makes this false and skips the
        // File.Exists call.
        var inside = full is not null && Path.GetDirectoryName(full) == Path.GetFullPath(folder);
        if (!inside || !File.Exists(full))
        {
            // A name that breaks the rules gets 400, while an acceptable name without a file gets
            // 404.
            context.Response.StatusCode = inside ? StatusCodes.Status404NotFound : StatusCodes.Status400BadRequest;
            return inside ? "no such file" : "refused name";
        }
        // The extension is lowered first, so "A.PNG" is sent as image/png; unlisted kinds go out
        // as plain bytes.
        context.Response.ContentType = Path.GetExtension(full!).ToLowerInvariant() switch
        {
            ".png" => "image/png",
            ".jpg" or ".jpeg" => "image/jpeg",
            ".mp4" => "video/mp4",
            ".webm" => "video/webm",
            _ => "application/octet-stream",
        };
        await context.Response.SendFileAsync(full!, context.RequestAborted);
        return "sent";
    }

    /// <summary>Keeps a request's own text from breaking the one-line log.</summary>
    private static string OneLine(string text) =>
        string.Create(text.Length, text, (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                // Each character is replaced by exactly one, so the length fixed by string.Create
                // still fits: "a", newline, "b" becomes "a?b".
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
            }
        });

    /// <summary>A plain file name: no folder separator, not "." or "..", no control characters.</summary>
    public static bool IsBareName(string name) =>
        name.Length is > 0 and <= 128
        && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', ':']) < 0
        && !name.Any(char.IsControl);
}
