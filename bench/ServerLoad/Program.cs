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
        usage: ServerLoad run --config-server DLL --root DIR [--clients 64] [--requests 200000] [--processes 4] [--rounds 9] [--attack-requests 1500000] [--out FILE]
               ServerLoad bare --urls URL --root DIR
               ServerLoad client CONNECTIONS   (then commands on standard input)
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
            case "client" when args.Length == 2:
                return LoadClient.Run(int.Parse(args[1], CultureInfo.InvariantCulture));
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

/// <summary>Starts the two servers and the client processes, runs the scenarios and writes the table.</summary>
internal sealed class Runner(Dictionary<string, string> options)
{
    private readonly string _self = typeof(Program).Assembly.Location;
    private readonly string _work = Path.Combine(Path.GetTempPath(), "plumfield-serverload-" + Environment.ProcessId);
    private readonly List<string> _rows = new();
    private long _configRequests = 1; // the first request that finds it up

    private int Int(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    public async Task<int> Run()
    {
        var configDll = Path.GetFullPath(options["--config-server"]);
        var root = Path.GetFullPath(options["--root"]);
        var clients = Int("--clients", 64);
        var requests = Int("--requests", 200_000);
        var processes = Int("--processes", 4);
        var rounds = Int("--rounds", 9);
        var attackRequests = Int("--attack-requests", 1_500_000);
        Directory.CreateDirectory(_work);

        var configPort = FreePort();
        var barePort = FreePort();
        var configLog = Path.Combine(_work, "config-server.log");
        using var config = Server(configLog, configDll, "--urls", $"http://127.0.0.1:{configPort}", "--root", root);
        using var bare = Server(Path.Combine(_work, "bare.log"), _self, "bare", "--urls", $"http://127.0.0.1:{barePort}", "--root", root);
        var configUrl = $"http://127.0.0.1:{configPort}/GSrvrsControl/";
        var bareUrl = $"http://127.0.0.1:{barePort}/GSrvrsControl/";
        await WaitUp(configPort);
        await WaitUp(barePort);

        using var group = new ClientGroup(_self, processes, clients);
        using var doubled = new ClientGroup(_self, processes * 2, clients);
        Console.WriteLine($"machine: {Environment.ProcessorCount} processors, load {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine($"{clients} clients in {processes} processes (and {processes * 2} for the check); {requests} requests a slice, {rounds} rounds; {attackRequests} under attack");
        Console.WriteLine();

        // Warm-up, not counted: both servers take each kind of request from both groups until their code is compiled.
        foreach (var url in new[] { bareUrl, configUrl })
        {
            foreach (var kind in new[] { "post", "get", "mix" })
            {
                await group.Warm(url, kind);
                await doubled.Warm(url, kind);
                if (url == configUrl)
                {
                    _configRequests += (long)LoadClient.WarmUpPerConnection * (clients / processes * processes + clients / (processes * 2) * processes * 2);
                }
            }
            await Slice(group, url == configUrl ? config : bare, url, "post", requests * 2, attack: false);
            if (url == configUrl)
            {
                _configRequests += requests * 2 / processes * processes;
            }
        }

        // Short slices, bare and config server in turn (the order swapped every round), so that the machine's
        // other load falls on both alike; each pair of slices gives one ratio, and the medians are reported.
        var scenarios = new (string Name, string Kind, ClientGroup Group)[]
        {
            ("post", "post", group),
            ("picture", "get", group),
            ("post, twice the client processes", "post", doubled),
        };
        var all = new Dictionary<string, List<Result>>();
        var ratios = scenarios.ToDictionary(static s => s.Name, static _ => new List<double>());
        var check = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var (name, kind, clientGroup) in scenarios)
            {
                var pair = new Dictionary<string, Result>();
                foreach (var (who, server, url) in round % 2 == 0
                    ? new[] { ("bare", bare, bareUrl), ("config server", config, configUrl) }
                    : new[] { ("config server", config, configUrl), ("bare", bare, bareUrl) })
                {
                    var result = await Slice(clientGroup, server, url, kind, requests, attack: false);
                    pair[who] = result;
                    (all.TryGetValue(who + " " + name, out var list) ? list : all[who + " " + name] = new List<Result>()).Add(result with { Name = who + " " + name, Processes = clientGroup.Processes });
                    if (server == config)
                    {
                        _configRequests += requests / clientGroup.Processes * clientGroup.Processes;
                    }
                }
                ratios[name].Add(pair["config server"].PerSecond / pair["bare"].PerSecond);
            }
            check.Add(all["bare post, twice the client processes"][^1].PerSecond / all["bare post"][^1].PerSecond);
        }

        _rows.Add("| scenario | client processes | answers/s | p50 ms | p90 ms | p99 ms | p99.9 ms | max ms | errors | server peak RSS MB | server CPU cores | server CPU µs/answer | client CPU cores |");
        _rows.Add("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (name, list) in all)
        {
            // The slice with the median answers a second stands for the scenario; errors are all the slices'.
            var median = list.OrderBy(static r => r.PerSecond).ElementAt(list.Count / 2);
            _rows.Add(median.Row(list.Sum(static r => r.Errors), list.Max(static r => r.PeakMb)));
        }
        var attacked = await Slice(group, config, configUrl, "mix", attackRequests, attack: true);
        _configRequests += attackRequests / processes * processes + attacked.AttackPosts;
        _rows.Add((attacked with { Name = "config server post+picture, 6 oversized posts/s", Processes = processes }).Row(attacked.Errors, attacked.PeakMb));
        var whole = config.PeakRss();
        foreach (var row in _rows)
        {
            Console.WriteLine(row);
        }
        Console.WriteLine();

        static string Ratios(List<double> list) => string.Join(" ", list.Select(static r => r.ToString("0.00", CultureInfo.InvariantCulture)));
        var p99 = (string name) => Median(all[name].Select(static r => r.P99));
        // Request lines start with their time; the server's first line says where it listens.
        var lines = File.ReadLines(configLog).Count(static l => l.Length > 4 && char.IsAsciiDigit(l[0]) && l[4] == '-');
        var summary = new[]
        {
            $"config server / bare answers a second, median of {rounds} paired slices: post {Median(ratios["post"]):0.00} x, picture {Median(ratios["picture"]):0.00} x, post with twice the client processes {Median(ratios["post, twice the client processes"]):0.00} x (goal >= 0.90)",
            $"  each pair: post {Ratios(ratios["post"])}; picture {Ratios(ratios["picture"])}",
            $"config server p99, median over the slices: post {p99("config server post"):0.00} ms, picture {p99("config server picture"):0.00} ms (goal < 5); bare: post {p99("bare post"):0.00} ms, picture {p99("bare picture"):0.00} ms",
            $"server CPU per answer, medians: post {Median(all["config server post"].Select(static r => r.CpuPerAnswer)):0.0} µs (bare {Median(all["bare post"].Select(static r => r.CpuPerAnswer)):0.0}), picture {Median(all["config server picture"].Select(static r => r.CpuPerAnswer)):0.0} µs (bare {Median(all["bare picture"].Select(static r => r.CpuPerAnswer)):0.0})",
            $"under attack: p99 {attacked.P99:0.00} ms (goal < 20), errors {attacked.Errors} (goal 0), peak RSS {attacked.PeakMb:0} MB (goal < 300); {attacked.AttackLine}",
            $"client check: twice the client processes on the bare endpoint change answers/s by {(Median(check) - 1) * 100:+0;-0} % (median of the rounds; each: {Ratios(check)})",
            $"config server: peak RSS over the whole run {whole / 1024.0 / 1024:0} MB; {lines} request lines in its log for {_configRequests} requests sent",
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

    private async Task<Result> Slice(ClientGroup clients, ServerProcess server, string url, string kind, int requests, bool attack)
    {
        Process? attacker = null;
        if (attack)
        {
            attacker = Start(_self, "attack", url, "6");
            await Task.Delay(1500);
        }
        server.ResetPeak();
        var cpu0 = server.CpuSeconds();
        var (first, last, errors, clientCpuMs, latencies) = await clients.Go(url, kind, requests, _work);
        var cpu1 = server.CpuSeconds();
        var peak = server.Peak;
        var attackLine = "";
        var posts = 0;
        if (attacker is not null)
        {
            attacker.StandardInput.Close();
            attackLine = await attacker.StandardOutput.ReadLineAsync() ?? "";
            await attacker.WaitForExitAsync();
            attacker.Dispose();
            posts = attackLine.Split(' ') is ["attack", var count, ..] ? int.Parse(count, CultureInfo.InvariantCulture) : 0;
        }
        var seconds = (last - first) / (double)Stopwatch.Frequency;
        return new Result("", 0, latencies, latencies.Length / seconds, errors, peak / 1024.0 / 1024, (cpu1 - cpu0) / seconds, (cpu1 - cpu0) * 1e6 / latencies.Length,
            clientCpuMs / 1000 / seconds, attackLine, posts);
    }

    private sealed record Result(string Name, int Processes, int[] Latencies, double PerSecond, long Errors, double PeakMb, double ServerCores, double CpuPerAnswer,
        double ClientCores, string AttackLine, int AttackPosts)
    {
        private double At(double q) => Latencies[Math.Min(Latencies.Length - 1, (int)(q * Latencies.Length))] / 1000.0;

        public double P99 => At(0.99);

        public string Row(long errors, double peakMb) =>
            $"| {Name} | {Processes} | {PerSecond:0} | {At(0.5):0.00} | {At(0.9):0.00} | {At(0.99):0.00} | {At(0.999):0.00} | {Latencies[^1] / 1000.0:0.0} | {errors} | {peakMb:0} | {ServerCores:0.0} | {CpuPerAnswer:0.0} | {ClientCores:0.0} |";
    }

    private static ServerProcess Server(string log, string dll, params string[] args)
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
        return new ServerProcess(Process.Start(info)!);
    }

    internal static Process Start(string dll, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true };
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

/// <summary>Client processes kept for the whole run, their connections open from one slice to the next.</summary>
internal sealed class ClientGroup : IDisposable
{
    private readonly List<Process> _children = new();

    public ClientGroup(string self, int processes, int clients)
    {
        Processes = processes;
        for (var i = 0; i < processes; i++)
        {
            _children.Add(Runner.Start(self, "client", (clients / processes).ToString(CultureInfo.InvariantCulture)));
        }
    }

    public int Processes { get; }

    public async Task Warm(string url, string kind)
    {
        foreach (var child in _children)
        {
            await child.StandardInput.WriteLineAsync($"warm {url} {kind}");
            await child.StandardInput.FlushAsync();
        }
        foreach (var child in _children)
        {
            var ready = await child.StandardOutput.ReadLineAsync();
            if (ready != "ready")
            {
                throw new InvalidOperationException("a client did not warm up: " + ready);
            }
        }
    }

    public async Task<(long First, long Last, long Errors, double ClientCpuMs, int[] Latencies)> Go(string url, string kind, int requests, string work)
    {
        var files = _children.Select(_ => Path.Combine(work, $"lat-{Guid.NewGuid():N}.bin")).ToArray();
        for (var i = 0; i < _children.Count; i++)
        {
            await _children[i].StandardInput.WriteLineAsync($"go {url} {kind} {requests / _children.Count} {files[i]}");
            await _children[i].StandardInput.FlushAsync();
        }
        long first = long.MaxValue, last = 0, errors = 0;
        double cpu = 0;
        foreach (var child in _children)
        {
            var done = (await child.StandardOutput.ReadLineAsync())?.Split(' ') ?? [];
            if (done is not ["done", _, _, _, _, _])
            {
                throw new InvalidOperationException("a client failed: " + string.Join(' ', done));
            }
            first = Math.Min(first, long.Parse(done[1], CultureInfo.InvariantCulture));
            last = Math.Max(last, long.Parse(done[2], CultureInfo.InvariantCulture));
            errors += long.Parse(done[3], CultureInfo.InvariantCulture);
            cpu += double.Parse(done[5], CultureInfo.InvariantCulture);
        }
        var latencies = new List<int>(requests);
        foreach (var file in files)
        {
            var raw = await File.ReadAllBytesAsync(file);
            var part = new int[raw.Length / 4];
            Buffer.BlockCopy(raw, 0, part, 0, raw.Length);
            latencies.AddRange(part);
            File.Delete(file);
        }
        var sorted = latencies.ToArray();
        Array.Sort(sorted);
        return (first, last, errors, cpu, sorted);
    }

    public void Dispose()
    {
        foreach (var child in _children)
        {
            try
            {
                child.StandardInput.Close();
                child.WaitForExit(5000);
            }
            catch (IOException)
            {
            }
            child.Dispose();
        }
    }
}

/// <summary>A server process with its resident memory sampled every 10 ms.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly Thread _sampler;
    private volatile bool _stop;
    private long _peak;

    public ServerProcess(Process process)
    {
        _process = process;
        _sampler = new Thread(Sample) { IsBackground = true };
        _sampler.Start();
    }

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
