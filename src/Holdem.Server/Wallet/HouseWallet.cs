namespace Holdem.Server.Wallet;

/// <summary>
/// One sub-account of the house wallet. The house balance is the sum of every row: each change goes
/// to the row of its player (player id modulo the number of sub-accounts), so buy-ins and rewards of
/// different players do not queue on one row. A row may go below zero, since a prize is always paid.
/// </summary>
public sealed class HouseWallet
{
    /// <summary>The sub-account number, from 0.</summary>
    public int Id { get; set; }
    public long BalanceCents { get; set; }

    /// <summary>The sub-account a player's buy-ins, prizes and refunds move.</summary>
    public static int AccountOf(int playerId, int accounts) => (int)(((long)playerId % accounts + accounts) % accounts);
}
