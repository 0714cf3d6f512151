/*
 * Runs the engine's web requests against HTTP servers on the loopback interface and checks what
 * each finished request reports: result, status code, error, text, bytes and texture. Most tests
 * hand Serve to a LoopbackServer, which picks an answer by URL path, while others use a bare
 * TcpListener to get a closed port or an answer that stops short. A request is under way once
 * created, but it completes only while Pump.Until drives the TestHost, so each test creates its
 * requests, pumps until they are done and only then asserts.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Text;
using Plumfield.Engine.Core;
using Plumfield.Engine.Net;
using Plumfield.Engine.Painting;
using Plumfield.Engine.UI;
using WebRequest = Plumfield.Engine.Net.WebRequest;

namespace Plumfield.Engine.Tests.Net;

public sealed class WebRequestTests
{
    /// <summary>
    /// Records the course of one request from inside a coroutine. The list holds one entry while
    /// the request is pending and two once the coroutine has resumed, so a count of 2 tells a test
    /// that the waiting code has seen the outcome.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        public readonly List<string> seen = new();

        public IEnumerator Fetch(WebRequest request)
        {
            seen.Add("sent");
            // Yielding the request itself suspends the coroutine until the request is done, which
            // is why the next line may read its result straight away.
            yield return request;
            seen.Add(request.isSuccess ? "text:" + request.text : "error:" + request.error);
        }
    }

    private static async Task Serve(HttpListenerContext c)
    {
        // AbsolutePath starts with a slash and leaves out any query, so the cases below carry a
        // slash although the tests pass names such as "echo" to server.Url.
        var path = c.Request.Url!.AbsolutePath;
        var response = c.Response;
        switch (path)
        {
            case "/echo":
            {
                using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                // Method, content type and body are joined with single spaces, so one string
                // comparison in the test covers all three.
                var answer = $"{c.Request.HttpMethod} {c.Request.ContentType} {body}";
                await LoopbackServer.Write(response, Encoding.UTF8.GetBytes(answer), "text/plain; charset=utf-8");
                break;
            }
            case "/latin1":
                // Latin-1 stores ü and ß as the single bytes FC and DF, which are not valid UTF-8
                // here, so the text comes out right only if the client honours the charset in the
                // content type.
                await LoopbackServer.Write(response, Encoding.Latin1.GetBytes("Grüße"), "text/plain; charset=iso-8859-1");
                break;
            case "/bytes":
                // Holds each byte value from 0 to 255 once, in order, so a changed or dropped byte
                // shows. It also serves as a body that is no picture in the failure test.
                await LoopbackServer.Write(response, Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), "application/octet-stream");
                break;
            case "/picture.png":
            {
                var png = new MemoryStream();
                var pixels = new byte[3 * 2 * 4];
                for (int i = 0; i < 6; i++)
                {
                    // Red rises by 40 per pixel, from 0 to 200, and blue stays 0, so each of the
                    // six pixels is different and a swapped row or column would be noticed. The
                    // last one is (200, 200, 0, 255).
                    pixels[i * 4] = (byte)(i * 40);
                    pixels[i * 4 + 1] = 200;
                    pixels[i * 4 + 3] = 255;
                }
                PngWriter.Write(png, 3, 2, pixels);
                await LoopbackServer.Write(response, png.ToArray(), "image/png");
                break;
            }
            case "/picture.jpg":
                // The picture is read from the test's output directory, so it has to be copied
                // there by the build.
                await LoopbackServer.Write(response, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Net", "red-8x8.jpg")), "image/jpeg");
                break;
            case "/slow":
                // The delay is longer than both the 300 ms timeout and the 2.5 s bound in the
                // timeout test, so a client that waited for the answer would fail that test.
                await Task.Delay(3000);
                await LoopbackServer.Write(response, "late"u8.ToArray(), "text/plain");
                break;
            case "/big":
                await LoopbackServer.Write(response, new byte[5000], "application/octet-stream");
                break;
            case "/big-chunked":
                // A chunked answer carries no Content-Length, so the client can notice that it is
                // too big only by counting bytes as they arrive.
                await LoopbackServer.Write(response, new byte[5000], "application/octet-stream", chunked: true);
                break;
            default:
                response.StatusCode = 404;
                await LoopbackServer.Write(response, "<html>no such page</html>"u8.ToArray(), "text/html");
                break;
        }
    }

    [Fact]
    public void A_form_post_sends_its_fields_in_order_and_a_waiting_coroutine_reads_the_answer()
    {
        using var server = new LoopbackServer(Serve);
        using var t = new TestHost(nameof(A_form_post_sends_its_fields_in_order_and_a_waiting_coroutine_reads_the_answer));
        var fetcher = new GameObject("fetcher").AddComponent<Fetcher>();
        var form = new WebForm();
        form.AddField("bundle", "com.example.game");
        form.AddField("platform", "Android");
        // The ampersand must be escaped or it would start a new field: "Tall & wick" travels as
        // "Tall+%26+wick", with a plus for each space.
        form.AddField("domain", "Tall & wick");
        var request = WebRequest.Post(server.Url("echo"), form);
        fetcher.StartCoroutine(fetcher.Fetch(request));
        Pump.Until(t.Host, () => fetcher.seen.Count == 2);
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.error);
        Assert.Equal("text:POST application/x-www-form-urlencoded bundle=com.example.game&platform=Android&domain=Tall+%26+wick", fetcher.seen[1]);
    }

    [Fact]
    public void Gets_deliver_text_in_its_charset_bytes_and_png_and_jpeg_pictures()
    {
        using var server = new LoopbackServer(Serve);
        using var t = new TestHost(nameof(Gets_deliver_text_in_its_charset_bytes_and_png_and_jpeg_pictures));
        // Four requests run side by side here, and nothing but the pump below is needed to bring
        // them to an end.
        var text = WebRequest.Get(server.Url("latin1"));
        var bytes = WebRequest.Get(server.Url("bytes"));
        var png = WebRequest.GetTexture(server.Url("picture.png"));
        var jpeg = WebRequest.GetTexture(server.Url("picture.jpg"));
        int completions = 0;
        // Subscribing after creation is early enough, because completion is delivered on a later
        // pumped frame. The count must end at exactly 1.
        png.completed += r => completions++;
        Pump.Until(t.Host, () => text.isDone && bytes.isDone && png.isDone && jpeg.isDone);

        Assert.Equal("Grüße", text.text);
        Assert.Equal(Enumerable.Range(0, 256).Select(i => (byte)i), bytes.bytes);
        Assert.Equal(1, completions);

        Assert.True(png.isSuccess, png.error);
        var p = png.texture!;
        Assert.Equal((3, 2), (p.width, p.height));
        // The texture takes its name from the last segment of the URL.
        Assert.Equal("picture.png", p.name);
        // Bytes 20 to 23 are pixel 5, the bottom right one, whose red is 5 * 40 = 200.
        Assert.Equal(new byte[] { 200, 200, 0, 255 }, p.pixels[(5 * 4)..(6 * 4)]);

        Assert.True(jpeg.isSuccess, jpeg.error);
        var j = jpeg.texture!;
        Assert.Equal((8, 8), (j.width, j.height));
        // JPEG is lossy, so red is checked with margins and not as exactly 255, 0, 0.
        Assert.True(j.pixels[0] > 240 && j.pixels[1] < 16 && j.pixels[2] < 16, "the JPEG decodes red");
    }

    [Fact]
    public void A_slow_answer_times_out_with_a_clear_error_and_empty_results()
    {
        using var server = new LoopbackServer(Serve);
        using var t = new TestHost(nameof(A_slow_answer_times_out_with_a_clear_error_and_empty_results));
        var watch = Stopwatch.StartNew();
        var request = WebRequest.Get(server.Url("slow"), timeout: TimeSpan.FromMilliseconds(300));
        Pump.Until(t.Host, () => request.isDone);
        // The bound lies below the server's 3 s delay, so passing it proves that the timeout ended
        // the wait and not the late answer.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2.5), $"took {watch.Elapsed}");
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal($"The request to {server.Url("slow")} timed out after 0.3 s", request.error);
        Assert.Equal("", request.text);
        Assert.Empty(request.bytes);
    }

    /// <summary>
    /// Each row fails at a different stage. "missing" gets a 404 whose HTML body must not show up
    /// as text; the two "big" rows exceed the 1000 byte limit, once in a plain and once in a
    /// chunked answer; "bytes" fits the limit with 256 bytes but cannot be decoded as a picture.
    /// The last three keep status 200, because the server did answer properly.
    /// </summary>
    [Theory]
    [InlineData("missing", WebRequestResult.ProtocolError, 404, "HTTP 404 (Not Found) from ")]
    [InlineData("big", WebRequestResult.DataProcessingError, 200, "is larger than the limit of 1000 bytes")]
    [InlineData("big-chunked", WebRequestResult.DataProcessingError, 200, "is larger than the limit of 1000 bytes")]
    [InlineData("bytes", WebRequestResult.DataProcessingError, 200, "cannot be shown: not a PNG or JPEG image")]
    public void A_failed_answer_says_why_and_leaves_text_bytes_and_texture_empty(string path, WebRequestResult expected, int status, string errorPart)
    {
        using var server = new LoopbackServer(Serve);
        // Appending the path gives each row its own host name.
        using var t = new TestHost(nameof(A_failed_answer_says_why_and_leaves_text_bytes_and_texture_empty) + path);
        var request = path == "bytes"
            ? WebRequest.GetTexture(server.Url(path), maxBytes: 1000)
            : WebRequest.Get(server.Url(path), maxBytes: 1000);
        Pump.Until(t.Host, () => request.isDone);
        Assert.Equal(expected, request.result);
        Assert.Equal(status, request.responseCode);
        Assert.Contains(errorPart, request.error);
        Assert.Equal("", request.text);
        Assert.Empty(request.bytes);
        Assert.Null(request.texture);
    }

    [Fact]
    public void Unreachable_and_non_web_addresses_fail_on_the_main_thread_without_throwing()
    {
        using var t = new TestHost(nameof(Unreachable_and_non_web_addresses_fail_on_the_main_thread_without_throwing));
        int closedPort;
        // Port 0 lets the system choose a free port. It must be read before Stop, since the
        // listener no longer reports the port it was given afterwards. Once stopped, nothing
        // listens there and connections are refused.
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
        }
        var refused = WebRequest.Get($"http://127.0.0.1:{closedPort}/x");
        var file = WebRequest.Get("file:///etc/passwd");
        var aborted = WebRequest.Post($"http://127.0.0.1:{closedPort}/y", new WebForm());
        aborted.Abort();
        // This has to be checked before the first pump: callers can rely on a request never being
        // done in the frame that created it, even when its address is rejected outright.
        Assert.False(file.isDone, "even an immediate failure completes on the next frame");
        Pump.Until(t.Host, () => refused.isDone && file.isDone && aborted.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, refused.result);
        Assert.StartsWith($"Could not reach http://127.0.0.1:{closedPort}/x: ", refused.error);
        Assert.Equal("Not a web address: \"file:///etc/passwd\"", file.error);
        Assert.Equal(WebRequestResult.ConnectionError, aborted.result);
    }

    [Fact]
    public void An_answer_cut_short_of_its_length_is_a_failure_not_a_short_success()
    {
        using var t = new TestHost(nameof(An_answer_cut_short_of_its_length_is_a_failure_not_a_short_success));
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The server side runs on its own task because the test thread is busy pumping the host.
        var serve = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            _ = await stream.ReadAsync(buffer); // the request; its content does not matter
            // The header promises 5000 bytes but only 100 follow before the client is disposed and
            // the connection closes. The request has seen status 200 by then and must still end as
            // a ConnectionError, with the partial body dropped.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\nContent-Type: video/mp4\r\n\r\n"));
            await stream.WriteAsync(new byte[100]);
            await stream.FlushAsync();
        });
        var request = WebRequest.Get($"http://127.0.0.1:{port}/promo.mp4");
        Pump.Until(t.Host, () => request.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.NotNull(request.error);
        Assert.Empty(request.bytes);
        // Waits for the server task to end before the listener is disposed.
        Pump.Until(t.Host, () => serve.IsCompleted, 5);
    }
}
