namespace Plumfield.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log: a log file in the data folder (every line, rotated at about <see cref="MaxLogFileBytes"/>),
/// the console (warnings and errors a player or operator should act on; everything when
/// <see cref="Verbose"/>), and listeners. Logging never throws: a log file that cannot be written is
/// dropped with one line on the console.
/// </summary>
public static class Debug
{
    /// <summary>Size at which the log file is moved to its ".1" copy and started afresh.</summary>
    public const long MaxLogFileBytes = 1024 * 1024;

    private static StreamWriter? _file;
    private static string? _filePath;
    private static long _fileBytes;
    private static readonly object Gate = new();

    /// <summary>Raised for every line, after it is written.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Whether lines go to the console (tests turn it off).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Also print information and diagnostic lines on the console.</summary>
    public static bool Verbose { get; set; }

    /// <summary>The open log file, or null.</summary>
    public static string? LogFilePath
    {
        get
        {
            lock (Gate)
            {
                return _filePath;
            }
        }
    }

    /// <summary>Appends to the log file at <paramref name="path"/>; false (with one console line) when it cannot be written.</summary>
    public static bool OpenLogFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path) && new FileInfo(path).Length >= MaxLogFileBytes)
                {
                    File.Move(path, path + ".1", overwrite: true);
                }
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _fileBytes = stream.Length;
                _file = new StreamWriter(stream) { AutoFlush = true };
                _filePath = path;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                CloseFile();
                ConsoleLine(LogLevel.Warning, $"WARN The log file {path} cannot be written ({e.Message}); logging to the console only.");
                return false;
            }
        }
    }

    public static void CloseLogFile()
    {
        lock (Gate)
        {
            CloseFile();
        }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null", diagnostic: false);

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null", diagnostic: false);

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null", diagnostic: false);

    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString(), diagnostic: false);

    /// <summary>
    /// A trace line the game writes at error level (the board's load traces, the screen stack's reports):
    /// kept with its level in the log file and for listeners, on the console only when verbose.
    /// </summary>
    public static void LogDiagnostic(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null", diagnostic: true);

    private static void Write(LogLevel level, string text, bool diagnostic)
    {
        string prefix = level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR ",
            _ => "",
        };
        var shown = LogText.Contained(text);
        lock (Gate)
        {
            if (ToConsole && (Verbose || (!diagnostic && level != LogLevel.Info)))
            {
                ConsoleLine(level, prefix + shown);
            }
            if (_file is not null)
            {
                WriteFileLine($"{Clock.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{shown}");
            }
        }
        try
        {
            MessageLogged?.Invoke(level, text);
        }
        catch (Exception)
        {
            // A listener's failure must not reach the code that logged.
        }
    }

    private static void WriteFileLine(string line)
    {
        try
        {
            if (_fileBytes >= MaxLogFileBytes && _filePath is { } path)
            {
                _file!.Dispose();
                _file = null;
                File.Move(path, path + ".1", overwrite: true);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                _fileBytes = 0;
            }
            _file!.WriteLine(line);
            _fileBytes += line.Length + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            string? path = _filePath;
            CloseFile();
            ConsoleLine(LogLevel.Warning, $"WARN The log file {path} cannot be written any more ({e.Message}); logging to the console only.");
        }
    }

    private static void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
        _file = null;
        _filePath = null;
        _fileBytes = 0;
    }

    private static void ConsoleLine(LogLevel level, string line)
    {
        if (!ToConsole)
        {
            return;
        }
        try
        {
            (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }
}
