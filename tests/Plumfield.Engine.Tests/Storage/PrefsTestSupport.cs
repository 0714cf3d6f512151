/*
 * Gives a storage test its own SQLite folder and captures what the engine logs meanwhile. The
 * constructor detaches PlayerPrefs and subscribes to the log; Dispose unsubscribes, detaches again
 * and puts the process-wide prefs settings and clock back. Stored and IntegrityCheck look at the
 * save file through unpooled connections from OpenRaw.
 */
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Tests.Storage;

/// <summary>A data folder named after the test, deleted afterwards; resets the static prefs around it.</summary>
public sealed class TempDataDir : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the clock from before the
    /// test could replace it.
    /// </summary>
    private readonly IClock _clock = Clock.Source;

    public TempDataDir([CallerMemberName] string name = "")
    {
        PlayerPrefs.Detach();
        // The random suffix keeps the cases of one theory, which share a member name, in separate
        // folders.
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
        // Pooled connections hold the save file open, which on Windows would make the delete below
        // fail.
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

    /// <summary>
    /// The caller must dispose the connection. Read-only mode throws when the save file does not
    /// exist; the other mode creates it.
    /// </summary>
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
