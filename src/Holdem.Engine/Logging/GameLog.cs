namespace Holdem.Engine.Logging;

/// <summary>
/// One runtime's log. Entries are kept (the most recent <see cref="Capacity"/>) so tests can read
/// them back, and passed to an optional sink (the desktop writes them to standard error).
/// </summary>
public sealed class GameLog
{
    private readonly List<LogEntry> entries = new();
    private readonly object gate = new();
    private readonly Func<double> clock;

    public GameLog(Func<double>? clock = null) => this.clock = clock ?? (() => 0);

    public int Capacity { get; set; } = 10_000;

    /// <summary>Receives every entry as it is written.</summary>
    public Action<LogEntry>? Sink { get; set; }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, clock());
        lock (gate)
        {
            entries.Add(entry);
            if (entries.Count > Capacity) entries.RemoveRange(0, entries.Count - Capacity);
        }
        Sink?.Invoke(entry);
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (gate) return entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}
