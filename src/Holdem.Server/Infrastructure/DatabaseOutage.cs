using System.Globalization;

namespace Holdem.Server.Infrastructure;

/// <summary>
/// The database being away, as the log tells it: once when it goes (the first call that finds it
/// away) and once when it is back, however many calls fail in between. A fault that is not the
/// database being away is left to its caller to log.
/// </summary>
public sealed class DatabaseOutage(TimeProvider clock, ILogger<DatabaseOutage> log)
{
    private readonly Lock gate = new();
    private DateTimeOffset? since;
    private long failures;

    /// <summary>Whether the database is away now, as far as the calls have found.</summary>
    public bool IsAway
    {
        get
        {
            lock (gate) return since is not null;
        }
    }

    /// <summary>True when <paramref name="e"/> is the database being away (logged only at the outage's start); false for any other fault.</summary>
    public bool Failed(Exception e)
    {
        if (!DatabaseFaults.IsUnavailable(e)) return false;
        lock (gate)
        {
            failures++;
            if (since is not null) return true;
            since = clock.GetUtcNow();
        }
        log.LogError("The database is not answering ({Fault}); calls that need it are answered 503 and the server's own work waits for it",
            e.GetBaseException().Message);
        return true;
    }

    /// <summary>A call reached the database: an outage, if there was one, is over.</summary>
    public void Answered()
    {
        DateTimeOffset started;
        long failed;
        lock (gate)
        {
            if (since is not { } at) return;
            started = at;
            failed = failures;
            since = null;
            failures = 0;
        }
        log.LogWarning("The database is answering again after {Seconds} s; {Failures} calls failed meanwhile",
            (clock.GetUtcNow() - started).TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture), failed);
    }
}
