using System.Globalization;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;

namespace Holdem.Game.Multiplayer;

public sealed partial class Multiplayer_UI
{
    /// <summary>The share of the pool the house keeps at a friends' table.</summary>
    public const float ServiceFee = 0.05f;

    public const string RewardInfoFormat = "Players in Game: {0} \n Reward Pool: {1} \n Service Fee: 5% \n Total Winning: {2}";

    /// <summary>The fewest players with whom the host may start the game.</summary>
    public const int PlayersToStart = 4;

    /// <summary>Shows the joined lobby: its name, its join code for copying, its players against its places, and what the winner takes.</summary>
    public void SetLobbyUI()
    {
        var manager = MultiplayerManager.Instance;
        if (manager?.joinedLobby is not { } lobby) return;
        showedLobby = true;
        if (lobbyName_UI != null) lobbyName_UI.text = lobby.Name;
        manager.joinCode = lobby.LobbyCode ?? "";
        if (joinWithCode_UI != null) joinWithCode_UI.text = manager.joinCode;
        // Every poll shows the lobby again; the copy pop-up starts afresh only for a new code, so a
        // "Copied!" stays its two seconds and the used button stays off.
        if (manager.joinCode != joinCode) InitiateCopy(manager.joinCode);
        manager.playersInLobby = lobby.Players.Count;
        if (playerCount_UI != null) playerCount_UI.text = manager.playersInLobby.ToString(CultureInfo.InvariantCulture) + " / " + lobby.MaxPlayers.ToString(CultureInfo.InvariantCulture);
        UpdateRewardInfo(manager.playersInLobby);
    }

    /// <summary>What the table will pay: the pool of every player's buy-in, less the house's fee.</summary>
    public void UpdateRewardInfo(int playerCount)
    {
        if (RewardInfo_UI != null) RewardInfo_UI.text = RewardInfoText(playerCount, DataManager.Instance?.BuyInPrice ?? 0);
    }

    public static string RewardInfoText(int playerCount, int buyIn)
    {
        int pool = playerCount * buyIn;
        float winning = playerCount * buyIn - playerCount * buyIn * ServiceFee;
        return string.Format(CultureInfo.InvariantCulture, RewardInfoFormat, playerCount, pool, winning);
    }

    /// <summary>The host may close the lobby and, with a full table, start; a member may only leave.</summary>
    public void AssignPrivileges(bool isLobbyHost)
    {
        var manager = MultiplayerManager.Instance;
        if (manager == null)
        {
            Log.Warning("MultiplayerManager instance is null. Restarting Lobby Scene...");
            SceneManager.LoadScene(MultiplayerManager.LobbySceneName);
            return;
        }
        if (manager.joinedLobby is not { } lobby) return;
        leaveButton?.SceneObject.SetActive(!isLobbyHost);
        closeLobbyButton?.SceneObject.SetActive(isLobbyHost);
        startButton?.SceneObject.SetActive(isLobbyHost && lobby.Players.Count >= PlayersToStart);
    }

    /// <summary>Switches to (or away from) the joined lobby's player list, hiding the lobby choices.</summary>
    public void ToggleFriendList_Panel()
    {
        friendList_Panel?.SetActive(!friendList_Panel.ActiveSelf);
        joinWithCode_Panel?.SetActive(false);
        lobbyAction_Panel?.SetActive(false);
        createLobby_Panel?.SetActive(false);
        LobbyListUI?.SetActive(false);
    }

    public void ToggleLobbyAction_Panel()
    {
        if (lobbyAction_Panel != null)
        {
            bool show = !lobbyAction_Panel.ActiveSelf;
            lobbyAction_Panel.SetActive(show);
            createLobby_Panel?.SetActive(show);
        }
        friendList_Panel?.SetActive(false);
    }

    /// <summary>Outside a lobby, brings the lobby choices back.</summary>
    public void ViewInfoAboutLobby()
    {
        if (MultiplayerManager.Instance?.joinedLobby == null) ToggleLobbyAction_Panel();
    }

    public void UpdateLoadingText(string text)
    {
        if (loadingScreenText != null) loadingScreenText.text = text;
    }
}
