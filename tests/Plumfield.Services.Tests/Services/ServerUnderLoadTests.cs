/*
 * Puts the configuration server and the game's fetch through awkward traffic: bodies and headers
 * past the limits, answers full of line breaks, downloads cut short, conditional and partial
 * requests. Tests of the server alone use HttpClient, or a raw socket where the answer must be
 * read before the body is sent; the others run a ServicesRig on the server's address. The checks
 * pair what the client got with server.Requests, the server's own log lines. Such a line may come
 * after the client has its answer or has gone, so several tests poll for it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Plumfield.Engine.Core;
using Plumfield.Services;

namespace Plumfield.Tests.Services;

/// <summary>Hostile requests and answers between the game and the real configuration server on a loopback port.</summary>
public sealed class ServerUnderLoadTests
{
    /// <summary>
    /// 29 MiB is 30,408,704 bytes, or exactly 464 chunks of 64 KiB, so the sending loop ends on the
    /// announced length without a remainder.
    /// </summary>
    private const int AttackBytes = 29 * 1024 * 1024;

    private static string Config(ConfigServerRig server) => server.BaseUrl + "ADN/Seladn.php";

    // Posts a body of AttackBytes on a raw socket (chunked, or with its length announced) and reads the answer
    // that arrives while it is still being written; returns the status line and how much was written by then.
    private static async Task<(string Status, long Written)> PostOversized(ConfigServerRig server, string contentType, bool chunked)
    {
        var uri = new Uri(Config(server));
        // On a raw socket the answer can be read while the body is still going out, and the moment
        // it arrives can be set against the bytes written.
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, uri.Port);
        var stream = client.GetStream();
        var head = $"POST {uri.AbsolutePath} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: {contentType}\r\n"
            + (chunked ? "Transfer-Encoding: chunked\r\n" : $"Content-Length: {AttackBytes}\r\n") + "\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        long written = 0;
        // Writing has to run beside the read below: once the server stops reading, the buffers
        // fill up and a write hangs until the connection closes.
        var writer = Task.Run(async () =>
        {
            var chunk = Encoding.ASCII.GetBytes(new string('a', 64 * 1024));
            // Chunked framing wants the size in hex on a line of its own, then the data, then a
            // line break; 65,536 bytes give "10000". No closing zero-size chunk is ever sent, so
            // the server cannot have waited for the end of the body.
            var size = Encoding.ASCII.GetBytes($"{chunk.Length:x}\r\n");
            var crlf = "\r\n"u8.ToArray();
            try
            {
                var first = Encoding.ASCII.GetBytes("--b\r\nContent-Disposition: form-data; name=\"bundle\"; filename=\"x\"\r\n\r\n");
                // The multipart opening goes out only when chunked. With an announced length it
                // would push the body past Content-Length.
                if (chunked)
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"{first.Length:x}\r\n"));
                    await stream.WriteAsync(first);
                    await stream.WriteAsync(crlf);
                }
                // The counter is shared between this task and the reading one, hence the
                // Interlocked calls on it.
                while (Interlocked.Read(ref written) < AttackBytes)
                {
                    if (chunked)
                    {
                        await stream.WriteAsync(size);
                    }
                    await stream.WriteAsync(chunk);
                    if (chunked)
                    {
                        await stream.WriteAsync(crlf);
                    }
                    // Counts bytes the socket has accepted, buffers included, so the figure is
                    // never below what the server had read of these chunks.
                    Interlocked.Add(ref written, chunk.Length);
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The server closed the connection (or the answer came and the test closed it): what the test wants.
            }
        });
        var answer = new byte[512];
        // One read is enough for the status line, which comes first. The 20 seconds turn a server
        // that waits for the whole body into a failed test instead of a hanging one.
        var read = await stream.ReadAsync(answer).AsTask().WaitAsync(TimeSpan.FromSeconds(20));
        var status = Encoding.ASCII.GetString(answer, 0, read).Split("\r\n")[0];
        // Sampled before the close, so it tells how far the body had got when the answer came.
        var at = Interlocked.Read(ref written);
        // Closing the client breaks a hanging write, which ends the writer through its catch.
        // Awaiting it then leaves no task behind and brings any other exception to light.
        client.Close();
        await writer.WaitAsync(TimeSpan.FromSeconds(20));
        return (status, at);
    }

    [Theory]
    [InlineData("multipart/form-data; boundary=b", true)]
    [InlineData("application/x-www-form-urlencoded", true)]
    [InlineData("multipart/form-data; boundary=b", false)]
    public async Task An_oversized_post_is_refused_with_413_before_it_is_read_and_the_server_keeps_answering(string contentType, bool chunked)
    {
        using var server = new ConfigServerRig("oversized");
        server.Document("<AdNetwork/>");
        // Six oversized posts run at once, so the server has to refuse them side by side and still
        // answer the ordinary post at the end.
        var refusals = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => PostOversized(server, contentType, chunked)));

        Assert.All(refusals, r => Assert.Equal("HTTP/1.1 413 Payload Too Large", r.Status));
        // The answer came while most of the body was still unsent: the server stopped reading at its cap.
        Assert.All(refusals, r => Assert.True(r.Written < AttackBytes / 3, $"{r.Written} bytes were written before the answer"));
        await Task.Delay(100); // a second line for the same body, if one came, would be written by now
        // One line for each post; a refused body must not be logged a second time when its
        // connection breaks.
        Assert.Equal(6, server.Requests.Length);
        Assert.All(server.Requests, static r => Assert.Contains(" POST /GSrvrsControl/ADN/Seladn.php 413 body ", r, StringComparison.Ordinal));

        using var http = new HttpClient();
        var form = new FormUrlEncodedContent([new("bundle", "b")]);
        var normal = await http.PostAsync(Config(server), form);
        Assert.Equal(HttpStatusCode.OK, normal.StatusCode);
        Assert.Equal("<AdNetwork/>", await normal.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// In the first row "+" and "%20" both become a blank, "%26" becomes "&amp;" without splitting
    /// the field, the empty piece between the two "&amp;" is dropped, and "domain" without "="
    /// counts as empty. A repeated field is joined with a comma. The last two rows are refused
    /// whole, with no document chosen.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, string> Forms => new()
    {
        // case, url-encoded body, status, end of the server's line
        { "escapes and blanks", "bundle=a+b&platform=P%20Q%26R&&domain", HttpStatusCode.OK, "bundle=a b platform=P Q&R domain= -> default.xml" },
        { "a repeated field", "bundle=x&bundle=y", HttpStatusCode.OK, "bundle=x,y platform= domain= -> default.xml" },
        { "17 fields", string.Join('&', Enumerable.Range(0, 17).Select(static i => $"f{i}=1")), HttpStatusCode.BadRequest, "form past its limits" },
        { "a value of 1025 characters", "bundle=" + new string('b', 1025), HttpStatusCode.BadRequest, "form past its limits" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task Url_encoded_posts_are_read_within_their_limits(string @case, string body, HttpStatusCode status, string logged)
    {
        using var server = new ConfigServerRig("forms");
        server.Document("<AdNetwork/>");
        using var http = new HttpClient();
        // StringContent sends the body just as written; FormUrlEncodedContent would encode it
        // again and hide the escapes under test.
        var answer = await http.PostAsync(Config(server), new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded"));
        Assert.True(answer.StatusCode == status, $"{@case}: {answer.StatusCode}");
        Assert.EndsWith(logged, Assert.Single(server.Requests), StringComparison.Ordinal);

        // Runs after the refused rows too, so it also shows that a refusal does not spoil the next
        // request. Fields that were not sent are logged as empty.
        using var multipart = new MultipartFormDataContent { { new StringContent("com.example"), "bundle" } };
        Assert.Equal(HttpStatusCode.OK, (await http.PostAsync(Config(server), multipart)).StatusCode);
        Assert.EndsWith("bundle=com.example platform= domain= -> default.xml", server.Requests[^1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task Header_blocks_past_the_cap_are_refused()
    {
        using var server = new ConfigServerRig("headers");
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "ADN/PromoImages/x.png");
        // This one value alone exceeds the cap, so the result does not hang on which other headers
        // the client adds.
        request.Headers.Add("X-Padding", new string('p', ConfigServer.ConfigServer.MaxHeaderBytes + 1));
        var answer = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestHeaderFieldsTooLarge, answer.StatusCode);
        // Kestrel refuses it before the server sees it; it still gets its line.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The line may be written after the client has its answer, so it is polled for. After five
        // seconds the loop gives up and the Assert.Single below fails.
        while (server.Requests.Length == 0 && watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            await Task.Delay(20);
        }
        // Dashes stand where other lines name the request, since the refusal comes before the
        // server's own code has seen one.
        Assert.Matches(@" - - - 431 refused by the web server: .+$", Assert.Single(server.Requests));
    }

    [Fact]
    public void An_answer_carrying_log_lines_is_logged_as_one_escaped_line_and_the_log_keeps_its_history()
    {
        // 120,000 short lines, one of them dressed as the game's own error line.
        var body = new StringBuilder("<AdNetwork>\nERROR The save file is damaged and was reset.\n");
        for (var i = 0; i < 120_000; i++)
        {
            body.Append("x\n");
        }
        using var server = new ConfigServerRig("inject");
        server.Document(body.ToString());
        using var rig = new ServicesRig(nameof(An_answer_carrying_log_lines_is_logged_as_one_escaped_line_and_the_log_keeps_its_history), server.BaseUrl);
        var logFile = Path.Combine(rig.Game.Dir, "plumfield.log");
        // Opened before the first frames are stepped, so the file gets the history line first and
        // the answer's line after it.
        Assert.True(Debug.OpenLogFile(logFile));
        try
        {
            Debug.Log("start-up history");
            rig.Until(() => rig.Lines.Any(static l => l.StartsWith("Xml Text = ", StringComparison.Ordinal)), "the answer");
            rig.Host.StepFrames(2);
        }
        finally
        {
            Debug.CloseLogFile();
        }

        var xml = Assert.Single(rig.Lines, static l => l.StartsWith("Xml Text = ", StringComparison.Ordinal));
        Assert.StartsWith($"Xml Text = {body.Length} chars \"<AdNetwork>\\nERROR The save file is damaged", xml);
        // The quoted excerpt is short however long the answer is: 120 characters, each at most
        // doubled by escaping here, stay under 300 together with the prefix.
        Assert.True(xml.Length < 300, xml);
        Assert.DoesNotContain(rig.EngineLines, static l => l.Contains('\n') || l.Contains('\r'));
        var lines = File.ReadAllLines(logFile);
        Assert.Contains(lines, static l => l.EndsWith(" start-up history", StringComparison.Ordinal));
        // The answer's text does stand in the file, but right behind an escaped "\n". It therefore
        // neither starts a line nor follows a blank, as the word does in a real error entry.
        Assert.DoesNotContain(lines, static l => l.StartsWith("ERROR", StringComparison.Ordinal) || l.Contains(" ERROR The save", StringComparison.Ordinal));
        // Neither the answer nor its lines made the log large enough to be moved aside, so the
        // history is still in the current file.
        Assert.False(File.Exists(logFile + ".1"));
        Assert.Contains(rig.Lines, static l => l.StartsWith("The advertising configuration is not a readable document", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_answer_says_why_before_the_fallback()
    {
        using var server = new ConfigServerRig("empty");
        server.Document("");
        using var rig = new ServicesRig(nameof(An_empty_answer_says_why_before_the_fallback), server.BaseUrl);
        rig.Until(() => rig.Lines.Any(static l => l.StartsWith("Xml Text = ", StringComparison.Ordinal)), "the answer");
        rig.Host.StepFrames(2);
        // An empty answer still gets its "Xml Text" line. The status in the next line tells it
        // from a failed request: the server did answer, with 200 and no body.
        Assert.Contains("Xml Text = 0 chars \"\"", rig.Lines);
        Assert.Contains("The advertising configuration answer is empty (HTTP 200); nothing is applied; the ad networks start with their default orders at the 6-second fallback", rig.Lines);
        // Nothing was applied from the answer, so the wall clock has to reach the fallback before
        // the ad networks start.
        rig.WallTo(TKUtilities.FallbackSeconds);
        Assert.True(rig.Logged("ADNETWORK INITIALIZED FROM TIME EXPIRATION"));
    }

    [Fact]
    public async Task Downloads_the_client_gives_up_on_each_get_a_line_saying_how_they_ended()
    {
        using var server = new ConfigServerRig("aborted");
        // Larger than the game takes for a promotion video, and than the loopback buffers hold.
        var video = new byte[TKUtilities.VideoMaxBytes + 8 * 1024 * 1024];
        server.File_("PromoVideos", "big.mp4", video);
        server.Document($"""
            <AdNetwork>
              <interstitialRateGameOver>3</interstitialRateGameOver>
              <showCrossPromo>1</showCrossPromo>
              <crossPromoAdType>Video</crossPromoAdType>
              <crossPromoGameName>Orchard Dash</crossPromoGameName>
              <crossPromoGameBundle>com.tallowick.orcharddash</crossPromoGameBundle>
              <crossPromoGameIOSID>1690000077</crossPromoGameIOSID>
              <isConsistent>1</isConsistent>
              <crossPromoBannerImageName>banner.png</crossPromoBannerImageName>
              <promoVideoName>big.mp4</promoVideoName>
            </AdNetwork>
            """);

        // A player reads the first 1,000 bytes and goes.
        using (var http = new HttpClient())
        using (var answer = await http.GetAsync(server.BaseUrl + "ADN/PromoVideos/big.mp4", HttpCompletionOption.ResponseHeadersRead))
        await using (var stream = await answer.Content.ReadAsStreamAsync())
        {
            // With ResponseHeadersRead the call returns before the body is read. Leaving the block
            // with most of it unread drops the connection, and that is the abort the server logs.
            await stream.ReadExactlyAsync(new byte[1000]);
        }
        // The game refuses the answer by its length.
        using var rig = new ServicesRig(nameof(Downloads_the_client_gives_up_on_each_get_a_line_saying_how_they_ended), server.BaseUrl);
        rig.Until(() => rig.Lines.Any(static l => l.StartsWith("The promotion video big.mp4 was not downloaded", StringComparison.Ordinal)), "the refused download");
        Assert.Contains(rig.Lines, static l => l.Contains("is larger than the limit of", StringComparison.Ordinal));
        // Two lines are due, one from the plain client and one from the game. The server writes
        // its line only once it notices the lost connection, so the count is awaited.
        rig.Until(() => server.Requests.Count(static r => r.Contains("/ADN/PromoVideos/big.mp4", StringComparison.Ordinal)) == 2, "the server's two lines");

        var lines = server.Requests.Where(static r => r.Contains("/ADN/PromoVideos/big.mp4", StringComparison.Ordinal)).ToArray();
        // The status is 200 because the headers had gone out before the client left. The byte
        // figure is the full length of the video, not the part that was sent.
        Assert.All(lines, l => Assert.EndsWith($" GET /GSrvrsControl/ADN/PromoVideos/big.mp4 200 aborted by the client during the answer of {video.Length} bytes", l));
    }

    [Fact]
    public async Task A_request_given_up_while_the_server_holds_its_answer_gets_a_line()
    {
        // The server holds its answer for five seconds and the client waits 200 milliseconds, so
        // the client is gone long before there is anything to send.
        using var server = new ConfigServerRig("held", answerDelay: TimeSpan.FromSeconds(5));
        using var http = new HttpClient { Timeout = TimeSpan.FromMilliseconds(200) };
        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => http.GetAsync(server.BaseUrl + "ADN/PromoImages/p.png"));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (server.Requests.Length == 0 && watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            await Task.Delay(20);
        }
        // 499 appears only in the log; no client is left to receive it.
        Assert.EndsWith(" GET /GSrvrsControl/ADN/PromoImages/p.png 499 aborted by the client before the answer", Assert.Single(server.Requests));
    }

    [Fact]
    public async Task Pictures_are_served_with_an_etag_conditional_gets_and_ranges()
    {
        using var server = new ConfigServerRig("ranges");
        // The bytes repeat from 0 to 255, so the slice from 1000 starts with 232 (1000 - 3 * 256).
        // They are no real picture: image/png has to come from the file's name.
        var picture = Enumerable.Range(0, 4096).Select(static i => (byte)i).ToArray();
        server.File_("PromoImages", "p.png", picture);
        var url = server.BaseUrl + "ADN/PromoImages/p.png";
        using var http = new HttpClient();

        var whole = await http.GetAsync(url);
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal(picture, await whole.Content.ReadAsByteArrayAsync());
        Assert.Equal("image/png", whole.Content.Headers.ContentType!.MediaType);
        Assert.Equal("bytes", Assert.Single(whole.Headers.AcceptRanges));
        var tag = whole.Headers.ETag!;

        using var again = new HttpRequestMessage(HttpMethod.Get, url);
        // Sending back the tag just received says the client already holds this version, so the
        // server answers 304 instead of sending the picture again.
        again.Headers.IfNoneMatch.Add(tag);
        Assert.Equal(HttpStatusCode.NotModified, (await http.SendAsync(again)).StatusCode);

        using var part = new HttpRequestMessage(HttpMethod.Get, url);
        // An HTTP range includes both ends, so 1000 to 1009 is ten bytes. The C# range leaves out
        // its end, hence 1000..1010 in the comparison.
        part.Headers.Range = new RangeHeaderValue(1000, 1009);
        var piece = await http.SendAsync(part);
        Assert.Equal(HttpStatusCode.PartialContent, piece.StatusCode);
        Assert.Equal(picture[1000..1010], await piece.Content.ReadAsByteArrayAsync());

        using var beyond = new HttpRequestMessage(HttpMethod.Get, url);
        // The last byte is number 4095, so a range from 9000 has nothing to give and is refused
        // with 416.
        beyond.Headers.Range = new RangeHeaderValue(9000, 9100);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, (await http.SendAsync(beyond)).StatusCode);

        // The requests were awaited one after another, so the lines stand in that order. Dropping
        // the first four words of each line leaves the status and its explanation.
        Assert.Equal(["200 sent", "304 not modified", "206 sent part bytes 1000-1009/4096", "416 range refused"],
            server.Requests.Select(static r => string.Join(' ', r.Split(' ')[4..])));
    }
}
