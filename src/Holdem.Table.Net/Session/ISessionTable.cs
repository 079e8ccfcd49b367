using Holdem.Engine.Scenes;
using Holdem.Networking;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// The table engine as the session start uses it: the engine of the scene object
/// "PlayWithFriends", which takes the table on every device, seats the players at its anchors and
/// deals the first hand.
/// </summary>
public interface ISessionTable
{
    NetworkObject? NetworkObject { get; }

    /// <summary>The table's loading cover, taken off once every player is seated.</summary>
    SceneObject? LoadingScreen { get; }

    /// <summary>The seat anchors, by index.</summary>
    IReadOnlyList<SceneObject> SeatAnchors { get; }

    /// <summary>The seat of the table's final winner once decided.</summary>
    Component? FinalWinnerSeat { get; }

    /// <summary>Every device initialises its table engine; the host then has every device's session record it.</summary>
    void InitializePlayWithFriendsClientRpc();

    void SetRewardMoneyServerRpc();

    /// <summary>The first seat anchor that holds no seat yet; none when the table is full.</summary>
    SceneObject? GetSpawnPositionForClient();

    /// <summary>Host: seats a joining player at an anchor, owned by the player's client.</summary>
    SceneObject? SpawnNetworkPlayer(SceneObject spawnPosition, bool isAI, string playerName, ulong clientId);

    void DealHoleCardsServerRpc();

    void SetupPreFlopServerRpc();
}
