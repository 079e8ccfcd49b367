namespace Holdem.Game.Multiplayer.Auth;

/// <summary>The body of a deposit or a withdrawal; the members are written with exactly these names, in this order.</summary>
public sealed class MoneyTransactionRequest
{
    public int PlayerId;
    public float Amount;
    public string PhoneNumber = "";
}
