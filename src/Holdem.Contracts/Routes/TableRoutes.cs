namespace Holdem.Contracts;

/// <summary>The server-dealt tables' paths a player's device calls.</summary>
public static class TableRoutes
{
    /// <summary>The signed-in player's running table (<see cref="RunningTableResponse"/>), or 204 when it has none.</summary>
    public const string Running = "/tables/running";

    /// <summary>The signed-in player's newest table, running or ended (<see cref="PlayerTableResponse"/>), or 204 when it has none.</summary>
    public const string Latest = "/tables/latest";
}
