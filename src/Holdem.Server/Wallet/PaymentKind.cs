namespace Holdem.Server.Wallet;

public enum PaymentKind
{
    /// <summary>Money taken from the player's phone for a deposit.</summary>
    Collection,
    /// <summary>Money sent to the player's phone for a withdrawal.</summary>
    Payout,
}
