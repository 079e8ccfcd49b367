namespace Holdem.Server.Wallet;

/// <summary>The house wallet: one row. It may go below zero, since a prize is always paid.</summary>
public sealed class HouseWallet
{
    public const int SingletonId = 1;
    public int Id { get; set; } = SingletonId;
    public long BalanceCents { get; set; }
}
