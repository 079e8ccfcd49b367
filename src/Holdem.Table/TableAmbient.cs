using System.Security.Cryptography;

namespace Holdem.Table;

/// <summary>Level of a line the table's rules write to their host's log.</summary>
public enum TableLogLevel
{
    Information,
    Warning,
    Error,
}

/// <summary>
/// Where the table's rules find their host's shared random generator and log. A host (the game's
/// runtime, a server process) wires both once at start; until then draws come from the operating
/// system's cryptographic source and lines go to standard error.
/// </summary>
public static class TableAmbient
{
    private static Func<ulong> nextRandom = SecureDraw;
    private static Action<TableLogLevel, string> log = (level, message) => Console.Error.WriteLine($"[{level}] {message}");

    /// <summary>64 random bits from the host's shared generator.</summary>
    public static Func<ulong> NextRandom
    {
        get => nextRandom;
        set => nextRandom = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Writes one line to the host's log.</summary>
    public static Action<TableLogLevel, string> Log
    {
        get => log;
        set => log = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal static void Warning(string message) => log(TableLogLevel.Warning, message);

    internal static void Error(string message) => log(TableLogLevel.Error, message);

    private static ulong SecureDraw()
    {
        Span<byte> b = stackalloc byte[8];
        RandomNumberGenerator.Fill(b);
        return BitConverter.ToUInt64(b);
    }
}
