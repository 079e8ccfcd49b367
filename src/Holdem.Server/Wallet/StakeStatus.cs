namespace Holdem.Server.Wallet;

public enum StakeStatus
{
    /// <summary>Paid in, not yet on a lobby and not yet rewarded.</summary>
    Open,
    /// <summary>On a lobby, waiting for its winner or its refund.</summary>
    Attached,
    /// <summary>Its table was won and paid; nothing more can be paid from it.</summary>
    Paid,
    /// <summary>Its lobby ended without a winner and the money went back to the player.</summary>
    Refunded,
    /// <summary>Its Spin &amp; Go table was lost: the buy-in stays with the house and nothing is paid from it.</summary>
    Lost,
}
