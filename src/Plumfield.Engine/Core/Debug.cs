namespace Plumfield.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine's log: the console, a log file in the data folder, and listeners.</summary>
public static class Debug
{
    private static StreamWriter? _file;
    private static readonly object Gate = new();

    /// <summary>Raised for every line, after it is written.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Whether lines go to the console (tests turn it off).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void OpenLogFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseLogFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    private static void Write(LogLevel level, string text)
    {
        string prefix = level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR ",
            _ => "",
        };
        lock (Gate)
        {
            if (ToConsole)
            {
                (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(prefix + text);
            }
            _file?.WriteLine($"{Clock.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{text}");
        }
        MessageLogged?.Invoke(level, text);
    }
}
