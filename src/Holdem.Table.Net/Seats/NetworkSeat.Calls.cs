using System.Globalization;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Game.Multiplayer;
using Holdem.Networking;
using Holdem.Networking.Serialization;

namespace Holdem.Game.Logic;

/// <summary>The seat's remote calls, each registered under its fixed identifier with the senders the host accepts.</summary>
public partial class NetworkSeat
{
    public const uint SetPlayerDetailsClientRpcId = 1079755637;
    public const uint SetPlayerMoneyServerRpcId = 1489750509;
    public const uint IncreasePlayerMoneyServerRpcId = 3695412742;
    public const uint DecreasePlayerMoneyServerRpcId = 1494608150;
    public const uint SetPlayerBetServerRpcId = 2554685467;
    public const uint IncreasePlayerBetServerRpcId = 2213866684;
    public const uint DecreasePlayerBetServerRpcId = 2670041833;
    public const uint PostBlindServerRpcId = 2262872914;
    public const uint CheckAndSwapPlayerPositionClientRpcId = 2698231918;
    public const uint TemporaryPlayerActionFixServerRpcId = 2407012521;
    public const uint SetPlayerCardsClientRpcId = 1389363399;
    public const uint SetNetworkPlayerDataServerRpcId = 497996963;
    public const uint UpdateActionTextClientRpcId = 2354293624;
    public const uint UpdateHandStrengthClientRpcId = 4217478035;
    public const uint ShowWinPercentageClientRpcId = 1460156309;
    public const uint HideWinningBillboardClientRpcId = 4262829864;
    public const uint SetActionPerformedServerRpcId = 3023216618;
    public const uint SetFoldStatusServerRpcId = 3774701759;

    private void RegisterCalls()
    {
        RegisterClientRpc(SetPlayerDetailsClientRpcId, r => SetPlayerDetailsClientRpc(r.ReadUInt64()));
        RegisterServerRpc(SetPlayerMoneyServerRpcId, RpcRule.HostOnly, r => SetPlayerMoneyServerRpc(r.ReadInt32()));
        RegisterServerRpc(IncreasePlayerMoneyServerRpcId, RpcRule.HostOnly, r => IncreasePlayerMoneyServerRpc(r.ReadInt32()));
        RegisterServerRpc(DecreasePlayerMoneyServerRpcId, RpcRule.HostOnly, r => DecreasePlayerMoneyServerRpc(r.ReadInt32()));
        // The owner stages its own bet from its HUD.
        RegisterServerRpc(SetPlayerBetServerRpcId, RpcRule.HostOr(sender => sender == OwnerClientId), r => SetPlayerBetServerRpc(r.ReadInt32()));
        RegisterServerRpc(IncreasePlayerBetServerRpcId, RpcRule.HostOnly, r => IncreasePlayerBetServerRpc(r.ReadInt32()));
        RegisterServerRpc(DecreasePlayerBetServerRpcId, RpcRule.HostOnly, r => DecreasePlayerBetServerRpc(r.ReadInt32()));
        RegisterServerRpc(PostBlindServerRpcId, RpcRule.HostOnly, r => PostBlindServerRpc(r.ReadInt32()));
        RegisterClientRpc(CheckAndSwapPlayerPositionClientRpcId, _ => CheckAndSwapPlayerPositionClientRpc());
        RegisterServerRpc(TemporaryPlayerActionFixServerRpcId, RpcRule.HostOnly, _ => TemporaryPlayerActionFixServerRpc());
        RegisterClientRpc(SetPlayerCardsClientRpcId, r =>
        {
            var cards = CardsOnWire.Read(r);
            SetPlayerCardsClientRpc(cards, r.ReadUInt64());
        });
        RegisterServerRpc(SetNetworkPlayerDataServerRpcId, RpcRule.HostOnly, r =>
        {
            var name = r.ReadFixedString();
            int money = r.ReadInt32();
            int avatar = r.ReadInt32();
            SetNetworkPlayerDataServerRpc(name, money, avatar, r.ReadFixedString());
        });
        RegisterClientRpc(UpdateActionTextClientRpcId, r => UpdateActionTextClientRpc(r.ReadString()));
        RegisterClientRpc(UpdateHandStrengthClientRpcId, _ => UpdateHandStrengthClientRpc());
        RegisterClientRpc(ShowWinPercentageClientRpcId, r => ShowWinPercentageClientRpc(r.ReadSingle()));
        RegisterClientRpc(HideWinningBillboardClientRpcId, _ => HideWinningBillboardClientRpc());
        RegisterServerRpc(SetActionPerformedServerRpcId, RpcRule.HostOnly, r => SetActionPerformedServerRpc(r.ReadBool()));
        RegisterServerRpc(SetFoldStatusServerRpcId, RpcRule.HostOnly, r => SetFoldStatusServerRpc(r.ReadBool()));
    }

