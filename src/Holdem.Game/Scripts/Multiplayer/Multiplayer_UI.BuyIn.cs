using System.Collections;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Bank;
using Holdem.Game.Multiplayer.Auth;

namespace Holdem.Game.Multiplayer;

public sealed partial class Multiplayer_UI
{
    /// <summary>What the buy-in screen says when the chosen table may deal premium hands to computer opponents.</summary>
    public const string FavoredDealingText = "Computer opponents at this table may be dealt premium hands.";

    /// <summary>What the busy indicator says once a buy-in is paid and its table is on its way.</summary>
    public const string OpeningTableText = "Opening the table...";

    /// <summary>The caption the busy indicator shows while a buy-in is being charged.</summary>
    public const string ProcessingText = "Processing...";

    /// <summary>The name of the buy-in pop-up's cancel button, found under the pop-up.</summary>
    public const string CancelBuyInName = "HideBuyInUI";

    /// <summary>
    /// Whether a single-player buy-in has been confirmed and not refused: from the press until the
    /// table opens nothing else may start, the pop-up cannot be closed and no other choice can be
    /// bought, so one payment leads to exactly the table it paid for.
    /// </summary>
    public bool IsBuyInUnderway { get; private set; }

    /// <summary>Whether the buy-in was paid and the table is opening.</summary>
    public bool IsTableOpening { get; private set; }

    /// <summary>Opens the single-player buy-in pop-up for the selected game.</summary>
    public void EnableBuyInUI()
    {
        if (IsBuyInUnderway) return;
        popUpUI?.SetActive(true);
        buyInUI?.SetActive(true);
        UpdateBuyInUI("");
    }

    /// <summary>Closes the single-player buy-in pop-up; refused while a buy-in is being charged or its table opens.</summary>
    public void HideBuyInUI()
    {
        if (IsBuyInUnderway) return;
        popUpUI?.SetActive(false);
        buyInUI?.SetActive(false);
    }

    /// <summary>
    /// Shows a balance that has just arrived on an open buy-in pop-up, so the pop-up never offers or
    /// refuses a buy-in on a balance older than the header's.
    /// </summary>
    public void RefreshBalanceShown()
    {
        if (IsBuyInUnderway) return;
        if (buyInUI is { ActiveInHierarchy: true }) UpdateBuyInUI(BuyIn_feedbackUI?.text ?? "");
        if (multiplayerBuyInUI is { ActiveInHierarchy: true } && !IsMultiplayerBuyInUnderway)
            UpdateMultiplayerBuyInUI(multiplayerBuyIn_feedbackUI?.text ?? "");
    }

    /// <summary>Refreshes the single-player buy-in screen with a feedback text (empty for none) and sets what its confirm button does.</summary>
    public void UpdateBuyInUI(string feedback)
    {
        if (IsBuyInUnderway)
        {
            ShowBuyInProgress(feedback);
            return;
        }
        var data = DataManager.Instance;
        favoredDealingNotice?.SetActive(data?.favoredDealing == true);
        // The confirm action charges the values shown now.
        int playerId = AuthManager.Instance?.authenticatedUserID ?? 0;
        int price = data?.BuyInPrice ?? 0;
        string scene = data?.RedirectionScene ?? "";
        RefreshBuyInScreen(feedback, buyInHeader, buyInBalanceUI, buyInPriceUI, BuyIn_feedbackUI,
            confirmBuyIn, cannotBuyIn, processingBuyIn, () => ConfirmSinglePlayerBuyIn(playerId, price, scene));
        buyInUI?.Find(CancelBuyInName)?.SetActive(true);
        var caption = processingBuyIn?.FindChild("Caption")?.GetComponent<Text>();
        if (caption != null) caption.text = ProcessingText;
    }

    private static void RefreshBuyInScreen(string? feedback, Text? header, Text? balanceLabel, Text? priceLabel, Text? feedbackLabel,
        SceneObject? confirm, SceneObject? cannotBuy, SceneObject? busy, Action? confirmAction)
    {
        feedback ??= "";
        var data = DataManager.Instance;
        float balance = AuthManager.Instance?.playerTotalBalance ?? 0f;
        int price = data?.BuyInPrice ?? 0;
        if (header != null) header.text = "Play - " + (data?.GameName ?? "");
        if (balanceLabel != null) balanceLabel.text = MoneyText.Amount(balance);
        if (priceLabel != null) priceLabel.text = MoneyText.Amount(price);
        if (feedbackLabel != null) feedbackLabel.text = feedback;
        var button = confirm?.GetComponent<Button>();
        if (balance >= price)
        {
            confirm?.SetActive(feedback.Length == 0);
            cannotBuy?.SetActive(false);
            busy?.SetActive(false);
            if (button != null && confirmAction != null)
            {
                // Each refresh replaces the action, so however often the screen opened, one press starts one buy-in.
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(confirmAction);
            }
        }
        else
        {
            confirm?.SetActive(false);
            busy?.SetActive(false);
            cannotBuy?.SetActive(true);
        }
    }

    /// <summary>The single-player confirm action: shows the busy indicator and charges the buy-in; the wallet opens the table on success.</summary>
    private void ConfirmSinglePlayerBuyIn(int playerId, int price, string redirectionScene)
    {
        var wallet = MoneyTransactionsManager.Instance;
        if (wallet == null || IsBuyInUnderway) return;
        IsBuyInUnderway = true;
        IsTableOpening = false;
        ShowBuyInProgress("");
        wallet.StartCoroutine(FollowBuyIn(wallet.BuyInRoutine(playerId, price, redirectionScene)));
    }

    /// <summary>Runs the wallet's buy-in; a refused one gives the pop-up back to the player.</summary>
    private IEnumerator FollowBuyIn(IEnumerator buyIn)
    {
        yield return buyIn;
        if (IsTableOpening || !IsAlive) yield break;
        IsBuyInUnderway = false;
        UpdateBuyInUI(BuyIn_feedbackUI?.text ?? "");
    }

    /// <summary>
    /// The pop-up while a buy-in is under way: no confirm, no cancel, the busy indicator turning; once
    /// paid it says the table is opening.
    /// </summary>
    private void ShowBuyInProgress(string feedback)
    {
        if (feedback == MoneyTransactionsManager.BuyInSuccessful) IsTableOpening = true;
        else if (feedback.Length > 0 && !IsTableOpening)
        {
            // A refusal: the routine ends without a table, and FollowBuyIn hands the pop-up back.
            if (BuyIn_feedbackUI != null) BuyIn_feedbackUI.text = feedback;
            return;
        }
        if (BuyIn_feedbackUI != null && feedback.Length > 0) BuyIn_feedbackUI.text = feedback;
        confirmBuyIn?.SetActive(false);
        cannotBuyIn?.SetActive(false);
        buyInUI?.Find(CancelBuyInName)?.SetActive(false);
        processingBuyIn?.SetActive(true);
        var caption = processingBuyIn?.FindChild("Caption")?.GetComponent<Text>();
        if (caption != null) caption.text = IsTableOpening ? OpeningTableText : ProcessingText;
    }
}
