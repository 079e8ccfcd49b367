namespace Holdem.Server.Wallet;

/// <summary>Which kind of table a stake pays for; <see cref="Undecided"/> until the player's next step tells.</summary>
public enum StakeTable
{
    Undecided,
    SpinAndGo,
    Friends,
}
