namespace Holdem.Engine.Logging;

/// <summary>
/// Static access to the current runtime's log. Outside any runtime (command-line tools) entries go
/// to one process-wide log that writes to standard error.
/// </summary>
public static class Log
{
    private static readonly GameLog ProcessFallback = new() { Sink = e => Console.Error.WriteLine($"[{e.Level}] {e.Message}") };

    public static GameLog Current => Runtime.Current?.Log ?? ProcessFallback;

    public static void Info(string message) => Current.Info(message);
    public static void Warning(string message) => Current.Warning(message);
    public static void Error(string message) => Current.Error(message);
}
