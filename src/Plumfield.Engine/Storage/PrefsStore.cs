using System.Globalization;
using Microsoft.Data.Sqlite;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Storage;

/// <summary>
/// The SQLite file behind <see cref="PlayerPrefs"/>: one table of typed values in WAL mode, written only
/// through prepared statements, guarded by an exclusive lock file so one game owns a data folder.
/// </summary>
internal sealed class PrefsStore : IDisposable
{
    public const string FileName = "save.db";
    public const string LockFileName = "plumfield.lock";

    /// <summary>The save format's version, stored as the file's user_version; a test reads it from a committed save.</summary>
    internal const int SchemaVersion = 1;
    private const string CreateSql =
        "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL CHECK (type BETWEEN 1 AND 3), value ANY) STRICT, WITHOUT ROWID;";

    // Extensions SQLite puts next to a database; moved together with a damaged file.
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private readonly FileStream _lock;
    private readonly FileStream? _saveLock;
    private readonly SqliteConnection _conn;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _syncFull;
    private readonly SqliteCommand _syncNormal;
    private readonly SqliteCommand _checkpoint;
    private bool _fullSync = true;
    private bool _undurable;
    private bool _failing;

    private PrefsStore(string path, FileStream lockFile, FileStream? saveLock, SqliteConnection conn)
    {
        DatabasePath = path;
        _lock = lockFile;
        _saveLock = saveLock;
        _conn = conn;

        _upsert = Prepare("INSERT INTO prefs(key, type, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;");
        _upsertKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsertType = _upsert.Parameters.Add("$t", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$v" });
        _delete = Prepare("DELETE FROM prefs WHERE key = $k;");
        _deleteKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _deleteAll = Prepare("DELETE FROM prefs;");
        _syncFull = Prepare("PRAGMA synchronous = FULL;");
        _syncNormal = Prepare("PRAGMA synchronous = NORMAL;");
        _checkpoint = Prepare("PRAGMA wal_checkpoint(PASSIVE);");
        _syncFull.ExecuteNonQuery();
    }

    public string DatabasePath { get; }

    /// <summary>Why the last commit failed, while commits fail; null while they succeed.</summary>
    public string? FailingReason { get; private set; }

    /// <summary>
    /// Locks the folder and its save, opens (or recovers) the save and loads every value into
    /// <paramref name="into"/>. Returns null when no save can be written this session (<paramref name="unsaved"/>
    /// says why); the values then live in memory only, loaded from the save when it can at least be read.
    /// <paramref name="movedTo"/> names where a damaged save was moved.
    /// </summary>
    /// <remarks>
    /// <paramref name="canRetry"/> is true when a later <see cref="Reopen"/> may write the values held in memory
    /// over the file: there was no save, an empty one, or one that was read in full (not a newer format).
    /// </remarks>
    public static PrefsStore? Open(string dataDir, Dictionary<string, PrefEntry> into, out string? unsaved, out string? movedTo, out bool canRetry)
    {
        unsaved = null;
        movedTo = null;
        canRetry = false;
        string dir = Path.GetFullPath(dataDir);
        string path = Path.Combine(dir, FileName);
        FileStream lockFile;
        try
        {
            Directory.CreateDirectory(dir);
            lockFile = new FileStream(Path.Combine(dir, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new SaveInUseException(dir, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (IsDiskFull(e))
            {
                unsaved = DiskFullReason(dir);
                Debug.LogError($"The disk holding {dir} is full ({e.Message}); progress is saved once space is freed.");
            }
            else
            {
                unsaved = $"the data folder {dir} cannot be written";
                Debug.LogError($"The data folder {dir} cannot be written ({e.Message}); progress will not be saved this session.");
            }
            canRetry = LoadReadOnly(path, into);
            return null;
        }

        FileStream? saveLock = null;
        try
        {
            saveLock = LockSave(path, dir);
            var conn = OpenValid(path, into, out string? damage);
            if (conn is null)
            {
                saveLock?.Dispose();
                string moved = MoveAside(path);
                movedTo = moved;
                Debug.LogError($"The save file {path} is damaged ({damage}); it was moved to {moved} and the game starts with a fresh save.");
                into.Clear();
                saveLock = LockSave(path, dir);
                conn = OpenValid(path, into, out damage) ?? throw new InvalidOperationException($"A fresh save could not be created: {damage}");
            }
            return new PrefsStore(path, lockFile, saveLock, conn);
        }
        catch (SaveInUseException)
        {
            lockFile.Dispose();
            throw;
        }
        catch (NewerSaveException e)
        {
            // Writing it with this build's format could lose what the newer one stored: play it, keep it untouched.
            saveLock?.Dispose();
            lockFile.Dispose();
            unsaved = $"the save was written by a newer version of Plumfield (format {e.Version.ToString(CultureInfo.InvariantCulture)})";
            Debug.LogError($"The save file {path} has format {e.Version.ToString(CultureInfo.InvariantCulture)}, newer than this build's {SchemaVersion.ToString(CultureInfo.InvariantCulture)}; it is played without saving.");
            LoadReadOnly(path, into);
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            saveLock?.Dispose();
            lockFile.Dispose();
            into.Clear();
            if (IsDiskFull(e))
            {
                unsaved = DiskFullReason(dir);
                Debug.LogError($"The save file {path} cannot be opened: the disk is full ({e.Message}); progress is saved once space is freed.");
            }
            else if (CanWriteIn(dir))
            {
                unsaved = $"the save file {path} cannot be opened";
                Debug.LogError($"The save file {path} cannot be opened ({e.Message}); progress will not be saved this session.");
            }
            else
            {
                unsaved = $"the data folder {dir} cannot be written";
                Debug.LogError($"The data folder {dir} cannot be written ({e.Message}); progress will not be saved this session.");
            }
            canRetry = LoadReadOnly(path, into);
            return null;
        }
    }

    /// <summary>
    /// Opens the save again after <see cref="Open"/> could not (a full disk, a folder not writable at start),
    /// without loading it: the caller writes what it holds over it. Null, quietly, while it still cannot.
    /// </summary>
    public static PrefsStore? Reopen(string dataDir)
    {
        string dir = Path.GetFullPath(dataDir);
        string path = Path.Combine(dir, FileName);
        FileStream? lockFile = null;
        FileStream? saveLock = null;
        SqliteConnection? conn = null;
        try
        {
            lockFile = new FileStream(Path.Combine(dir, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            saveLock = LockSave(path, dir);
            conn = OpenValid(path, new Dictionary<string, PrefEntry>(), out _);
            if (conn is not null)
            {
                return new PrefsStore(path, lockFile, saveLock, conn);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException
            or SaveInUseException or NewerSaveException)
        {
            conn?.Dispose();
        }
        saveLock?.Dispose();
        lockFile?.Dispose();
        return null;
    }

    /// <summary>The disk ran out of space (SQLite's SQLITE_FULL, ENOSPC, Windows' disk-full errors).</summary>
    internal static bool IsDiskFull(Exception e) => e switch
    {
        SqliteException s => s.SqliteErrorCode == SQLitePCL.raw.SQLITE_FULL,
        IOException io => io.HResult is 28 or unchecked((int)0x80070070) or unchecked((int)0x80070027),
        _ => false,
    };

    private static string DiskFullReason(string dir) => $"the disk holding {dir} is full; saving resumes once space is freed";

    /// <summary>
    /// An exclusive OS lock on the save file itself, so that removing the lock file does not let a second
    /// copy in. SQLite's own locks are of another kind and are not disturbed. Windows already refuses a
    /// second open of the lock file and forbids deleting it while open, so the save is not locked there.
    /// </summary>
    private static FileStream? LockSave(string path, string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new SaveInUseException(dir, e);
        }
    }

    // The save's journal files are made next to it: a folder that takes no new file cannot hold an open save.
    private static bool CanWriteIn(string dir)
    {
        string probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Loads what a save that cannot be written holds, when it can be read; leaves the values empty otherwise.
    /// True when nothing held in the file is missing from the values: it was read, or there was no save or an empty one.
    /// </summary>
    private static bool LoadReadOnly(string path, Dictionary<string, PrefEntry> into)
    {
        into.Clear();
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            return true;
        }
        // A save in WAL mode needs its index file to be read; in a folder that cannot be written it is read as it
        // stands on disk instead.
        foreach (string source in new[] { path, new Uri(path).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var conn = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = source,
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                    DefaultTimeout = 1,
                }.ToString());
                conn.Open();
                Load(conn, into);
                return true;
            }
            catch (SqliteException)
            {
                into.Clear();
            }
        }
        Debug.LogError($"The save file {path} cannot be read either; the game starts from a fresh state that will not be saved.");
        return false;
    }

    /// <summary>Writes the changed keys in one transaction; false (logged once per failure run) when it failed.</summary>
    public bool Write(Dictionary<string, PrefEntry> values, HashSet<string> dirty, bool clearAll, bool durable)
    {
        try
        {
            SetSync(durable);
            using (var tx = _conn.BeginTransaction())
            {
                _upsert.Transaction = tx;
                _delete.Transaction = tx;
                _deleteAll.Transaction = tx;
                if (clearAll)
                {
                    _deleteAll.ExecuteNonQuery();
                }
                foreach (string key in dirty)
                {
                    if (values.TryGetValue(key, out var e))
                    {
                        _upsertKey.Value = key;
                        _upsertType.Value = (int)e.Type;
                        _upsertValue.Value = e.Type switch
                        {
                            PrefType.Int => e.Int,
                            // SQLite has no NaN: it is kept as NULL and loaded back as NaN.
                            PrefType.Float when double.IsNaN(e.Real) => DBNull.Value,
                            PrefType.Float => e.Real,
                            _ => e.TextValue,
                        };
                        _upsert.ExecuteNonQuery();
                    }
                    else if (!clearAll)
                    {
                        _deleteKey.Value = key;
                        _delete.ExecuteNonQuery();
                    }
                }
                tx.Commit();
            }
            _undurable = !durable;
            if (_failing)
            {
                _failing = false;
                FailingReason = null;
                Debug.Log($"The save file {DatabasePath} is being written again.");
            }
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            if (!_failing)
            {
                _failing = true;
                FailingReason = IsDiskFull(e) ? DiskFullReason(Path.GetDirectoryName(DatabasePath)!) : $"the save file {DatabasePath} cannot be written";
                Debug.LogError($"Could not write the save file {DatabasePath} ({e.Message}); will retry.");
            }
            return false;
        }
    }

    /// <summary>Makes earlier timed (not yet synced) commits survive a power loss.</summary>
    public void MakeDurable()
    {
        if (!_undurable)
        {
            return;
        }
        try
        {
            SetSync(full: true);
            _checkpoint.ExecuteNonQuery();
            _undurable = false;
        }
        catch (SqliteException e)
        {
            Debug.LogError($"Could not sync the save file {DatabasePath} ({e.Message}).");
        }
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _syncFull.Dispose();
        _syncNormal.Dispose();
        _checkpoint.Dispose();
        _conn.Dispose();
        _saveLock?.Dispose();
        _lock.Dispose();
    }

    private SqliteCommand Prepare(string sql)
    {
        var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.Prepare();
        return cmd;
    }

    private void SetSync(bool full)
    {
        if (_fullSync == full)
        {
            return;
        }
        (full ? _syncFull : _syncNormal).ExecuteNonQuery();
        _fullSync = full;
    }

    /// <summary>
    /// Opens the save, checks it and loads it; null with the reason when the file is damaged or is not a
    /// save. Other failures (permissions, disk) throw: the file is left where it is.
    /// </summary>
    private static SqliteConnection? OpenValid(string path, Dictionary<string, PrefEntry> into, out string? damage)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            conn.Open();
            damage = Check(conn);
            if (damage is null)
            {
                Load(conn, into);
                return conn;
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT)
        {
            damage = e.Message;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
        conn.Dispose();
        return null;
    }

    /// <summary>Verifies integrity and the table (creating it in an empty file), then switches to WAL.</summary>
    private static string? Check(SqliteConnection conn)
    {
        string integrity = Convert.ToString(Scalar(conn, "PRAGMA integrity_check(1);"), CultureInfo.InvariantCulture) ?? "";
        if (integrity != "ok")
        {
            // Keep the log to one line.
            integrity = string.Join(' ', integrity.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            return "integrity check failed: " + (integrity.Length > 160 ? integrity[..160] + "..." : integrity);
        }

        long objects = (long)Scalar(conn, "SELECT count(*) FROM sqlite_schema WHERE name NOT LIKE 'sqlite_%';")!;
        if (objects == 0)
        {
            Scalar(conn, "PRAGMA journal_mode = WAL;");
            using var tx = conn.BeginTransaction();
            using (var create = conn.CreateCommand())
            {
                create.Transaction = tx;
                create.CommandText = CreateSql + $"PRAGMA user_version = {SchemaVersion};";
                create.ExecuteNonQuery();
            }
            tx.Commit();
            return null;
        }

        var columns = new List<string>();
        using (var info = conn.CreateCommand())
        {
            info.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs') ORDER BY cid;";
            using var r = info.ExecuteReader();
            while (r.Read())
            {
                columns.Add($"{r.GetString(0)} {r.GetString(1)} {r.GetInt64(2)}");
            }
        }
        if (string.Join(", ", columns) != "key TEXT 1, type INTEGER 0, value ANY 0")
        {
            return "not a Plumfield save";
        }
        long version = (long)Scalar(conn, "PRAGMA user_version;")!;
        if (version > SchemaVersion)
        {
            throw new NewerSaveException(version);
        }
        Scalar(conn, "PRAGMA journal_mode = WAL;");
        if (version < SchemaVersion)
        {
            Scalar(conn, $"PRAGMA user_version = {SchemaVersion};");
        }
        return null;
    }

    private static void Load(SqliteConnection conn, Dictionary<string, PrefEntry> into)
    {
        into.Clear();
        int skipped = 0;
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            object value = r.GetValue(2);
            PrefEntry? entry = (PrefType)r.GetInt64(1) switch
            {
                PrefType.Int when value is long l && l is >= int.MinValue and <= int.MaxValue => PrefEntry.OfInt((int)l),
                PrefType.Float when value is double d => PrefEntry.OfFloat(d),
                PrefType.Float when value is DBNull => PrefEntry.OfFloat(double.NaN),
                PrefType.String when value is string s => PrefEntry.OfString(s),
                _ => null,
            };
            if (entry is { } e)
            {
                into[key] = e;
            }
            else
            {
                skipped++;
            }
        }
        if (skipped > 0)
        {
            Debug.LogWarning($"Skipped {skipped} unreadable value(s) in the save file.");
        }
    }

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>Renames the file (and its journal files) with a timestamp; returns the new name.</summary>
    private static string MoveAside(string path)
    {
        SqliteConnection.ClearAllPools();
        string stamp = Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target) || Companions.Any(c => File.Exists(target + c)); n++)
        {
            target = $"{path}.damaged-{stamp}-{n}";
        }
        File.Move(path, target);
        foreach (string c in Companions)
        {
            if (File.Exists(path + c))
            {
                File.Move(path + c, target + c);
            }
        }
        return target;
    }

    /// <summary>The lock is held by someone else (flock EWOULDBLOCK on Linux/macOS, sharing/lock violation on Windows).</summary>
    private static bool IsSharingViolation(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}

/// <summary>The save's format is newer than this build knows.</summary>
internal sealed class NewerSaveException(long version) : Exception($"save format {version}")
{
    public long Version { get; } = version;
}
