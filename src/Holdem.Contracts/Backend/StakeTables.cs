namespace Holdem.Contracts;

/// <summary>
/// Optional header a buy-in may carry to say which kind of table it pays for. Without it the server
/// decides by what the player does next: a stake attached to a lobby is a friends' table stake, a stake
/// rewarded while not attached is a Spin &amp; Go stake.
/// </summary>
public static class StakeTables
{
    public const string Header = "X-Holdem-Table";
    public const string SpinAndGo = "spin-and-go";
    public const string Friends = "friends";
}
