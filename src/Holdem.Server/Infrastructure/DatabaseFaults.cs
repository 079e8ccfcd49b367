using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Holdem.Server.Infrastructure;

/// <summary>Tells a database that is away for a moment (stopped, restarting, out of connections) from a real fault.</summary>
public static class DatabaseFaults
{
    /// <summary>The seconds a client is told to wait before trying again while the database is away.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);

    public static bool IsUnavailable(Exception? e)
    {
        for (var depth = 0; e is not null && depth < 10; depth++, e = e.InnerException)
        {
            switch (e)
            {
                case PostgresException pg:
                    // Shutting down, starting up, too many connections, a lost connection.
                    if (pg.SqlState is "57P01" or "57P02" or "57P03" or "53300" or "53000" || pg.SqlState.StartsWith("08", StringComparison.Ordinal))
                        return true;
                    break;
                case NpgsqlException { IsTransient: true }:
                case SocketException:
                case TimeoutException:
                    return true;
                // Two callers on one connection: a fault of the server's own code.
                case NpgsqlOperationInProgressException:
                    break;
                // The driver's own side of a connection that broke in the middle of a call: its reads
                // fall out of step with the server's messages, or it trips over a null reference of
                // its own. The connection is lost under the call, not a fault of the call, and the
                // driver drops it.
                case NpgsqlException:
                case NullReferenceException when IsRaisedInDriver(e):
                    return true;
                // Busy past the wait, cannot open the file, disk I/O error.
                case SqliteException sq when sq.SqliteErrorCode is 5 or 10 or 14:
                    return true;
            }
        }
        return false;
    }

    private static bool IsRaisedInDriver(Exception e) =>
        e.TargetSite?.DeclaringType?.Namespace is { } space && (space == "Npgsql" || space.StartsWith("Npgsql.", StringComparison.Ordinal));
}
