using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Holdem.Server.Tests.Support;

/// <summary>Keeps the server's error logs so that a failing test can say what went wrong inside.</summary>
public sealed class ErrorCollector : ILoggerProvider
{
    public ConcurrentQueue<string> Errors { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(ErrorCollector owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
                owner.Errors.Enqueue($"{category}: {formatter(state, exception)} {exception}");
        }
    }
}
