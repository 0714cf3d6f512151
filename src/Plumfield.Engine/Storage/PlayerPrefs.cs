using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Storage;

/// <summary>
/// The key-value preference store: int, float and string values kept in memory (floats in 64 bits, so
/// <see cref="GetDouble"/> reads a value written by <see cref="SetFloat"/> and the other way round), committed to the
/// backing store on Save, scene change, focus loss, quit and at least once a second while dirty.
/// Without an attached store (plain tests) values stay in memory only. Main thread only.
/// </summary>
public static class PlayerPrefs
{
    private static readonly Dictionary<string, PrefEntry> Values = new();
    private static readonly HashSet<string> Dirty = new();
    private static readonly long Origin = Stopwatch.GetTimestamp();

    private static PrefsStore? _store;
    private static string? _unsaved;
    private static string? _retryDir;
    private static TimeSpan _lastRetry;
    private static bool _clearAll;
    private static TimeSpan _dirtySince;

    /// <summary>Longest time a change waits in memory before a timed commit.</summary>
    internal static TimeSpan CommitInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Monotonic real time since start-up.</summary>
    internal static readonly Func<TimeSpan> StopwatchTime = static () => Stopwatch.GetElapsedTime(Origin);

    /// <summary>Time between attempts to open a save that could not be opened at attach (a full disk).</summary>
    internal static TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Real time used for timed commits (not the game clock, which tests stop).</summary>
    internal static Func<TimeSpan> RealTime { get; set; } = StopwatchTime;

    /// <summary>Keys (plus one for a pending DeleteAll) waiting for the next commit.</summary>
    internal static int DirtyCount => Dirty.Count + (_clearAll ? 1 : 0);

    /// <summary>Keys written or deleted by the last successful commit (a DeleteAll counts as one).</summary>
    internal static int LastCommitCount { get; private set; }

    /// <summary>
    /// Why progress is not being saved (the data folder or the save cannot be written), or null while it is
    /// or while no data folder was attached.
    /// </summary>
    public static string? notSavedReason => _store is { } store ? store.FailingReason : _unsaved;

    /// <summary>Where the last attach moved a damaged save before starting a fresh one, or null.</summary>
    public static string? damagedSaveMovedTo { get; private set; }

