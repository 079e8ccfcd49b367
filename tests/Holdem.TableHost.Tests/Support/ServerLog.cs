/*
 * Keeps recent log lines in one static queue, so every provider instance and every logger it
 * creates writes to the same history. Each accepted entry is appended and then the oldest are
 * dropped beyond the limit, while a reader joins whatever is held at that moment.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Holdem.TableHost.Tests.Support;

/// <summary>The embedded server's last log lines (its table host's included), for the message of a test that timed out.</summary>
internal sealed class ServerLog : ILoggerProvider
{
    private const int Kept = 60;
    private static readonly ConcurrentQueue<string> lines = new();

    public static string Recent => string.Join('\n', lines);

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Information from category "Holdem.X" passes; Debug, or anything from a category starting
        /// with "Microsoft", is dropped so it cannot push out useful lines.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information && !category.StartsWith("Microsoft", StringComparison.Ordinal);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            lines.Enqueue($"{DateTime.UtcNow:HH:mm:ss.fff} {logLevel} {category}: {formatter(state, exception)}{(exception is null ? "" : " " + exception.Message)}");
            while (lines.Count > Kept) lines.TryDequeue(out _);
        }
    }
}
