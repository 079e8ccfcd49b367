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

    private static void BuildTable(View v)
    {
        var screen = v.GameScreen;
        var felt = TableWidgets.Place(screen, "Felt", 0, 14, 1560, 690);
        felt.AddComponent<Image>(i => { i.Sprite = Sprite.Procedural("felt"); i.RaycastTarget = false; });

        BuildTopBar(v);

        var board = TableWidgets.Place(screen, "communityDeck", 0, -18, 620, 134);
        v.Mode.communityDeck = board;

        var potUi = TableWidgets.Place(screen, "PotUIPlate", 0, 74, 220, 40);
        TableWidgets.RoundedPanel(potUi, new Color(0, 0, 0, 0.45f), 22, new Color(0, 0, 0, 0));
        v.Mode.PotUI = TableWidgets.Label(potUi, "PotUI", "Pot: 0", 0, 0, 210, 36, 28, TableWidgets.Paper, bold: true);

        var chipObject = TableWidgets.Place(screen, "chipSystem", 0, 142, 420, 84);
        var pile = TableWidgets.Place(chipObject, "ChipParent", 0, -12, 300, 56);
        // The chips' own count sits beside the pile while there is one.
        var count = TableWidgets.Label(chipObject, "PotMoneyUI", "0", 180, -12, 90, 30, 22, TableWidgets.Gold, TextAlign.Left, bold: true);
        count.SceneObject.SetActive(false);
        pile.AddComponent<ChipPileLayout>(l => l.countLabel = count);
        v.Mode.chipSystem = chipObject.AddComponent<ChipSystem>();

        v.Mode.WinnerCardUI = TableWidgets.Label(screen, "WinnerCardUI", "", 0, -150, 1000, 96, 40, TableWidgets.Gold, bold: true, shadow: 3);
        v.Mode.handDescriptionUI = TableWidgets.Label(screen, "handDescriptionUI", "", -352, -332, 260, 44, 28,
            TableWidgets.Paper, TextAlign.Right, bold: true, shadow: 2);

        var anchors = new SceneObject[SeatPositions.Length];
        for (int i = 0; i < SeatPositions.Length; i++)
        {
            var anchor = TableWidgets.Place(screen, $"spawnPositions_{i}", SeatPositions[i].X, SeatPositions[i].Y, 330, 230);
            var buttonPlace = TableWidgets.Place(anchor, "Button_Position", ButtonOffset.X, ButtonOffset.Y, 0, 0);
            anchors[i] = anchor;
            _ = buttonPlace;
        }
        v.Manager.spawnPositions = anchors;

        // Until the first hand assigns the roles the button waits by the human's seat.
        var dealer = TableWidgets.Place(anchors[0].FindChild("Button_Position")!, "dealerButton", 0, 0, 54, 54);
        dealer.AddComponent<Image>(i => { i.Sprite = Sprite.Procedural("dealer button"); i.PreserveAspect = true; i.RaycastTarget = false; });
        v.Mode.dealerButton = dealer;
    }

    private static void BuildTopBar(View v)
    {
        var screen = v.GameScreen;
        var round = TableWidgets.Place(screen, "RoundPlate", -760, 496, 360, 56);
        v.Mode.roundNumberUI = TableWidgets.Label(round, "roundNumberUI", "", 0, 0, 360, 48, 34, TableWidgets.Paper, TextAlign.Left, bold: true, shadow: 2);

        var practice = TableWidgets.Label(screen, "practiceNotice", PracticeText, -760, 446, 360, 34, 22, TableWidgets.Muted, TextAlign.Left);
        practice.Transform.Pivot = new Vector2(0.5f, 0.5f);
        v.Mode.practiceNotice = practice.SceneObject;

        var notice = TableWidgets.Place(screen, "favoredDealingNotice", 720, 480, 420, 96);
        TableWidgets.RoundedPanel(notice, new Color(0.22f, 0.14f, 0.02f, 0.9f), 14, TableWidgets.Amber, 2);
        TableWidgets.Label(notice, "NoticeText", FavoredDealingText, 0, 0, 396, 84, 24, TableWidgets.Amber);
        v.Mode.favoredDealingNotice = notice;

        var reelHolder = TableWidgets.Place(screen, "PrizeReel", 0, 478, 700, 124);
        TableWidgets.Label(reelHolder, "PrizeCaption", "PRIZE", -296, 0, 110, 40, 28, TableWidgets.Gold, TextAlign.Right, bold: true);
        TableWidgets.Label(reelHolder, "PrizeCurrency", "UGX", 296, 0, 110, 40, 28, TableWidgets.Gold, TextAlign.Left, bold: true);
        v.Mode.slotMachine = PrizeReelBuilder.Build(reelHolder);
    }
}
