namespace Holdem.Contracts;

/// <summary>The calls about tables the server deals that a player's game makes.</summary>
public static class TableRoutes
{
    /// <summary>Starts the dealt Spin &amp; Go table of the caller's newest paid Spin &amp; Go buy-in.</summary>
    public const string SpinAndGoStart = "/spin-and-go/start";

    /// <summary>The signed-in player's running table (<see cref="RunningTableResponse"/>), or 204 when it has none.</summary>
    public const string Running = "/tables/running";

    /// <summary>The signed-in player's newest table, running or ended (<see cref="PlayerTableResponse"/>), or 204 when it has none.</summary>
    public const string Latest = "/tables/latest";
}
