namespace Holdem.Game.Multiplayer.Auth;

/// <summary>The backend's answer to a deposit or a withdrawal; its member names are matched exactly.</summary>
public sealed class MoneyTransactionResponse
{
    /// <summary>The player's balance after the transaction.</summary>
    public float totalBalance;

    public TransactionData? transaction;

    /// <summary>Shown to the player after a deposit.</summary>
    public string? message;
}
