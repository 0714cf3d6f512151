using Microsoft.Extensions.Logging;

namespace Plumfield.ConfigServer;

/// <summary>
/// Gives a log line to the requests Kestrel refuses before they reach the server (a request line or header
/// block past its cap, a malformed request): it listens to Kestrel's bad-request events only. A body the
/// server already refused with its own line (<see cref="Answered"/>) is not logged again.
/// </summary>
internal sealed class RefusedRequestLog(Func<string, ValueTask> write, Func<string, string> oneLine) : ILoggerProvider
{
    public const string Category = "Microsoft.AspNetCore.Server.Kestrel.BadRequests";

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> Refused = new(StringComparer.Ordinal);

    /// <summary>The server logged a 413 on this connection itself; Kestrel's report of the same body is dropped.</summary>
    public static void Answered(string connectionId)
    {
        if (Refused.Count > 10_000)
        {
            Refused.Clear();
        }
        Refused.TryAdd(connectionId, 0);
    }

    public ILogger CreateLogger(string categoryName) => categoryName == Category ? new Listener(write, oneLine) : NoLogger.Instance;

    public void Dispose()
    {
    }

    private sealed class Listener(Func<string, ValueTask> write, Func<string, string> oneLine) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (exception is not Microsoft.AspNetCore.Http.BadHttpRequestException refused)
            {
                return;
            }
            var connection = state is IReadOnlyList<KeyValuePair<string, object?>> fields
                ? fields.FirstOrDefault(static f => f.Key == "ConnectionId").Value as string
                : null;
            if (refused.StatusCode == 413 && connection is not null && Refused.TryRemove(connection, out _))
            {
                return;
            }
            _ = write(ConfigServer.RefusedLine(refused.StatusCode, oneLine(refused.Message)));
        }
    }

    private sealed class NoLogger : ILogger
    {
        public static readonly NoLogger Instance = new();

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => false;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
        }
    }
}
