using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.ChipSystems;
using Holdem.Game.Logic;

namespace Holdem.Game.Scenes;

/// <summary>
/// A bare single-player table with the real engine components and no HUD or prize reel: the
/// facade with its deck and chip values, the betting actions, the engine, six seat anchors each
/// with a "Button_Position", the seat template, the dealer button, the board and the labels.
/// The simulator and the engine's tests play on it; the game's own table scene adds the rest.
/// </summary>
public static class TableEngineBuilder
{
    public static readonly string[] DefaultNames =
    {
        "Amara", "Brian", "Cissy", "Daudi", "Esther", "Farouk", "Grace", "Hakim", "Irene", "Jonah", "Kato", "Lydia",
    };

    /// <summary>Where the six seats sit on the 1920×1080 canvas, the human's first.</summary>
    public static readonly Vector2[] SeatPositions =
    {
        new(0, -330), new(-640, -150), new(-640, 190), new(0, 330), new(640, 190), new(640, -150),
    };

    /// <summary>The built table's parts.</summary>
    public sealed record Table(GameManager GameManager, BaseGameMode Engine, PlayerActions Actions, SceneObject Root);

    /// <summary>Builds the table in the active scene; the facade initialises the engine before its first frame.</summary>
    public static Table Build(int totalPlayers = 3, Action<BaseGameMode>? configure = null)
    {
        var root = new SceneObject("Table");
        root.AddComponent<Canvas>();

        var anchors = new SceneObject[SeatPositions.Length];
        for (int i = 0; i < anchors.Length; i++)
        {
            var anchor = new SceneObject($"SpawnPosition{i}", root);
            anchor.Transform.Place(0.5f, 0.5f, SeatPositions[i].X, SeatPositions[i].Y, 330, 230);
            var button = new SceneObject("Button_Position", anchor);
            button.Transform.Place(0.5f, 0.5f, i == 0 ? 190 : SeatPositions[i].X < 0 ? 190 : -190, 0, 40, 40);
            anchors[i] = anchor;
        }

        var board = new SceneObject("communityDeck", root);
        board.Transform.Place(0.5f, 0.5f, 0, 40, 700, 170);
        var dealer = new SceneObject("dealerButton", root);
        dealer.Transform.Size = new Vector2(40, 40);
        dealer.AddComponent<Image>(i => { i.Sprite = Holdem.Engine.Sprites.Sprite.Procedural("dealer button"); i.RaycastTarget = false; });

        Text Label(string name, float y)
        {
            var o = new SceneObject(name, root);
            o.Transform.Place(0.5f, 0.5f, 0, y, 700, 44);
            return o.AddComponent<Text>(t => t.FontSize = 30);
        }

        var managerObject = new SceneObject("GameManager", root);
        managerObject.AddComponent<Deck>();
        managerObject.AddComponent<Chips>(c => c.chips = Chips.DefaultChips());
        var actions = managerObject.AddComponent<PlayerActions>();
        var engine = managerObject.AddComponent<BaseGameMode>(e =>
        {
            e.totalPlayers = totalPlayers;
            e.playerTemplate = SeatTemplate.Create();
            e.dealerButton = dealer;
            e.communityDeck = board;
            e.availableNames = DefaultNames.ToList();
            e.PotUI = Label("PotUI", 150);
            e.WinnerCardUI = Label("WinnerCardUI", 200);
            e.roundNumberUI = Label("roundNumberUI", 480);
            e.handDescriptionUI = Label("handDescriptionUI", -180);
            configure?.Invoke(e);
        });
        var manager = managerObject.AddComponent<GameManager>(g =>
        {
            g.currentGameMode = GameManager.GameMode.SpinAndGo;
            g.spinAndGoMode = engine;
            g.spawnPositions = anchors;
        });
        return new Table(manager, engine, actions, root);
    }
}
