namespace Holdem.Engine.Logging;

/// <param name="Time">Game time of the runtime when the entry was written.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, double Time);
