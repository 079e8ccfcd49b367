using System.Globalization;
using Holdem.Contracts;
using Holdem.Engine.Logging;
using Holdem.Game.Bank;

namespace Holdem.Game.Multiplayer.Auth;

public sealed partial class AuthManager
{
    // One count for the whole process: a request numbered by the copy of this component in one scene
    // may be answered to its replacement in the next, and must still compare in sending order.
    private static long balanceRequestsSent;
    private long newestBalanceApplied;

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
    /// <remarks>When a balance from a request sent later has already been shown, this answer is older and is dropped; the newer balance is returned.</remarks>
    public async Task<float> FetchTotalBalanceAsync(int userId) => (await FetchOrderedBalanceAsync(userId)).Balance;

    /// <summary>The fetched balance (0 when the fetch failed), and whether the answer was dropped because a newer balance was already shown.</summary>
    internal async Task<(float Balance, bool Overtaken)> FetchOrderedBalanceAsync(int userId)
    {
        if (userId == 0) return (0f, false);
        long request = NextBalanceRequest();
        var answer = await Players.BalanceAsync(userId);
        if (!answer.IsSuccess)
        {
            Log.Error("Error fetching balance: " + answer.Result.Error);
            return (0f, false);
        }
        if (!answer.IsRead)
        {
            Log.Error("Error fetching balance: " + answer.ReadError);
            return (0f, false);
        }
        float balance = (float)answer.Value.TotalBalance;
        return ApplyBalance(request, balance) ? (balance, false) : (playerTotalBalance, true);
    }

    /// <summary>
    /// Numbers a request whose answer carries the player's balance (a fetch, a deposit, a withdrawal).
    /// Take it just before sending, and hand it to <see cref="ApplyBalance"/> with the answer.
    /// </summary>
    internal long NextBalanceRequest() => Interlocked.Increment(ref balanceRequestsSent);

    /// <summary>
    /// Keeps and shows a balance answered to a numbered request, unless the answer to a later request
    /// has already been applied: answers can arrive out of order (a fetch started when a form opened
    /// may answer after the withdrawal made next), and the older one would put back a stale balance.
    /// </summary>
    /// <returns>True when the balance was applied.</returns>
    internal bool ApplyBalance(long request, float amount)
    {
        if (request < newestBalanceApplied) return false;
        newestBalanceApplied = request;
        playerTotalBalance = amount;
        UpdateUserMoneyUI(amount);
        Multiplayer_UI.Instance?.RefreshBalanceShown();
        return true;
    }

    /// <summary>Shows an amount in the lobby balance, exact to the shilling ("UGX 19,500"), as the wallet forms show it.</summary>
    public void UpdateUserMoneyUI(float amount)
    {
        if (userMoneyUI == null) return;
        userMoneyUI.text = FormatBalance(amount);
    }

    /// <summary>The lobby's balance text for an amount, in the device's locale.</summary>
    public static string FormatBalance(float amount) => Holdem.Game.Bank.MoneyText.WithCurrency(amount);
}
