namespace Holdem.Server.Wallet;

/// <summary>A wallet call refused for a reason the player can read; the message becomes the plain-text body.</summary>
public sealed class WalletRefusal(int statusCode, string message) : Exception(message)
{
    public int StatusCode { get; } = statusCode;

    public static WalletRefusal InsufficientBalance() => new(StatusCodes.Status400BadRequest, "Insufficient balance");
    public static WalletRefusal NotYourAccount() => new(StatusCodes.Status403Forbidden, "You can only use your own account");
}
