using System.Collections;
using System.Globalization;
using Holdem.Engine.UI;
using Holdem.Game.Bank;
using Holdem.Game.Multiplayer.Auth;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// The buy-in of a seat at a friends' table: every seat is paid for before its player enters the
/// lobby, whether the player creates the lobby, joins it with its code or picks it from the list.
/// </summary>
public sealed partial class Multiplayer_UI
{
    /// <summary>The name of the friends' buy-in pop-up's cancel button, found under the pop-up.</summary>
    public const string CancelMultiplayerBuyInName = "HideMultiplayerBuyIn";

    /// <summary>
    /// True from the press of the friends' confirm button until the paid-for lobby has been created
    /// or joined (or the buy-in was refused): a second press, another seat's buy-in or closing the
    /// pop-up does nothing meanwhile.
    /// </summary>
    public bool IsMultiplayerBuyInUnderway { get; private set; }

    /// <summary>The code of the lobby the seat is bought in, when it is joined by its code; null otherwise.</summary>
    private string? seatJoinCode;

    /// <summary>What the wallet answered the running buy-in with.</summary>
    private string? buyInAnswer;

    /// <summary>
    /// Records the seat to buy as the selected game (the lobby's name, its stake, and the listed
    /// lobby's id, empty when creating or joining by code) and opens the friends' buy-in pop-up.
    /// </summary>
    public void OpenSeatBuyIn(string lobbyName, int stake, string lobbyId, string? joinCodeToUse)
    {
        if (IsMultiplayerBuyInUnderway || IsBuyInUnderway) return;
        DataManager.Instance?.SetGameData(lobbyName, stake, lobbyId);
        seatJoinCode = joinCodeToUse;
        ShowMultiplayerBuyIn();
    }

    /// <summary>Opens the friends' table buy-in pop-up for the selected game.</summary>
    public void ShowMultiplayerBuyIn()
    {
        if (IsMultiplayerBuyInUnderway) return;
        copyLobbyCodeUI?.SetActive(false);
        popUpUI?.SetActive(true);
        multiplayerBuyInUI?.SetActive(true);
        UpdateMultiplayerBuyInUI("");
    }

    /// <summary>Closes the friends' table buy-in pop-up; refused while its buy-in is under way.</summary>
    public void HideMultiplayerBuyIn()
    {
        if (IsMultiplayerBuyInUnderway) return;
        CloseMultiplayerBuyIn();
    }

    private void CloseMultiplayerBuyIn()
    {
        popUpUI?.SetActive(false);
        multiplayerBuyInUI?.SetActive(false);
    }

    /// <summary>Refreshes the friends' table buy-in screen with a feedback text (empty for none) and sets what its confirm button does.</summary>
    public void UpdateMultiplayerBuyInUI(string feedback)
    {
        if (IsMultiplayerBuyInUnderway)
        {
            // The wallet's answer to the running buy-in: shown, and read by the routine when the wallet is done.
            buyInAnswer = feedback ?? "";
            if (multiplayerBuyIn_feedbackUI != null) multiplayerBuyIn_feedbackUI.text = buyInAnswer;
            return;
        }
        var data = DataManager.Instance;
        int playerId = AuthManager.Instance?.authenticatedUserID ?? 0;
        int price = data?.BuyInPrice ?? 0;
        RefreshBuyInScreen(feedback, multiplayerBuyInHeader, multiplayerBuyInBalanceUI, multiplayerBuyInPriceUI, multiplayerBuyIn_feedbackUI,
            multiplayerConfirmBuyIn, multiplayerCannotBuyIn, multiplayerProcessingBuyIn, () => ConfirmMultiplayerBuyIn(playerId, price));
        multiplayerBuyInUI?.Find(CancelMultiplayerBuyInName)?.SetActive(true);
        var caption = multiplayerProcessingBuyIn?.FindChild("Caption")?.GetComponent<Text>();
        if (caption != null) caption.text = ProcessingText;
    }

    private void ConfirmMultiplayerBuyIn(int playerId, int price)
    {
        if (IsMultiplayerBuyInUnderway || MoneyTransactionsManager.Instance == null) return;
        IsMultiplayerBuyInUnderway = true;
        StartCoroutine(OnMultiplayerBuyInButtonClick(playerId, price));
    }

    /// <summary>
    /// Pays the seat's stake, then creates the lobby (showing the join-code pop-up) or joins it by
    /// its code or its id. A refused buy-in keeps the pop-up open with the wallet's text and takes
    /// no seat: nobody enters a lobby without paying into its pool.
    /// </summary>
    public IEnumerator OnMultiplayerBuyInButtonClick(int playerID, int buyInAmount)
    {
        IsMultiplayerBuyInUnderway = true;
        buyInAnswer = null;
        multiplayerProcessingBuyIn?.SetActive(true);
        multiplayerConfirmBuyIn?.SetActive(false);
        multiplayerCannotBuyIn?.SetActive(false);
        multiplayerBuyInUI?.Find(CancelMultiplayerBuyInName)?.SetActive(false);
        if (MoneyTransactionsManager.Instance is { } wallet) yield return wallet.BuyInRoutine(playerID, buyInAmount, "");
        if (!IsAlive) yield break;
        if (buyInAnswer != MoneyTransactionsManager.BuyInSuccessful)
        {
            IsMultiplayerBuyInUnderway = false;
            UpdateMultiplayerBuyInUI(buyInAnswer ?? "");
            yield break;
        }

        CloseMultiplayerBuyIn();
        var manager = MultiplayerManager.Instance;
        var data = DataManager.Instance;
        var code = seatJoinCode;
        seatJoinCode = null;
        Task seat;
        if (manager == null) seat = Task.CompletedTask;
        else if (code != null) seat = manager.JoinLobbyByCode(code);
        else if (string.IsNullOrEmpty(data?.lobbyID))
        {
            createLobbyUI?.SetActive(false);
            InitiateCopy("");
            if (joinCodeText != null) joinCodeText.text = CreatingLobbyText;
            ShowCopyLobbyCode();
            // The stake written into the lobby is the amount just paid, so the server can match the two.
            seat = manager.CreateLobbyForFriends(data?.GameName ?? "", isLobbyPrivate, buyInAmount.ToString(CultureInfo.InvariantCulture));
        }
        else seat = JoinLobby(data!.lobbyID);
        yield return seat;
        IsMultiplayerBuyInUnderway = false;
        // A refused create leaves no code to pass on; the lobby's feedback line says why.
        if (IsAlive && manager is { IsAlive: true, joinedLobby: null }) HideCopyLobbyCode();
    }
}
