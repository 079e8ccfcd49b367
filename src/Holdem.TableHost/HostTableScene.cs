using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Game.ChipSystems;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Networking;

namespace Holdem.TableHost;

/// <summary>
/// The table scene as the table host deals it: the same networked objects as a player's table
/// ("PlayWithFriends"), at the same places and with the same behaviours, so every device matches
/// them, and the same seat and chip templates by name, but nothing drawn: no felt, no labels, no
/// HUD, no pictures on the seats or the chips, no loading cover. The host is no player, so nothing
/// of the table is ever shown here.
/// </summary>
public static class HostTableScene
{
    public const string Name = TableSession.TableObjectName;

    /// <summary>The seat every device builds when the host spawns one: here without its on-screen parts.</summary>
    public static readonly Template SeatTemplate = new("NetworkSeat", root =>
    {
        root.AddComponent<Player>();
        root.AddComponent<PlayerCore>();
        root.AddComponent<NetworkObject>();
        root.AddComponent<NetworkPlayer>();
    });

    /// <summary>The pot's chips, each a networked chip without a picture.</summary>
    public static readonly List<ChipDefinition> ChipValues =
        NetworkedChipPile.PlainChips().Select(c => new ChipDefinition(c.Value, c.Template)).ToList();

    /// <summary>Registers the scene and the templates of its networked objects on a runtime.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, Build);
        var net = NetworkManager.Of(runtime);
        net.Templates.Register(SeatTemplate);
        NetworkedChipSystem.RegisterTemplates(net, ChipValues);
    }

    public static void Build(Scene scene)
    {
        // The frame a player's table is built in: the networked objects under it are found by their path.
        var canvas = new SceneObject("Canvas");
        var area = new SceneObject("TableArea", canvas);
        var gameScreen = new SceneObject("GameScreen", area);

        var managerObject = new SceneObject("GameManager");
        managerObject.AddComponent<Chips>(c => c.chips = ChipValues.ToList());
        managerObject.AddComponent<Deck>();
        managerObject.AddComponent<PlayerActions>();
        var manager = managerObject.AddComponent<GameManager>(g => g.currentGameMode = GameManager.GameMode.PlayWithFriends);

        var tableObject = new SceneObject(PlayWithFriends.ObjectName);
        tableObject.AddComponent<NetworkObject>();
        var table = tableObject.AddComponent<PlayWithFriends>(t => t.playerTemplate = SeatTemplate);

        var sessionObject = new SceneObject(TableSession.ObjectName);
        sessionObject.AddComponent<NetworkObject>();
        sessionObject.AddComponent<TableSession>();

        // The pot's chip pile: the host spawns the chips under the container for every device.
        var chipObject = new SceneObject("chipSystem", gameScreen);
        var pile = new SceneObject("ChipParent", chipObject);
        pile.AddComponent<NetworkObject>();
        pile.AddComponent<NetworkedChipSystem>();
        table.chipSystem = chipObject.AddComponent<ChipSystem>();

        var anchors = new SceneObject[SpawnAnchors];
        for (int i = 0; i < anchors.Length; i++)
        {
            var anchor = new SceneObject($"spawnPositions_{i}", gameScreen);
            _ = new SceneObject("Button_Position", anchor);
            anchor.AddComponent<NetworkObject>();
            anchors[i] = anchor;
        }
        manager.spawnPositions = anchors;

        // The action screen's networked half: the host opens and closes the acting seat's buttons on its owner's device.
        var hudObject = new SceneObject("UIManager", canvas);
        hudObject.AddComponent<HandHistory>();
        hudObject.AddComponent<NetworkObject>();
        hudObject.AddComponent<NetworkedActionScreen>();

        var chatObject = new SceneObject(TableChat.ObjectName);
        chatObject.AddComponent<NetworkObject>();
        chatObject.AddComponent<TableChat>();

        // Who is away or sits out, and whose time bank runs: the plates of every device show it.
        var presenceObject = new SceneObject(SeatPresence.ObjectName);
        presenceObject.AddComponent<NetworkObject>();
        presenceObject.AddComponent<SeatPresence>();
    }

    /// <summary>The seat anchors of a player's table, one per place on its screen.</summary>
    public const int SpawnAnchors = 6;
}
