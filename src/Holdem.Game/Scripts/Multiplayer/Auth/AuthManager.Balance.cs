using System.Globalization;
using Holdem.Engine.Logging;
using Holdem.Game.Bank;

namespace Holdem.Game.Multiplayer.Auth;

public sealed partial class AuthManager
{
    /// <summary>Refreshes the backend id and name label from the stored settings, then the player's and the house's balances.</summary>
    public async Task UpdatePlayerBalanceAsync()
    {
        authenticatedUserID = PrefsHelper.GetInt(UserIdKey, 0);
        if (profileNameUI != null) profileNameUI.text = PrefsHelper.GetString(UsernameKey, "");
        await FetchTotalBalanceAsync(authenticatedUserID);
        var wallet = MoneyTransactionsManager.Instance;
        if (wallet != null) await wallet.FetchWalletBalanceAsync();
    }

    /// <summary>The player's balance from the backend (0 at once for player id 0); on success it is also shown and kept.</summary>
    public async Task<float> FetchTotalBalanceAsync(int userId)
    {
        if (userId == 0) return 0f;
        var url = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/balance", BaseUrl, userId);
        var result = await Backend.GetAsync(url);
        if (!result.IsSuccess)
        {
            Log.Error("Error fetching balance: " + result.Error);
            return 0f;
        }
        if (!BackendJson.TryRead<BalanceApiResponse>(result.Text, BackendJson.IgnoreCase, out var answer, out var error))
        {
            Log.Error("Error fetching balance: " + error);
            return 0f;
        }
        UpdateUserMoneyUI(answer.totalBalance);
        playerTotalBalance = answer.totalBalance;
        return answer.totalBalance;
    }

    /// <summary>Shows an amount in the lobby balance: from 10000 up in thousands with one decimal ("12.5K"), below that grouped ("9,500").</summary>
    public void UpdateUserMoneyUI(float amount)
    {
        if (userMoneyUI == null) return;
        userMoneyUI.text = FormatBalance(amount);
    }

    /// <summary>The lobby's balance text for an amount, in the device's locale.</summary>
    public static string FormatBalance(float amount) =>
        amount >= 10000f
            ? string.Format(CultureInfo.CurrentCulture, "{0:0.0}K", amount / 1000f)
            : string.Format(CultureInfo.CurrentCulture, "{0:N0}", amount);
}
