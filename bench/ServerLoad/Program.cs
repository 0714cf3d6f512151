using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Plumfield.Bench.ServerLoad;

/// <summary>
/// The configuration server under load against a bare minimal endpoint, in one run. <c>run</c> starts both
/// servers and the client processes (this program in its other modes) and prints a table; see the README.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: ServerLoad run --config-server DLL --root DIR [--clients 64] [--requests 400000] [--processes 4] [--attack-requests 1500000] [--rounds 3] [--out FILE]
               ServerLoad bare --urls URL --root DIR
               ServerLoad client BASEURL post|get|mix CONNECTIONS REQUESTS LATENCYFILE
               ServerLoad attack BASEURL PERSECOND
        """;

    public static async Task<int> Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var options = Options(args.Skip(1).ToArray());
        switch (args[0])
        {
            case "bare":
                var root = options["--root"];
                return BareServer.Run(options["--urls"], Path.Combine(root, "com.tallowick.plumfield.xml"), Path.Combine(root, "PromoImages", "orchard-dash-banner.png"));
            case "client" when args.Length == 6:
                return LoadClient.Run(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture), args[5]);
            case "attack" when args.Length == 3:
                return await Attack.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
            case "run":
                return await new Runner(options).Run();
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    private static Dictionary<string, string> Options(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            options[args[i]] = args[i + 1];
        }
        return options;
    }
}

/// <summary>Starts the two servers, runs the scenarios one after another and writes the table.</summary>
internal sealed class Runner(Dictionary<string, string> options)
{
    private readonly string _self = typeof(Program).Assembly.Location;
    private readonly string _work = Path.Combine(Path.GetTempPath(), "plumfield-serverload-" + Environment.ProcessId);
    private readonly List<string> _rows = new();
    private long _configRequests = 1; // the first request that finds it up

    private int Int(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

    public async Task<int> Run()
    {
        var configDll = Path.GetFullPath(options["--config-server"]);
        var root = Path.GetFullPath(options["--root"]);
        var clients = Int("--clients", 64);
        var requests = Int("--requests", 400_000);
        var processes = Int("--processes", 4);
        var attackRequests = Int("--attack-requests", 1_500_000);
        Directory.CreateDirectory(_work);

        var configPort = FreePort();
        var barePort = FreePort();
        var configLog = Path.Combine(_work, "config-server.log");
        using var config = Server("config server", configLog, configDll, "--urls", $"http://127.0.0.1:{configPort}", "--root", root);
        using var bare = Server("bare endpoint", Path.Combine(_work, "bare.log"), _self, "bare", "--urls", $"http://127.0.0.1:{barePort}", "--root", root);
        var configUrl = $"http://127.0.0.1:{configPort}/GSrvrsControl/";
        var bareUrl = $"http://127.0.0.1:{barePort}/GSrvrsControl/";
        await WaitUp(configPort);
        await WaitUp(barePort);

        Console.WriteLine($"machine: {Environment.ProcessorCount} processors, load {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine($"{clients} clients in {processes} processes; {requests} requests a scenario, {attackRequests} under attack");
        Console.WriteLine();
        _rows.Add("| scenario | client processes | answers/s | p50 ms | p90 ms | p99 ms | p99.9 ms | max ms | errors | server peak RSS MB | server CPU cores | server CPU µs/answer | client CPU cores |");
        _rows.Add("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        Console.WriteLine(_rows[0]);
        Console.WriteLine(_rows[1]);

        // Warm-up, not counted: both servers take each kind of request until their code is fully compiled.
        foreach (var (server, url) in new[] { (bare, bareUrl), (config, configUrl) })
        {
            foreach (var kind in new[] { "post", "get" })
            {
                await Scenario("warm-up", server, url, kind, processes, clients, requests / 2, attack: false, shown: false);
                if (server == config)
                {
                    _configRequests += requests / 2 / processes * processes + clients * LoadClient.WarmUpPerConnection;
                }
            }
        }
        // The scenarios in rounds, bare and config server in turn, so that the machine's other load falls on both;
        // each row is the round with the median answers a second.
        var rounds = Int("--rounds", 3);
        var all = new Dictionary<string, List<Result>>();
        var ratios = new List<string>();
        var postRatios = new List<double>();
        var pictureRatios = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var (name, server, url, kind, p) in new[]
            {
                ("bare post", bare, bareUrl, "post", processes),
                ("config server post", config, configUrl, "post", processes),
                ("bare picture", bare, bareUrl, "get", processes),
                ("config server picture", config, configUrl, "get", processes),
                ("bare post, twice the client processes", bare, bareUrl, "post", processes * 2),
                ("config server post, twice the client processes", config, configUrl, "post", processes * 2),
            })
            {
                var result = await Scenario(name, server, url, kind, p, clients, requests, attack: false, shown: false);
                (all.TryGetValue(name, out var list) ? list : all[name] = new List<Result>()).Add(result);
                if (server == config)
                {
                    _configRequests += requests / p * p + clients / p * p * LoadClient.WarmUpPerConnection;
                }
            }
            postRatios.Add(all["config server post"][^1].PerSecond / all["bare post"][^1].PerSecond);
            pictureRatios.Add(all["config server picture"][^1].PerSecond / all["bare picture"][^1].PerSecond);
            ratios.Add($"{postRatios[^1]:0.00}/{pictureRatios[^1]:0.00}");
        }
        var results = new Dictionary<string, Result>();
        foreach (var (name, list) in all)
        {
            var median = list.OrderBy(static r => r.PerSecond).ElementAt(list.Count / 2);
            results[name] = median;
            _rows.Add(median.Row);
            Console.WriteLine(median.Row);
        }
        var attacked = await Scenario("config server post+picture, 6 oversized posts/s", config, configUrl, "mix", processes, clients, attackRequests, attack: true);
        _configRequests += attackRequests / processes * processes + clients / processes * processes * LoadClient.WarmUpPerConnection + attacked.AttackPosts;
        var whole = config.PeakRss();

        Console.WriteLine();
        // Each round's config server figure against the bare endpoint's figure of the same round, the median of those.
        var postRatio = postRatios.Order().ElementAt(postRatios.Count / 2);
        var pictureRatio = pictureRatios.Order().ElementAt(pictureRatios.Count / 2);
        var lines = File.ReadLines(configLog).Count();
        var summary = new[]
        {
            $"config server / bare, median of the rounds: post {postRatio:0.00} x, picture {pictureRatio:0.00} x (goal >= 0.90); p99 post {results["config server post"].P99:0.00} ms, picture {results["config server picture"].P99:0.00} ms (goal < 5)",
            $"config server / bare in each round (post/picture): {string.Join(", ", ratios)}",
            $"under attack: p99 {attacked.P99:0.00} ms (goal < 20), errors {attacked.Errors} (goal 0), peak RSS {attacked.PeakMb:0} MB (goal < 300); {attacked.AttackLine}",
            $"client check: twice the client processes change answers/s by {Change(results["bare post"], results["bare post, twice the client processes"])} (bare) and {Change(results["config server post"], results["config server post, twice the client processes"])} (config server)",
            $"config server: peak RSS over the whole run {whole / 1024.0 / 1024:0} MB; {lines} log lines written for {_configRequests} requests",
            $"load after the run: {File.ReadAllText("/proc/loadavg").Trim()}",
        };
        foreach (var line in summary)
        {
            Console.WriteLine(line);
        }
        if (options.TryGetValue("--out", out var output))
        {
            File.WriteAllLines(output, _rows.Concat([""]).Concat(summary));
        }
        try
        {
            Directory.Delete(_work, true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    private static string Change(Result one, Result two) => $"{(two.PerSecond / one.PerSecond - 1) * 100:+0;-0} %";

    private async Task<Result> Scenario(string name, ServerProcess server, string url, string kind, int processes, int clients, int requests, bool attack, bool shown = true)
    {
        var perProcess = clients / processes;
        var perRequests = requests / processes;
        var children = new List<(Process Process, string File)>();
        for (var i = 0; i < processes; i++)
        {
            var file = Path.Combine(_work, $"lat-{children.Count}-{Guid.NewGuid():N}.bin");
            var child = Start(_self, "client", url, kind, perProcess.ToString(CultureInfo.InvariantCulture), perRequests.ToString(CultureInfo.InvariantCulture), file);
            children.Add((child, file));
        }
        foreach (var (child, _) in children)
        {
            var ready = await child.StandardOutput.ReadLineAsync();
            if (ready != "ready")
            {
                throw new InvalidOperationException($"a client did not start: {ready} {await child.StandardError.ReadToEndAsync()}");
            }
        }
        Process? attacker = null;
        if (attack)
        {
            attacker = Start(_self, "attack", url, "6");
            await Task.Delay(1500);
        }
        server.ResetPeak();
        var cpu0 = server.CpuSeconds();
        foreach (var (child, _) in children)
        {
            await child.StandardInput.WriteLineAsync("go");
            await child.StandardInput.FlushAsync();
        }
        long first = long.MaxValue, last = 0, errors = 0;
        double clientCpuMs = 0;
        foreach (var (child, _) in children)
        {
            var done = (await child.StandardOutput.ReadLineAsync())?.Split(' ') ?? [];
            if (done is not ["done", _, _, _, _, _])
            {
                throw new InvalidOperationException("a client failed: " + string.Join(' ', done) + await child.StandardError.ReadToEndAsync());
            }
            first = Math.Min(first, long.Parse(done[1], CultureInfo.InvariantCulture));
            last = Math.Max(last, long.Parse(done[2], CultureInfo.InvariantCulture));
            errors += long.Parse(done[3], CultureInfo.InvariantCulture);
            clientCpuMs += double.Parse(done[5], CultureInfo.InvariantCulture);
            await child.WaitForExitAsync();
        }
        var cpu1 = server.CpuSeconds();
        var peak = server.Peak;
        var attackLine = "";
        if (attacker is not null)
        {
            attacker.StandardInput.Close();
            attackLine = await attacker.StandardOutput.ReadLineAsync() ?? "";
            await attacker.WaitForExitAsync();
            attacker.Dispose();
        }
        var latencies = new List<int>(requests);
        foreach (var (child, file) in children)
        {
            var raw = await File.ReadAllBytesAsync(file);
            var part = new int[raw.Length / 4];
            Buffer.BlockCopy(raw, 0, part, 0, raw.Length);
            latencies.AddRange(part);
            File.Delete(file);
            child.Dispose();
        }
        latencies.Sort();
        var seconds = (last - first) / (double)Stopwatch.Frequency;
        double At(double q) => latencies[Math.Min(latencies.Count - 1, (int)(q * latencies.Count))] / 1000.0;
        var row = $"| {name} | {processes} | {latencies.Count / seconds:0} | {At(0.5):0.00} | {At(0.9):0.00} | {At(0.99):0.00} | {At(0.999):0.00} | {latencies[^1] / 1000.0:0.0} | {errors} | {peak / 1024.0 / 1024:0} | {(cpu1 - cpu0) / seconds:0.0} | {(cpu1 - cpu0) * 1e6 / latencies.Count:0.0} | {clientCpuMs / 1000 / seconds:0.0} |";
        var posts = attackLine.Split(' ') is ["attack", var count, ..] ? int.Parse(count, CultureInfo.InvariantCulture) : 0;
        var result = new Result(latencies.Count / seconds, latencies.Count == 0 ? 0 : latencies[(int)(0.99 * latencies.Count)] / 1000.0, errors, peak / 1024.0 / 1024, attackLine, posts, row);
        if (shown)
        {
            _rows.Add(row);
            Console.WriteLine(row);
        }
        return result;
    }

    private sealed record Result(double PerSecond, double P99, long Errors, double PeakMb, string AttackLine, int AttackPosts, string Row);

    private ServerProcess Server(string name, string log, string dll, params string[] args)
    {
        // The server's request log goes to a file through the shell, as it would on a host.
        var info = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("exec dotnet \"$@\" > \"$LOGFILE\" 2>&1");
        info.ArgumentList.Add("sh");
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["LOGFILE"] = log;
        return new ServerProcess(name, Process.Start(info)!);
    }

    private static Process Start(string dll, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return Process.Start(info)!;
    }

    private static async Task WaitUp(int port)
    {
        using var http = new HttpClient();
        for (var i = 0; i < 200; i++)
        {
            try
            {
                await http.GetAsync($"http://127.0.0.1:{port}/");
                return;
            }
            catch (HttpRequestException)
            {
                await Task.Delay(50);
            }
        }
        throw new InvalidOperationException($"no server on port {port}");
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}

/// <summary>A server process with its resident memory sampled every 10 ms.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly Thread _sampler;
    private volatile bool _stop;
    private long _peak;

    public ServerProcess(string name, Process process)
    {
        Name = name;
        _process = process;
        _sampler = new Thread(Sample) { IsBackground = true };
        _sampler.Start();
    }

    public string Name { get; }

    /// <summary>Largest resident set seen since the last reset, in bytes.</summary>
    public long Peak => Interlocked.Read(ref _peak);

    public void ResetPeak() => Interlocked.Exchange(ref _peak, 0);

    /// <summary>The kernel's own high-water mark of the resident set over the process's life, in bytes.</summary>
    public long PeakRss() => Status("VmHWM:");

    /// <summary>User and system CPU seconds used so far.</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private long Status(string key)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            {
                if (line.StartsWith(key, StringComparison.Ordinal))
                {
                    return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }

    private void Sample()
    {
        while (!_stop)
        {
            var rss = Status("VmRSS:");
            long seen;
            while (rss > (seen = Interlocked.Read(ref _peak)) && Interlocked.CompareExchange(ref _peak, rss, seen) != seen)
            {
            }
            Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        _stop = true;
        try
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
