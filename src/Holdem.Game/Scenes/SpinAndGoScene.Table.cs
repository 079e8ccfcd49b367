using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Holdem.Game.ChipSystems;

namespace Holdem.Game.Scenes;

public static partial class SpinAndGoScene
{
    /// <summary>
    /// Seat anchors on the 1920×1080 canvas, from its centre. Index 0 is the human's seat at the
    /// bottom; the first two opponents sit at the upper corners so a three-seat table is balanced.
    /// </summary>
    public static readonly Vector2[] SeatPositions =
    {
        new(0, -372),
        new(-560, 228),
        new(560, 228),
        new(-770, -150),
        new(770, -150),
        new(0, 262),
    };

    /// <summary>Where the dealer button sits beside a seat, from the seat's anchor.</summary>
    public static readonly Vector2 ButtonOffset = new(168, 52);

    internal static void BuildTable(View v)
    {
        var screen = v.GameScreen;
        var felt = TableWidgets.Place(screen, "Felt", 0, 14, 1560, 690);
        felt.AddComponent<Image>(i => { i.Sprite = Sprite.Procedural("felt"); i.RaycastTarget = false; });

        var board = TableWidgets.Place(screen, "communityDeck", 0, -18, 620, 134);
        v.Board = board;

        var potUi = TableWidgets.Place(screen, "PotUIPlate", 0, 74, 220, 40);
        TableWidgets.RoundedPanel(potUi, new Color(0, 0, 0, 0.45f), 22, new Color(0, 0, 0, 0));
        v.PotLabel = TableWidgets.Label(potUi, "PotUI", "Pot: 0", 0, 0, 210, 36, 28, TableWidgets.Paper, bold: true);

        var chipObject = TableWidgets.Place(screen, "chipSystem", 0, 142, 420, 84);
        var pile = TableWidgets.Place(chipObject, "ChipParent", 0, -12, 300, 56);
        // The chips' own count sits beside the pile while there is one.
        var count = TableWidgets.Label(chipObject, "PotMoneyUI", "0", 180, -12, 90, 30, 22, TableWidgets.Gold, TextAlign.Left, bold: true);
        count.SceneObject.SetActive(false);
        pile.AddComponent<ChipPileLayout>(l => l.countLabel = count);
        if (v.Networked)
        {
            // At a networked table the host spawns the chips under the container, so it is a networked object.
            pile.AddComponent<Holdem.Networking.NetworkObject>();
            pile.AddComponent<NetworkedChipSystem>();
        }
        v.Chips = chipObject.AddComponent<ChipSystem>();

        v.WinnerLabel = TableWidgets.Label(screen, "WinnerCardUI", "", 0, -150, 1000, 96, 40, TableWidgets.Gold, bold: true, shadow: 3);
        // The player's own hand, named beside their seat (left of the avatar, off the felt).
        v.HandLabel = TableWidgets.Label(screen, "handDescriptionUI", "", SeatPositions[0].X - 390, SeatPositions[0].Y - 40, 430, 44, 28,
            TableWidgets.Paper, TextAlign.Right, bold: true, shadow: 2);
        v.HandLabel.AutoShrink = true;

        var anchors = new SceneObject[SeatPositions.Length];
        for (int i = 0; i < SeatPositions.Length; i++)
        {
            var anchor = TableWidgets.Place(screen, $"spawnPositions_{i}", SeatPositions[i].X, SeatPositions[i].Y, 330, 230);
            var buttonPlace = TableWidgets.Place(anchor, "Button_Position", ButtonOffset.X, ButtonOffset.Y, 0, 0);
            // A networked seat is spawned under its anchor, so each anchor is a networked object too.
            if (v.Networked) anchor.AddComponent<Holdem.Networking.NetworkObject>();
            anchors[i] = anchor;
            _ = buttonPlace;
        }
        v.Manager.spawnPositions = anchors;

        // Until the first hand assigns the roles the button waits by the human's seat.
        var dealer = TableWidgets.Place(anchors[0].FindChild("Button_Position")!, "dealerButton", 0, 0, 54, 54);
        dealer.AddComponent<Image>(i => { i.Sprite = Sprite.Procedural("dealer button"); i.PreserveAspect = true; i.RaycastTarget = false; });
        v.DealerButton = dealer;
    }

    private static void BuildTopBar(View v, Logic.SpinAndGo mode)
    {
        var screen = v.GameScreen;
        var round = TableWidgets.Place(screen, "RoundPlate", -760, 496, 360, 56);
        mode.roundNumberUI = TableWidgets.Label(round, "roundNumberUI", "", 0, 0, 360, 48, 34, TableWidgets.Paper, TextAlign.Left, bold: true, shadow: 2);

        var practice = TableWidgets.Label(screen, "practiceNotice", PracticeText, -760, 446, 360, 34, 22, TableWidgets.Muted, TextAlign.Left);
        practice.Transform.Pivot = new Vector2(0.5f, 0.5f);
        mode.practiceNotice = practice.SceneObject;
        mode.speedUI = TableWidgets.Label(screen, "speedUI", "", -760, 410, 360, 34, 22, TableWidgets.Muted, TextAlign.Left);

        var notice = TableWidgets.Place(screen, "favoredDealingNotice", 720, 480, 420, 96);
        TableWidgets.RoundedPanel(notice, new Color(0.22f, 0.14f, 0.02f, 0.9f), 14, TableWidgets.Amber, 2);
        TableWidgets.Label(notice, "NoticeText", FavoredDealingText, 0, 0, 396, 84, 24, TableWidgets.Amber);
        mode.favoredDealingNotice = notice;

        var reelHolder = TableWidgets.Place(screen, "PrizeReel", 0, 478, 700, 124);
        var caption = TableWidgets.Label(reelHolder, "PrizeCaption", "PRIZE", -296, 0, 110, 40, 28, TableWidgets.Gold, TextAlign.Right, bold: true);
        var currency = TableWidgets.Label(reelHolder, "PrizeCurrency", "UGX", 296, 0, 110, 40, 28, TableWidgets.Gold, TextAlign.Left, bold: true);
        mode.slotMachine = PrizeReelBuilder.Build(reelHolder);
        reelHolder.AddComponent<Holdem.Game.SlotMachines.PrizeReelLayout>(l =>
        {
            l.Machine = mode.slotMachine;
            l.Frame = mode.slotMachine.SceneObject;
            l.LeftCaption = caption.SceneObject;
            l.RightCaption = currency.SceneObject;
            l.CellWidth = PrizeReelBuilder.CellWidth;
            l.Gap = PrizeReelBuilder.Gap;
            l.Border = PrizeReelBuilder.Frame;
        });
    }
}
