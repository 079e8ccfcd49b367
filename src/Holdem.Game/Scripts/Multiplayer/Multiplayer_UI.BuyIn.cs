using System.Globalization;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Bank;
using Holdem.Game.Multiplayer.Auth;

namespace Holdem.Game.Multiplayer;

public sealed partial class Multiplayer_UI
{
    /// <summary>What the buy-in screen says when the chosen table may deal premium hands to computer opponents.</summary>
    public const string FavoredDealingText = "Computer opponents at this table may be dealt premium hands.";

    /// <summary>Opens the single-player buy-in pop-up for the selected game.</summary>
    public void EnableBuyInUI()
    {
        popUpUI?.SetActive(true);
        buyInUI?.SetActive(true);
        UpdateBuyInUI("");
    }

    /// <summary>Closes the single-player buy-in pop-up.</summary>
    public void HideBuyInUI()
    {
        popUpUI?.SetActive(false);
        buyInUI?.SetActive(false);
    }

    /// <summary>Opens the friends' table buy-in pop-up for the selected game.</summary>
    public void ShowMultiplayerBuyIn()
    {
        popUpUI?.SetActive(true);
        multiplayerBuyInUI?.SetActive(true);
        UpdateMultiplayerBuyInUI("");
    }

    /// <summary>Closes the friends' table buy-in pop-up.</summary>
    public void HideMultiplayerBuyIn()
    {
        popUpUI?.SetActive(false);
        multiplayerBuyInUI?.SetActive(false);
    }

    /// <summary>Refreshes the single-player buy-in screen with a feedback text (empty for none) and sets what its confirm button does.</summary>
    public void UpdateBuyInUI(string feedback)
    {
        var data = DataManager.Instance;
        favoredDealingNotice?.SetActive(data?.favoredDealing == true);
        // The confirm action charges the values shown now.
        int playerId = AuthManager.Instance?.authenticatedUserID ?? 0;
        int price = data?.BuyInPrice ?? 0;
        string scene = data?.RedirectionScene ?? "";
        RefreshBuyInScreen(feedback, buyInHeader, buyInBalanceUI, buyInPriceUI, BuyIn_feedbackUI,
            confirmBuyIn, cannotBuyIn, processingBuyIn, () => ConfirmSinglePlayerBuyIn(playerId, price, scene));
    }

    /// <summary>Refreshes the friends' table buy-in screen with a feedback text (empty for none).</summary>
    public void UpdateMultiplayerBuyInUI(string feedback)
    {
        RefreshBuyInScreen(feedback, multiplayerBuyInHeader, multiplayerBuyInBalanceUI, multiplayerBuyInPriceUI, multiplayerBuyIn_feedbackUI,
            multiplayerConfirmBuyIn, multiplayerCannotBuyIn, multiplayerProcessingBuyIn, null);
    }

    private static void RefreshBuyInScreen(string? feedback, Text? header, Text? balanceLabel, Text? priceLabel, Text? feedbackLabel,
        SceneObject? confirm, SceneObject? cannotBuy, SceneObject? busy, Action? confirmAction)
    {
        feedback ??= "";
        var data = DataManager.Instance;
        float balance = AuthManager.Instance?.playerTotalBalance ?? 0f;
        int price = data?.BuyInPrice ?? 0;
        if (header != null) header.text = "Play - " + (data?.GameName ?? "");
        if (balanceLabel != null) balanceLabel.text = balance.ToString("N0", CultureInfo.CurrentCulture);
        if (priceLabel != null) priceLabel.text = price.ToString("N0", CultureInfo.CurrentCulture);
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
        if (wallet == null) return;
        processingBuyIn?.SetActive(true);
        confirmBuyIn?.SetActive(false);
        wallet.StartCoroutine(wallet.BuyInRoutine(playerId, price, redirectionScene));
    }
}
