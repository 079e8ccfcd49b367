using System.Collections;
using System.Globalization;
using Holdem.Contracts;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Platform;

namespace Holdem.Game.Bank;

public sealed partial class MoneyTransactionsManager
{
    public const string DepositEndpoint = "deposit";
    public const string WithdrawEndpoint = "withdraw";
    public const string WithdrawSuccessful = "Withdraw Successful";

    /// <summary>Shown when the backend accepted a transaction but its answer could not be read.</summary>
    public const string UnreadableAnswer = "The transaction went through, but its answer could not be read.";

    /// <summary>Opens (true) or closes the deposit form, refreshing the balances shown.</summary>
    public void ToggleDepositUI(bool status)
    {
        InitializeUserData().Forget("Balance refresh");
        DepositUI?.SetActive(status);
        SetText(Deposit_ResponseUI, "");
        ClearFields(Deposit_PhoneNumber_InputField, Deposit_Amount_InputField);
    }

    /// <summary>Opens (true) or closes the withdraw form, refreshing the balances shown.</summary>
    public void ToggleWithdrawUI(bool status)
    {
        InitializeUserData().Forget("Balance refresh");
        WithdrawUI?.SetActive(status);
        SetText(Withdraw_ResponseUI, "");
        ClearFields(Withdraw_PhoneNumber_InputField, Withdraw_Amount_InputField);
    }

    /// <summary>Copies the player id from the account and shows the fetched balance on both forms.</summary>
    public async Task InitializeUserData()
    {
        var account = AuthManager.Instance;
        if (account == null) return;
        authenticatedUserID = account.authenticatedUserID;
        var (balance, overtaken) = await account.FetchOrderedBalanceAsync(authenticatedUserID);
        // The answer that overtook this one has already put the newer balance on the forms.
        if (overtaken) return;
        SetText(Deposit_BalanceUI, MoneyText.Amount(balance));
        SetText(Withdraw_BalanceUI, MoneyText.Amount(balance));
    }

    // A form sends one transaction at a time: a second press while one is on its way does nothing.
    private bool depositInFlight, withdrawInFlight;

    /// <summary>Submits the deposit form.</summary>
    public void Deposit()
    {
        if (depositInFlight) return;
        var phone = (Deposit_PhoneNumber_InputField?.text ?? "").Trim();
        var amount = ReadAmount(Deposit_Amount_InputField);
        SetText(Deposit_ResponseUI, "");
        depositInFlight = true;
        StartCoroutine(SendTransaction(DepositEndpoint, authenticatedUserID, amount, phone));
    }

    /// <summary>Submits the withdraw form.</summary>
    public void Withdraw()
    {
        if (withdrawInFlight) return;
        var phone = (Withdraw_PhoneNumber_InputField?.text ?? "").Trim();
        var amount = ReadAmount(Withdraw_Amount_InputField);
        withdrawInFlight = true;
        StartCoroutine(SendTransaction(WithdrawEndpoint, authenticatedUserID, amount, phone));
    }

    /// <summary>The amount typed, as a number; text that is not a number is 0 and the backend decides.</summary>
    private static float ReadAmount(InputField? field)
    {
        var text = (field?.text ?? "").Trim();
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Sends a deposit or a withdrawal and shows its outcome; the form's busy state always ends.</summary>
    public IEnumerator SendTransaction(string endpoint, int playerId, float amount, string phoneNumber)
    {
        SetInFlight(endpoint, true);
        TransactionLoadingState(endpoint, true);
        long balanceRequest = AuthManager.Instance?.NextBalanceRequest() ?? 0;
        bool deposit = endpoint == DepositEndpoint;
        var body = new MoneyTransactionRequest(playerId, amount, phoneNumber);
        var key = WalletClient.NewIdempotencyKey();
        var request = deposit ? Wallet.DepositAsync(body, key) : Wallet.WithdrawAsync(body, key);
        yield return request;
        var result = GameTasks.ResultOf(request);
        var feedback = deposit ? Deposit_ResponseUI : Withdraw_ResponseUI;
        if (!result.IsSuccess)
        {
            SetText(feedback, result.Text);
        }
        else if (result.IsRead)
        {
            var answer = result.Value;
            // The buy-in screen checks this balance: it must not stay at the amount before the deposit.
            float balance = (float)answer.TotalBalance;
            if (AuthManager.Instance is { } account && !account.ApplyBalance(balanceRequest, balance)) balance = account.playerTotalBalance;
            var shown = MoneyText.Amount(balance);
            if (deposit)
            {
                SetText(Deposit_BalanceUI, shown);
                SetText(Deposit_ResponseUI, answer.Message ?? "");
                ClearFields(Deposit_PhoneNumber_InputField, Deposit_Amount_InputField);
            }
            else
            {
                SetText(Withdraw_BalanceUI, shown);
                SetText(Withdraw_ResponseUI, WithdrawSuccessful);
                ClearFields(Withdraw_PhoneNumber_InputField, Withdraw_Amount_InputField);
            }
        }
        else
        {
            // The money moved but the answer is unreadable: say so and fetch the balance afresh.
            SetText(feedback, UnreadableAnswer);
            InitializeUserData().Forget("Balance refresh");
        }
        // A refused transaction keeps what the player typed, so they can correct it and send again.
        SetBusy(endpoint, false, clearFields: result.IsSuccess);
        SetInFlight(endpoint, false);
    }

    private void SetInFlight(string endpoint, bool state)
    {
        if (endpoint == DepositEndpoint) depositInFlight = state;
        else if (endpoint == WithdrawEndpoint) withdrawInFlight = state;
    }

    /// <summary>Puts a form into its busy state (submit hidden, indicator shown) or out of it (fields emptied).</summary>
    public void TransactionLoadingState(string endpoint, bool state) => SetBusy(endpoint, state, clearFields: !state);

    private void SetBusy(string endpoint, bool state, bool clearFields)
    {
        switch (endpoint)
        {
            case DepositEndpoint:
                DepositBtn?.SetActive(!state);
                DepositLoading?.SetActive(state);
                isDepositLoading = state;
                if (clearFields) ClearFields(Deposit_PhoneNumber_InputField, Deposit_Amount_InputField);
                break;
            case WithdrawEndpoint:
                WithdrawBtn?.SetActive(!state);
                WithdrawLoading?.SetActive(state);
                isWithdrawLoading = state;
                if (clearFields) ClearFields(Withdraw_PhoneNumber_InputField, Withdraw_Amount_InputField);
                break;
        }
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    private static void ClearFields(InputField? a, InputField? b)
    {
        if (a != null) a.text = "";
        if (b != null) b.text = "";
    }
}
