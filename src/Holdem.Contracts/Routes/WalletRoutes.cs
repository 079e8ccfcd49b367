namespace Holdem.Contracts;

/// <summary>The wallet root of the backend: the money calls and the house balance.</summary>
public static class WalletRoutes
{
    public const string Root = "/api/MoneyTransaction";
    public const string Deposit = Root + "/deposit";
    public const string Withdraw = Root + "/withdraw";
    public const string BuyIn = Root + "/buyin";
    public const string Reward = Root + "/reward";

    /// <summary>The house wallet's balance, a bare number.</summary>
    public const string HouseBalance = Root + "/check-wallet-balance";
}
