namespace Holdem.Game.Multiplayer;

/// <summary>
/// Where a table's money is settled when its host is not a player's device: the table host of a
/// server-dealt table sets one on its runtime, and the server behind it pays the final winner from
/// the lobby's stakes or gives them back. A table with no payout set asks the backend's reward call
/// from the host's device instead.
/// </summary>
public interface ITablePayout
{
    /// <summary>The table has its final winner: the lobby player whose seat holds every chip.</summary>
    void PayFinalWinner(LobbyPlayerRecord winner);

    /// <summary>The table ended without a final winner (a player left, or the table never filled).</summary>
    void EndWithoutWinner(string reason);
}
