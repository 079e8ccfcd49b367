namespace Holdem.Game.Multiplayer.Auth;

/// <summary>The backend's answer to a balance request.</summary>
public sealed class BalanceApiResponse
{
    public float totalBalance;
}
