using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Plumfield.Bench.ServerLoad;

/// <summary>
/// One client process: <c>connections</c> threads, each on its own keep-alive connection with plain blocking
/// sockets and a prepared request (far cheaper per answer than HttpClient, so that a few processes can load
/// the server), send a number of requests in all: the configuration post, the picture get, or both in turn,
/// and write every latency (microseconds, 32-bit) to a file.
/// </summary>
public static class LoadClient
{
    public const int WarmUpPerConnection = 100;

    public const string PostBody = "bundle=com.tallowick.plumfield&platform=Android&domain=Tallowick";

    /// <summary>
    /// Serves commands on standard input until it closes: <c>warm URL KIND</c> opens the connections to that
    /// server and sends a few requests on each ("ready"); <c>go URL KIND REQUESTS FILE</c> sends REQUESTS in all
    /// ("done STARTED ENDED ERRORS BYTES CPUMS"). Connections stay open from one command to the next.
    /// </summary>
    public static int Run(int connections)
    {
        var pools = new Dictionary<string, Connection[]>(StringComparer.Ordinal);
        while (Console.ReadLine() is { } command)
        {
            var words = command.Split(' ');
            var uri = new Uri(words[1]);
            if (!pools.TryGetValue(words[1], out var pool))
            {
                pool = Enumerable.Range(0, connections).Select(_ => new Connection(uri.Port)).ToArray();
                pools[words[1]] = pool;
            }
            switch (words)
            {
                case ["warm", _, var kind]:
                    RunOn(pool, uri, kind, WarmUpPerConnection * connections, null);
                    Console.WriteLine("ready");
                    break;
                case ["go", _, var kind, var count, var file]:
                    Console.WriteLine(RunOn(pool, uri, kind, int.Parse(count, CultureInfo.InvariantCulture), file));
                    break;
                default:
                    Console.WriteLine("unknown command " + command);
                    return 2;
            }
        }
        foreach (var connection in pools.Values.SelectMany(static p => p))
        {
            connection.Dispose();
        }
        return 0;
    }

    private static string RunOn(Connection[] pool, Uri uri, string kind, int requests, string? output)
    {
        var post = Encoding.ASCII.GetBytes(
            $"POST {uri.AbsolutePath}ADN/Seladn.php HTTP/1.1\r\nHost: {uri.Authority}\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {PostBody.Length}\r\n\r\n{PostBody}");
        var get = Encoding.ASCII.GetBytes($"GET {uri.AbsolutePath}ADN/PromoImages/orchard-dash-banner.png HTTP/1.1\r\nHost: {uri.Authority}\r\n\r\n");
        byte[] Request(int i) => kind switch
        {
            "post" => post,
            "get" => get,
            _ => i % 2 == 0 ? post : get,
        };
        var latencies = new int[requests];
        var next = -1;
        var errors = 0;
        var bytes = 0L;
        using var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var started = Stopwatch.GetTimestamp();
        var threads = pool.Select(connection => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < requests)
            {
                var t0 = Stopwatch.GetTimestamp();
                var n = connection.Send(Request(i));
                latencies[i] = (int)Math.Min(int.MaxValue, Stopwatch.GetElapsedTime(t0).Ticks / 10);
                if (n < 0)
                {
                    Interlocked.Increment(ref errors);
                }
                else
                {
                    Interlocked.Add(ref bytes, n);
                }
            }
        }) { IsBackground = true }).ToList();
        threads.ForEach(static t => t.Start());
        threads.ForEach(static t => t.Join());
        var ended = Stopwatch.GetTimestamp();
        process.Refresh();
        var used = (process.TotalProcessorTime - cpu).TotalMilliseconds;
        if (output is not null)
        {
            var raw = new byte[latencies.Length * 4];
            Buffer.BlockCopy(latencies, 0, raw, 0, raw.Length);
            File.WriteAllBytes(output, raw);
        }
        return $"done {started} {ended} {errors} {bytes} {used:0}";
    }

    /// <summary>A keep-alive HTTP/1.1 connection that reads answers framed by Content-Length.</summary>
    private sealed class Connection(int port) : IDisposable
    {
        private readonly byte[] _buffer = new byte[512 * 1024];
        private Socket? _socket;

        /// <summary>Sends the request and reads the whole answer; its body length, or -1 for an error or a status other than 200.</summary>
        public int Send(byte[] request)
        {
            try
            {
                if (_socket is null)
                {
                    _socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true, ReceiveTimeout = 10_000, SendTimeout = 10_000 };
                    _socket.Connect(IPAddress.Loopback, port);
                }
                _socket.Send(request);
                var have = 0;
                var headerEnd = -1;
                while (headerEnd < 0)
                {
                    var n = _socket.Receive(_buffer, have, _buffer.Length - have, SocketFlags.None);
                    if (n == 0)
                    {
                        throw new IOException("closed");
                    }
                    have += n;
                    headerEnd = _buffer.AsSpan(0, have).IndexOf("\r\n\r\n"u8);
                }
                var head = Encoding.ASCII.GetString(_buffer, 0, headerEnd);
                var status = head.Length > 12 ? head[9..12] : "";
                var length = ContentLength(head);
                var total = headerEnd + 4 + length;
                if (length < 0 || total > _buffer.Length)
                {
                    throw new IOException("no usable Content-Length");
                }
                while (have < total)
                {
                    var n = _socket.Receive(_buffer, have, total - have, SocketFlags.None);
                    if (n == 0)
                    {
                        throw new IOException("closed");
                    }
                    have += n;
                }
                if (head.Contains("\r\nConnection: close", StringComparison.OrdinalIgnoreCase))
                {
                    Dispose();
                }
                return status == "200" && length > 0 ? length : -1;
            }
            catch (Exception e) when (e is SocketException or IOException)
            {
                Dispose();
                return -1;
            }
        }

        private static int ContentLength(string head)
        {
            const string key = "\r\nContent-Length:";
            var at = head.IndexOf(key, StringComparison.OrdinalIgnoreCase);
            if (at < 0)
            {
                return -1;
            }
            var end = head.IndexOf('\r', at + key.Length);
            return int.TryParse(head.AsSpan(at + key.Length, (end < 0 ? head.Length : end) - at - key.Length).Trim(), CultureInfo.InvariantCulture, out var n) ? n : -1;
        }

        public void Dispose()
        {
            _socket?.Dispose();
            _socket = null;
        }
    }
}
