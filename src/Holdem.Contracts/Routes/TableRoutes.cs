namespace Holdem.Contracts;

/// <summary>The calls about tables the server deals that a player's game makes.</summary>
public static class TableRoutes
{
    /// <summary>Starts the dealt Spin &amp; Go table of the caller's newest paid Spin &amp; Go buy-in.</summary>
    public const string SpinAndGoStart = "/spin-and-go/start";
}
