namespace Holdem.Game.Multiplayer.Auth;

/// <summary>The stored transaction as the backend echoes it; the game does not read it.</summary>
public sealed class TransactionData
{
    public int playerId;
    public string? type;
    public float amount;
    public string? paymentMethod;
    public string? phoneNumber;
    public string? bankAccount;
    public string? network;
}