    /// <summary>
    /// Seat set-up, run by every device: the seat takes its player's name, money and picture from the
    /// session's player records; the host's own run writes them into the replicated values.
    /// </summary>
    public void SetPlayerDetailsClientRpc(ulong clientID)
    {
        if (!ClientRpc(SetPlayerDetailsClientRpcId, w => w.WriteUInt64(clientID))) return;
        var map = TableSession.Instance?.clientToLobbyPlayerMap;
        if (map == null || !map.TryGetValue(clientID, out var entry))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "No matching player found for ClientID {0} in clientToLobbyPlayerMap.", clientID));
            return;
        }
        FixedString32 name = entry.Get(LobbyPlayerRecord.PlayerNameKey) ?? "";
        if (!int.TryParse(entry.Get(LobbyPlayerRecord.PlayerMoneyKey), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int money))
        {
            Log.Error($"The seat of client {clientID} was not set up: its money '{entry.Get(LobbyPlayerRecord.PlayerMoneyKey)}' is not a whole number.");
            return;
        }
        FixedString32 id = clientID.ToString(CultureInfo.InvariantCulture);
        if (!int.TryParse(entry.Get(LobbyPlayerRecord.PlayerAvatarKey), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int avatar)) avatar = 0;
        SceneObject.Name = name.ToString();
        TemporaryPlayerActionFixServerRpc();
        CheckAndSwapPlayerPositionClientRpc();
        SetNetworkPlayerDataServerRpc(name, money, avatar, id);
        ShowSeatDetails(name.ToString(), money, avatar);
        UpdateHandStrengthClientRpc();
    }

    public void SetPlayerMoneyServerRpc(int newValue)
    {
        if (!HostRuns(SetPlayerMoneyServerRpcId, w => w.WriteInt32(newValue))) return;
        playerMoney.Value = newValue;
    }

    public void IncreasePlayerMoneyServerRpc(int value)
    {
        if (!HostRuns(IncreasePlayerMoneyServerRpcId, w => w.WriteInt32(value))) return;
        playerMoney.Value += value;
    }

    public void DecreasePlayerMoneyServerRpc(int value)
    {
        if (!HostRuns(DecreasePlayerMoneyServerRpcId, w => w.WriteInt32(value))) return;
        playerMoney.Value -= value;
    }

    /// <summary>Stages an amount for the seat's pending bet (its owner's HUD does this); it changes nothing the seat has paid.</summary>
    public void SetPlayerBetServerRpc(int newBet)
    {
        if (IsSpawned && !IsHost && IsOwner) ownStaged = newBet;
        if (!HostRuns(SetPlayerBetServerRpcId, w => w.WriteInt32(newBet))) return;
        stagedBet.Value = newBet;
    }

    public void IncreasePlayerBetServerRpc(int value)
    {
        if (!HostRuns(IncreasePlayerBetServerRpcId, w => w.WriteInt32(value))) return;
        currentBet.Value += value;
    }

    public void DecreasePlayerBetServerRpc(int value)
    {
        if (!HostRuns(DecreasePlayerBetServerRpcId, w => w.WriteInt32(value))) return;
        currentBet.Value -= value;
    }

    /// <summary>
    /// Pays the forced bet, once a hand. A seat that cannot cover it puts in all it has and plays
    /// the hand all in.
    /// </summary>
    public void PostBlindServerRpc(int blindAmount)
    {
        if (!HostRuns(PostBlindServerRpcId, w => w.WriteInt32(blindAmount))) return;
        if (hasPostedBlind || !SeatReady) return;
        hasPostedBlind = true;
        PayForcedBet(blindAmount);
    }

    /// <summary>
    /// On the device that owns this seat, moves it to the bottom place of the screen (spawn position 0)
    /// by exchanging the two anchors' places; every device so draws its own player at the bottom.
    /// </summary>
    public void CheckAndSwapPlayerPositionClientRpc()
    {
        if (!ClientRpc(CheckAndSwapPlayerPositionClientRpcId)) return;
        var parent = SceneObject.Parent;
        if (parent == null)
        {
            Log.Error("Player is not parented to any spawn position!");
            return;
        }
        var anchors = SeatAnchors;
        int i = IndexOf(anchors, parent);
        if (i < 0)
        {
            Log.Error("Current parent is not in the spawn positions list.");
            return;
        }
        if (i == 0 || !IsOwner) return;
        var own = anchors[i].Transform;
        var bottom = anchors[0].Transform;
        (own.AnchoredPosition, bottom.AnchoredPosition) = (bottom.AnchoredPosition, own.AnchoredPosition);
        Transform.LocalScale = System.Numerics.Vector3.One;
    }

    public void TemporaryPlayerActionFixServerRpc()
    {
        if (!HostRuns(TemporaryPlayerActionFixServerRpcId)) return;
        if (SeatReady) State.HasActed = true;
    }

    /// <summary>
    /// The seat's hole cards, sent by the host to the devices named in the call. The seat's owner (and
    /// the host, which dealt them) receive the cards; every other device receives none and draws the
    /// backs of the cards the seat holds, so no device but the host knows another seat's cards.
    /// </summary>
    public void SetPlayerCardsClientRpc(CardData[]? cardDataArray, ulong playerId, IReadOnlyList<ulong>? targets = null)
    {
        if (!ClientRpc(SetPlayerCardsClientRpcId, w =>
        {
            CardsOnWire.Write(w, cardDataArray);
            w.WriteUInt64(playerId);
        }, targets)) return;
        ShowHoleCards(cardDataArray, own: playerId == NetworkManager.LocalClientId);
    }

    public void SetNetworkPlayerDataServerRpc(FixedString32 parsedPlayerName, int parsedPlayerMoney, int selectedImageIndex, FixedString32 parsedPlayerID)
    {
        if (!HostRuns(SetNetworkPlayerDataServerRpcId, w =>
        {
            w.WriteFixedString(parsedPlayerName);
            w.WriteInt32(parsedPlayerMoney);
            w.WriteInt32(selectedImageIndex);
            w.WriteFixedString(parsedPlayerID);
        })) return;
        playerName.Value = parsedPlayerName;
        playerMoney.Value = parsedPlayerMoney;
        playerID.Value = parsedPlayerID;
        playerImageIndex.Value = selectedImageIndex;
        SceneObject.Name = playerName.Value.ToString();
    }

    public void UpdateActionTextClientRpc(string? action)
    {
        if (!ClientRpc(UpdateActionTextClientRpcId, w => w.WriteString(action))) return;
        ShowActionText(action ?? "");
    }

    /// <summary>On the seat owner's device: the hand's description and strength with the board, shown on the table's label.</summary>
    public void UpdateHandStrengthClientRpc()
    {
        if (!ClientRpc(UpdateHandStrengthClientRpcId)) return;
        if (IsOwner) ShowOwnHandStrength();
    }

    public void ShowWinPercentageClientRpc(float percentageChance)
    {
        if (!ClientRpc(ShowWinPercentageClientRpcId, w => w.WriteSingle(percentageChance))) return;
        ShowWinPercentage(percentageChance);
    }

    public void HideWinningBillboardClientRpc()
    {
        if (!ClientRpc(HideWinningBillboardClientRpcId)) return;
        HideWinningBillboard();
    }

    public void SetActionPerformedServerRpc(bool value)
    {
        if (!HostRuns(SetActionPerformedServerRpcId, w => w.WriteBool(value))) return;
        HasPerformedAction.Value = value;
    }

    public void SetFoldStatusServerRpc(bool value)
    {
        if (!HostRuns(SetFoldStatusServerRpcId, w => w.WriteBool(value))) return;
        hasFolded.Value = value;
    }

    // Values only the host keeps: written directly on the host, ignored elsewhere.

    internal void SetRoundBet(int value)
    {
        if (CanWrite) currentBet.Value = value;
    }

    internal void SetHandTotal(int value)
    {
        if (CanWrite) handTotal.Value = value;
    }

    internal void SetHoldsCards(bool value)
    {
        if (CanWrite) holdsCards.Value = value;
    }

    internal void SetLastAction(SeatAction action, int paid)
    {
        if (!CanWrite) return;
        lastAction.Value = (int)action;
        lastActionPaid.Value = paid;
    }

    /// <summary>
    /// A call to the host: true when its body runs here. Before the seat is spawned (a seat being set
    /// up, a test's seat without a network) the body runs at once, as the host's would.
    /// </summary>
    private bool HostRuns(uint id, Action<NetworkWriter>? args = null) => !IsSpawned ? !NetworkManager.IsListening || IsHost : ServerRpc(id, args);

    private static int IndexOf(IReadOnlyList<SceneObject> anchors, SceneObject parent)
    {
        for (int i = 0; i < anchors.Count; i++)
            if (anchors[i] == parent) return i;
        return -1;
    }
}
