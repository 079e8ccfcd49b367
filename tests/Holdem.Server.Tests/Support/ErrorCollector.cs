using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Holdem.Server.Tests.Support;

/// <summary>Keeps the server's logs: errors so that a failing test can say what went wrong inside,
/// everything so that tests can check what never reaches a log.</summary>
public sealed class ErrorCollector : ILoggerProvider
{
    public ConcurrentQueue<string> Errors { get; } = new();

    public ConcurrentQueue<string> All { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(ErrorCollector owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var line = $"{category}: {formatter(state, exception)} {state} {exception}";
            owner.All.Enqueue(line);
            if (logLevel >= LogLevel.Error)
                owner.Errors.Enqueue(line);
        }
    }
}
