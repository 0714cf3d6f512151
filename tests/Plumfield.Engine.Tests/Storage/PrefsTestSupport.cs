using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Plumfield.Engine.Tests.Storage;

/// <summary>A data folder named after the test, deleted afterwards; resets the static prefs around it.</summary>
public sealed class TempDataDir : IDisposable
{
    private readonly IClock _clock = Clock.Source;

    public TempDataDir([CallerMemberName] string name = "")
    {
        PlayerPrefs.Detach();
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "plumfield-tests", $"{name}-{Guid.NewGuid().ToString("N")[..8]}");
        Directory.CreateDirectory(Path);
        Debug.ToConsole = false;
        Debug.MessageLogged += OnLog;
    }

    public string Path { get; }

    public string SavePath => System.IO.Path.Combine(Path, "save.db");

    public List<(LogLevel Level, string Text)> Log { get; } = new();

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        PlayerPrefs.Detach();
        PlayerPrefs.CommitInterval = TimeSpan.FromSeconds(1);
        PlayerPrefs.RealTime = PlayerPrefs.StopwatchTime;
        Clock.Source = _clock;
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>What the save file holds now, read through a separate connection.</summary>
    public Dictionary<string, object> Stored()
    {
        var rows = new Dictionary<string, object>();
        using var conn = OpenRaw(readOnly: true);
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            rows[r.GetString(0)] = r.GetValue(1);
        }
        return rows;
    }

    public string IntegrityCheck()
    {
        using var conn = OpenRaw(readOnly: false);
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return (string)cmd.ExecuteScalar()!;
    }

    public SqliteConnection OpenRaw(bool readOnly)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = SavePath,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        conn.Open();
        return conn;
    }

    private void OnLog(LogLevel level, string text)
    {
        lock (Log)
        {
            Log.Add((level, text));
        }
    }
}

/// <summary>The storage probe in a child process; its stdout lines are "word number".</summary>
public sealed class ProbeProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly BlockingCollection<string> _lines = new();

    public ProbeProcess(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(System.IO.Path.Combine(AppContext.BaseDirectory, "Plumfield.Engine.StorageProbe.dll"));
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        Process = new Process { StartInfo = psi };
        Process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                _lines.CompleteAdding();
                return;
            }
            if (e.Data.StartsWith("committed ", StringComparison.Ordinal))
            {
                Volatile.Write(ref _lastCommitted, int.Parse(e.Data["committed ".Length..], System.Globalization.CultureInfo.InvariantCulture));
                Interlocked.Increment(ref _commits);
            }
            _lines.Add(e.Data);
        };
        Process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (Errors)
                {
                    Errors.Add(e.Data);
                }
            }
        };
        Process.Start();
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    private int _commits;
    private int _lastCommitted;

    public Process Process { get; }

    public List<string> Errors { get; } = new();

    /// <summary>Highest counter the child reported as committed.</summary>
    public int LastCommitted => Volatile.Read(ref _lastCommitted);

    public int Commits => Volatile.Read(ref _commits);

    /// <summary>The rest of the first line starting with the word, skipping others.</summary>
    public string WaitFor(string word)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (_lines.TryTake(out string? line, deadline - DateTime.UtcNow))
        {
            if (line.StartsWith(word + " ", StringComparison.Ordinal))
            {
                return line[(word.Length + 1)..];
            }
        }
        throw new TimeoutException($"The probe never said '{word}'. Errors: {string.Join('\n', Errors)}");
    }

    public void WaitForCommits(int count)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (Commits < count)
        {
            if (DateTime.UtcNow > deadline || Process.HasExited)
            {
                throw new TimeoutException($"The probe committed {Commits} times. Errors: {string.Join('\n', Errors)}");
            }
            Thread.Sleep(5);
        }
    }

    public int WaitForExit()
    {
        if (!Process.WaitForExit(Patience))
        {
            throw new TimeoutException("The probe did not exit");
        }
        Process.WaitForExit();
        return Process.ExitCode;
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
        }
        Process.Dispose();
        _lines.Dispose();
    }
}
