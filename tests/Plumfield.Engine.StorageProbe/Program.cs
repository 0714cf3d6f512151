using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;


// A second process for the save tests: writes in a loop until killed or signalled, or holds the save.
// Protocol: one word per stdout line followed by a number ("committed 12", "final 40", "locked").
Debug.ToConsole = false;
string mode = args[0];
string dir = args[1];
return mode switch
{
    "write" => Write(dir, TimeSpan.FromMilliseconds(int.Parse(args[2]))),
    "signal" => Signal(dir),
    "hold" => Hold(dir),
    "early-signal" => EarlySignal(dir),
    _ => 2,
};

static HeadlessHost Host(string dir) => new(new HostOptions { DataDir = dir, LogToFile = false });

// Every iteration writes the next counter to "a", "b" and the filler keys; a timed commit reports it.
static int Write(string dir, TimeSpan interval)
{
    PlayerPrefs.CommitInterval = interval;
    using var host = Host(dir);
    int n = PlayerPrefs.GetInt("a");
    while (true)
    {
        n++;
        PlayerPrefs.SetInt("a", n);
        for (int i = 0; i < Probe.Fillers; i++)
        {
            PlayerPrefs.SetString("k" + i, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        PlayerPrefs.SetInt("b", n);
        host.StepFrames(1);
        if (PlayerPrefs.DirtyCount == 0)
        {
            Console.WriteLine($"committed {n}");
        }
    }
}

// Writes without timed commits until a termination signal, then quits through the host.
static int Signal(string dir)
{
    PlayerPrefs.CommitInterval = TimeSpan.FromDays(1);
    var quit = new ManualResetEventSlim();
    using var signals = ShutdownSignals.Register(quit.Set);
    var host = Host(dir);
    int n = 0;
    while (!quit.IsSet)
    {
        n++;
        PlayerPrefs.SetInt("a", n);
        PlayerPrefs.SetInt("b", n);
        host.StepFrames(1);
        if (n == 1)
        {
            Console.WriteLine("ready 1");
        }
        Thread.Sleep(1);
    }
    host.Dispose();
    Console.WriteLine($"final {n}");
    return 0;
}

// Registers for signals, waits for a line on stdin (the parent signals meanwhile), then starts a host the way the
// game does: the signal that came before the engine started still ends the loop, through the final commit.
static int EarlySignal(string dir)
{
    using var signals = ShutdownSignals.Register(() => Application.Quit());
    Console.WriteLine($"registered {Environment.ProcessId}");
    Console.In.ReadLine();
    int frames;
    using (var host = Host(dir))
    {
        PlayerPrefs.SetInt("started", 1);
        int before = Time.frameCount;
        host.StepFrames(100);
        frames = Time.frameCount - before;
    }
    Console.WriteLine($"frames {frames}");
    return 0;
}

// Holds the save until stdin closes.
static int Hold(string dir)
{
    try
    {
        PlayerPrefs.Attach(dir);
    }
    catch (SaveInUseException e)
    {
        Console.WriteLine("in-use " + e.Message);
        return 3;
    }
    Console.WriteLine("locked 1");
    Console.In.ReadToEnd();
    PlayerPrefs.Detach();
    return 0;
}

internal static class Probe
{
    public const int Fillers = 100;
}
