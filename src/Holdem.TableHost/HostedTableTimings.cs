namespace Holdem.TableHost;

/// <summary>The pace of a dealt table and how long it waits for its players.</summary>
public sealed record HostedTableTimings
{
    /// <summary>The length of one frame of the table's runtime (the real clock moves the game on).</summary>
    public TimeSpan Frame { get; init; } = TimeSpan.FromMilliseconds(20);

    /// <summary>How long the table waits for every player to be at it before it ends without a winner.</summary>
    public TimeSpan StartTimeout { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>How long the table stays up after its final winner, for the players to see it, unless they all leave first.</summary>
    public TimeSpan WinnerLinger { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>How long a started table plays on with no player connected before it ends and gives every stake back (real time).</summary>
    public TimeSpan AbandonedAfter { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>How often the host reports its tables and their frames' lateness to the server.</summary>
    public TimeSpan LoadReport { get; init; } = TimeSpan.FromSeconds(5);
}
