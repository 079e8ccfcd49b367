using System.Globalization;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer.Auth;

namespace Holdem.Game.Multiplayer.Lobby;

/// <summary>
/// One row of the public lobby list: the lobby's name, its players against its places, its stake
/// and what its players' stakes add up to; its button opens the buy-in for a seat in that lobby.
/// </summary>
public sealed class PublicLobby : Behaviour
{
    public Text? lobbyNameUI;
    public Text? lobbyPlayerCountUI;
    public Text? stakeAmountUI;
    public Text? rewardAmountUI;

    /// <summary>The lobby's stake as the list gave it.</summary>
    public string lobbyStakeAmount = "";

    /// <summary>The lobby service's id of the lobby.</summary>
    public string lobbyID = "";

    /// <summary>Fills the row; a stake that is not a whole number leaves it unfilled.</summary>
    public void UpdatePublicLobbyUI(string lobbyName, int players, int maxPlayers, string stakeAmount, string joinLobbyID)
    {
        if (!TryReadStake(stakeAmount, out int stake)) return;
        lobbyID = joinLobbyID;
        lobbyStakeAmount = stakeAmount;
        if (lobbyNameUI != null) lobbyNameUI.text = lobbyName;
        if (lobbyPlayerCountUI != null) lobbyPlayerCountUI.text = string.Format(CultureInfo.InvariantCulture, "Players: {0}/{1}", players, maxPlayers);
        if (stakeAmountUI != null) stakeAmountUI.text = "Stake-in: UGX " + stakeAmount;
        if (rewardAmountUI != null) rewardAmountUI.text = string.Format(CultureInfo.InvariantCulture, "Reward: UGX {0}", (long)players * stake);
    }

    /// <summary>
    /// The row's button: a signed-in player with a connection gets the buy-in for a seat in this
    /// lobby at its stake; anyone else the sign-in panel.
    /// </summary>
    public void EnableBuyInLobby()
    {
        var manager = MultiplayerManager.Instance;
        if (AuthManager.Instance?.PlayerAuthenticated() != true || manager == null || !manager.IsInternetAvailable())
        {
            UIHandler.Instance?.EnableLoginTab();
            return;
        }
        if (!TryReadStake(lobbyStakeAmount, out int stake)) return;
        var screens = Multiplayer_UI.Instance;
        if (screens == null || screens.IsMultiplayerBuyInUnderway) return;
        DataManager.Instance?.SetGameData(lobbyNameUI?.text ?? "", stake, lobbyID);
        screens.ShowMultiplayerBuyIn();
    }

    internal static bool TryReadStake(string text, out int stake) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out stake);
}
