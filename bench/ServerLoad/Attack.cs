using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Plumfield.Bench.ServerLoad;

/// <summary>
/// Oversized posts: every second, <c>perSecond</c> chunked multipart posts of up to 29 MB on fresh
/// connections, each written until the server answers or closes. Runs until its standard input closes;
/// then prints how many were sent and how they were answered.
/// </summary>
public static class Attack
{
    public const int BodyBytes = 29 * 1024 * 1024;

    public static async Task<int> Run(string baseUrl, int perSecond)
    {
        var uri = new Uri(baseUrl + "ADN/Seladn.php");
        using var stop = new CancellationTokenSource();
        _ = Task.Run(() =>
        {
            while (Console.ReadLine() is not null)
            {
            }
            stop.Cancel();
        });
        var answers = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        var running = new List<Task>();
        long written = 0;
        var sent = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (var second = 0; !stop.IsCancellationRequested; second++)
            {
                for (var i = 0; i < perSecond; i++)
                {
                    sent++;
                    running.Add(Task.Run(async () =>
                    {
                        var (status, n) = await Post(uri);
                        answers.AddOrUpdate(status, 1, static (_, c) => c + 1);
                        Interlocked.Add(ref written, n);
                    }));
                }
                var wait = TimeSpan.FromSeconds(second + 1) - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    await Task.Delay(wait, stop.Token);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        await Task.WhenAll(running);
        Console.WriteLine($"attack {sent} {Interlocked.Read(ref written)} " + string.Join(",", answers.Select(static a => $"{a.Key.Replace(' ', '_')}={a.Value}")));
        return 0;
    }

    private static async Task<(string Status, long Written)> Post(Uri uri)
    {
        using var client = new TcpClient();
        long written = 0;
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, uri.Port);
            var stream = client.GetStream();
            var head = $"POST {uri.AbsolutePath} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: multipart/form-data; boundary=b\r\nTransfer-Encoding: chunked\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            var writer = Task.Run(async () =>
            {
                var chunk = new byte[64 * 1024];
                chunk.AsSpan().Fill((byte)'a');
                var size = Encoding.ASCII.GetBytes($"{chunk.Length:x}\r\n");
                try
                {
                    var first = "--b\r\nContent-Disposition: form-data; name=\"bundle\"; filename=\"x\"\r\n\r\n"u8.ToArray();
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"{first.Length:x}\r\n"));
                    await stream.WriteAsync(first);
                    await stream.WriteAsync("\r\n"u8.ToArray());
                    while (Interlocked.Read(ref written) < BodyBytes)
                    {
                        await stream.WriteAsync(size);
                        await stream.WriteAsync(chunk);
                        await stream.WriteAsync("\r\n"u8.ToArray());
                        Interlocked.Add(ref written, chunk.Length);
                    }
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                }
            });
            var answer = new byte[256];
            var read = await stream.ReadAsync(answer).AsTask().WaitAsync(TimeSpan.FromSeconds(30));
            var status = read == 0 ? "closed" : Encoding.ASCII.GetString(answer, 0, read).Split("\r\n")[0];
            client.Close();
            await writer;
            return (status, Interlocked.Read(ref written));
        }
        catch (Exception e) when (e is IOException or SocketException or TimeoutException)
        {
            return ("failed: " + e.GetType().Name, Interlocked.Read(ref written));
        }
    }
}