    /// <summary>The open save file, or null when values live in memory only.</summary>
    internal static string? StorePath => _store?.DatabasePath;

    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.TryGetValue(key, out var e) && e.Type == PrefType.Int ? e.Int : defaultValue;
    }

    /// <summary>
    /// The int under the key; a stored value outside <paramref name="min"/> to <paramref name="max"/> (one the game
    /// never writes) is stored back as the nearest one in range, with one error line naming <paramref name="what"/>.
    /// </summary>
    public static int GetIntInRange(string key, int defaultValue, int min, int max, string what)
    {
        int value = GetInt(key, defaultValue);
        if (value >= min && value <= max)
        {
            return value;
        }
        int sound = Math.Clamp(value, min, Math.Max(min, max));
        Debug.LogError(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Saved {what} {value} under \"{key}\" is out of range; using {sound}"));
        SetInt(key, sound);
        return sound;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.TryGetValue(key, out var e) && e.Type == PrefType.Float ? (float)e.Real : defaultValue;
    }

    /// <summary>A float value at full 64-bit precision.</summary>
    public static double GetDouble(string key, double defaultValue = 0d)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.TryGetValue(key, out var e) && e.Type == PrefType.Float ? e.Real : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(Values, key);
        if (Unsafe.IsNullRef(ref slot) || slot.Type != PrefType.String)
        {
            return defaultValue;
        }
        if (slot.Text is null)
        {
            // A moment is put into words once, when it is first read.
            slot = PrefEntry.OfString(slot.TextValue);
        }
        return slot.Text!;
    }

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(Values, key, out bool exists);
        if (exists && slot.Type == PrefType.Int && slot.Int == value)
        {
            return;
        }
        slot = PrefEntry.OfInt(value);
        MarkDirty(key);
    }

    public static void SetFloat(string key, float value) => SetDouble(key, value);

    /// <summary>Stores a float value at full 64-bit precision.</summary>
    public static void SetDouble(string key, double value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(Values, key, out bool exists);
        // Bitwise so that NaN stays unchanged and -0 differs from 0.
        if (exists && slot.Type == PrefType.Float && BitConverter.DoubleToInt64Bits(slot.Real) == BitConverter.DoubleToInt64Bits(value))
        {
            return;
        }
        slot = PrefEntry.OfFloat(value);
        MarkDirty(key);
    }

    /// <summary>Stores a string; null is stored as the empty string.</summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(Values, key, out bool exists);
        if (exists && slot.Type == PrefType.String && slot.TextEquals(value))
        {
            return;
        }
        slot = PrefEntry.OfString(value);
        MarkDirty(key);
    }

    /// <summary>
    /// Stores a moment as the string of its round-trip form ("o"), made only when the value is read or saved:
    /// a time noted every second costs no string until then.
    /// </summary>
    internal static void SetMoment(string key, DateTime moment)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(Values, key, out bool exists);
        if (exists && slot.Type == PrefType.String && slot.SameMoment(moment))
        {
            return;
        }
        slot = PrefEntry.OfMoment(moment);
        MarkDirty(key);
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.Remove(key))
        {
            MarkDirty(key);
        }
    }

    public static void DeleteAll()
    {
        if (Values.Count == 0 && Dirty.Count == 0)
        {
            return;
        }
        bool wasDirty = DirtyCount > 0;
        Values.Clear();
        Dirty.Clear();
        _clearAll = true;
        if (!wasDirty)
        {
            _dirtySince = RealTime();
        }
    }

    /// <summary>Deletes every key for which <paramref name="keep"/> is false.</summary>
    public static void DeleteAllExcept(Func<string, bool> keep)
    {
        ArgumentNullException.ThrowIfNull(keep);
        foreach (string key in Values.Keys.Where(k => !keep(k)).ToList())
        {
            DeleteKey(key);
        }
    }

    /// <summary>Commits every change now, durably.</summary>
    public static void Save() => Commit(durable: true);

    /// <summary>
    /// Opens the save in a data folder (taking its single-instance lock) and loads it into memory,
    /// replacing what was held. A damaged save is moved aside and the game starts from a clean one.
    /// </summary>
    /// <exception cref="SaveInUseException">Another running copy of the game holds the folder.</exception>
    public static void Attach(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Detach();
        _store = PrefsStore.Open(dataDir, Values, out _unsaved, out string? movedTo, out bool canRetry);
        damagedSaveMovedTo = movedTo;
        // A save that could not be opened (a full disk) is tried again while the game runs.
        _retryDir = _store is null && canRetry ? dataDir : null;
        _lastRetry = RealTime();
    }

    /// <summary>Commits durably and closes the save.</summary>
    public static void Detach()
    {
        try
        {
            if (_store is null && _retryDir is not null)
            {
                TryReopen();
            }
            Commit(durable: true);
        }
        finally
        {
            _store?.Dispose();
            _store = null;
            _unsaved = null;
            _retryDir = null;
            damagedSaveMovedTo = null;
            Values.Clear();
            Dirty.Clear();
            _clearAll = false;
        }
    }

    /// <summary>Commits changed keys in one transaction; durable commits survive power loss.</summary>
    internal static void Commit(bool durable)
    {
        if (_store is null && (_retryDir is null || RealTime() - _lastRetry < RetryInterval || !TryReopen()))
        {
            // Memory only; a save being retried is written in full once it opens.
            Dirty.Clear();
            _clearAll = false;
            return;
        }
        var store = _store!;
        if (DirtyCount == 0)
        {
            if (durable)
            {
                store.MakeDurable();
            }
            return;
        }
        if (store.Write(Values, Dirty, _clearAll, durable))
        {
            LastCommitCount = DirtyCount;
            Dirty.Clear();
            _clearAll = false;
        }
        else
        {
            // Keep the changes and retry after another interval rather than every frame.
            _dirtySince = RealTime();
        }
    }

    /// <summary>Called once a frame: commits when something is dirty and the interval has passed.</summary>
    internal static void Tick()
    {
        if (_store is null && _retryDir is not null && RealTime() - _lastRetry >= RetryInterval)
        {
            Commit(durable: true);
        }
        else if (_store is not null && DirtyCount > 0 && RealTime() - _dirtySince >= CommitInterval)
        {
            Commit(durable: false);
        }
    }

    // Opens the save that could not be opened at attach; on success every value held is written over it.
    private static bool TryReopen()
    {
        _lastRetry = RealTime();
        if (PrefsStore.Reopen(_retryDir!) is not { } store)
        {
            return false;
        }
        _store = store;
        _retryDir = null;
        _unsaved = null;
        Dirty.Clear();
        Dirty.UnionWith(Values.Keys);
        _clearAll = true;
        _dirtySince = RealTime();
        Debug.Log($"The save file {store.DatabasePath} can be written now; progress is saved again.");
        return true;
    }

    private static void MarkDirty(string key)
    {
        if (Dirty.Count == 0 && !_clearAll)
        {
            _dirtySince = RealTime();
        }
        Dirty.Add(key);
    }
}

internal enum PrefType : byte
{
    None = 0,
    Int = 1,
    Float = 2,
    String = 3,
}

internal readonly struct PrefEntry
{
    // The longest round-trip form of a moment ("o"): 33 characters.
    private const int MomentLength = 40;

    private readonly DateTime _moment;

    private PrefEntry(PrefType type, int i, double real, string? text, DateTime moment = default)
    {
        Type = type;
        Int = i;
        Real = real;
        Text = text;
        _moment = moment;
    }

    public PrefType Type { get; }
    public int Int { get; }

    /// <summary>A float value, held (and stored) in 64 bits.</summary>
    public double Real { get; }
    /// <summary>A string value as held; null for a moment not yet put into words (see <see cref="TextValue"/>).</summary>
    public string? Text { get; }

    /// <summary>A string value, a moment's made now.</summary>
    public string TextValue => Text ?? _moment.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>The string value is this text (a moment compared in its words, without making them).</summary>
    public bool TextEquals(string value)
    {
        if (Text is not null)
        {
            return string.Equals(Text, value, StringComparison.Ordinal);
        }
        Span<char> words = stackalloc char[MomentLength];
        return _moment.TryFormat(words, out int n, "o", CultureInfo.InvariantCulture) && value.AsSpan().SequenceEqual(words[..n]);
    }

    /// <summary>The string value is the round-trip form of this moment.</summary>
    public bool SameMoment(DateTime moment)
    {
        if (Text is null)
        {
            return _moment.Ticks == moment.Ticks && _moment.Kind == moment.Kind;
        }
        Span<char> words = stackalloc char[MomentLength];
        return moment.TryFormat(words, out int n, "o", CultureInfo.InvariantCulture) && Text.AsSpan().SequenceEqual(words[..n]);
    }

    public static PrefEntry OfInt(int value) => new(PrefType.Int, value, 0d, null);

    public static PrefEntry OfFloat(double value) => new(PrefType.Float, 0, value, null);

    public static PrefEntry OfString(string value) => new(PrefType.String, 0, 0d, value);

    public static PrefEntry OfMoment(DateTime moment) => new(PrefType.String, 0, 0d, null, moment);
}
