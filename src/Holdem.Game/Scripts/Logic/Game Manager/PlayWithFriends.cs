using System.Globalization;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Game.Multiplayer;

namespace Holdem.Game.Logic;

/// <summary>
/// The play-with-friends table: the networked engine with the start-up handshake with the session
/// and the choice of a free seat anchor for each joining player. It lives on the scene object named
/// "PlayWithFriends", by which the session finds it.
/// </summary>
public sealed class PlayWithFriends : NetworkedGameMode, ISessionTable
{
    public const uint InitializePlayWithFriendsClientRpcId = 1916991145;
    public const uint SetPlayWithFriendsClientRpcId = 2675412718;

    /// <summary>The name of the table's scene object and of its scene.</summary>
    public const string ObjectName = TableSession.TableObjectName;

    public PlayWithFriends()
    {
        RegisterClientRpc(InitializePlayWithFriendsClientRpcId, _ => InitializePlayWithFriendsClientRpc());
        RegisterClientRpc(SetPlayWithFriendsClientRpcId, _ => SetPlayWithFriendsClientRpc());
    }

    SceneObject? ISessionTable.LoadingScreen => LoadingScreen;

    IReadOnlyList<SceneObject> ISessionTable.SeatAnchors => GameManager.Instance?.spawnPositions ?? Array.Empty<SceneObject>();

    Holdem.Engine.Scenes.Component? ISessionTable.FinalWinnerSeat => FinalWinner;

    /// <summary>Every device initialises its table engine; the host then has every device's session record it.</summary>
    public void InitializePlayWithFriendsClientRpc()
    {
        if (!AllRun(InitializePlayWithFriendsClientRpcId)) return;
        var manager = GameManager.Instance;
        if (manager != null) Initialize(manager);
        SetPlayWithFriendsClientRpc();
    }

    public void SetPlayWithFriendsClientRpc()
    {
        if (!AllRun(SetPlayWithFriendsClientRpcId)) return;
        var session = TableSession.Instance;
        if (session != null) session.playWithFriends = this;
    }

    /// <summary>The first seat anchor, in index order, that holds no seat yet; none when the table is full.</summary>
    public SceneObject? GetSpawnPositionForClient()
    {
        var anchors = GameManager.Instance?.spawnPositions;
        if (anchors == null)
        {
            Log.Error("Spawn Positions array is null!");
            return null;
        }
        if (anchors.Length == 0)
        {
            Log.Error("No spawn positions available!");
            return null;
        }
        for (int i = 0; i < anchors.Length; i++)
        {
            var anchor = anchors[i];
            if (anchor is not { IsAlive: true })
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Spawn position at index {0} is null!", i));
                continue;
            }
            if (!HasPlayerComponentChild(anchor)) return anchor;
        }
        Log.Error("Table is full. No available spawn positions.");
        return null;
    }

    /// <summary>True when a direct child of the anchor carries a seat.</summary>
    public static bool HasPlayerComponentChild(SceneObject spawnPosition) =>
        spawnPosition.Children.Any(c => !c.IsDestroying && c.GetComponent<PlayerCore>() != null);
}
