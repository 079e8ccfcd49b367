using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;

namespace Holdem.Game.Logic;

public sealed partial class TableHud
{
    public const string PotResultsName = "PotResults";
    public const string WinMarkName = "WinMark";

    private static readonly Color MarkColor = new(1f, 0.84f, 0.35f);

    /// <summary>The board's card holder, whose cards are marked when they make a winning hand.</summary>
    public SceneObject? Board { get; set; }

    /// <summary>Where each pot's winners are written: under the winner label.</summary>
    public Text? PotResults { get; set; }

    /// <summary>The panel with the table's result; while it is shown the pot's words move up above it.</summary>
    public SceneObject? ResultPanel { get; set; }

    /// <summary>Heights of the pot's words on the table: their own place, and above the result panel.</summary>
    public float PotResultsY { get; set; } = 232;

    public float PotResultsYOverResult { get; set; } = 372;

    private readonly Dictionary<PlayerCore, string> shownHands = new();
    private Dictionary<PlayerCore, HandValue> shownValues = new();
    private int shownCount;
    private readonly List<SceneObject> marks = new();
    private object? settledShown;

    /// <summary>Once the table has settled a hand: the shown hands named, the winning cards marked, each pot's winners written.</summary>
    private void ShowdownStep(GameManager game, TableCore<PlayerCore> table)
    {
        if (PotResults != null && ResultPanel != null)
        {
            float y = ResultPanel.ActiveSelf ? PotResultsYOverResult : PotResultsY;
            var at = PotResults.Transform.AnchoredPosition;
            if (at.Y != y) PotResults.Transform.AnchoredPosition = new System.Numerics.Vector2(at.X, y);
        }
        object? settled = table.LastPots.Count > 0 ? table.LastPots[0] : null;
        // A member of a networked table may learn the shown cards a frame after the pots: the hands
        // are named again once more of them are known.
        var contenders = settled == null ? new List<PlayerCore>() : Contenders(table);
        if (settled == settledShown && contenders.Count == shownCount) return;
        settledShown = settled;
        shownCount = contenders.Count;
        ClearShowdown();
        if (settled == null) return;

        if (PotResults != null)
            PotResults.text = string.Join("\n", PotWords.Describe(table.LastPots, s => s.GetPlayerName()));
        // Cards are shown only when two or more seats are left to compare them.
        if (contenders.Count < 2) return;
        var board = game.GetCommunityCards();
        var winners = table.LastPots.Where(p => !p.Returned).SelectMany(p => p.Winners).ToHashSet();
        var values = ShownValues(contenders, board);
        shownValues = values;
        foreach (var (seat, value) in values)
        {
            shownHands[seat] = HandWords.Describe(value, values.Values);
            if (winners.Contains(seat)) Mark(seat, value.BestFive);
        }
    }

    /// <summary>Each shown hand's value with the board, so that hands of one category are named apart.</summary>
    public static Dictionary<PlayerCore, HandValue> ShownValues(IEnumerable<PlayerCore> shown, IReadOnlyList<Card> board) =>
        shown.ToDictionary(s => s, s => PokerHandEvaluator.Evaluate(s.hand.Concat(board).ToList()));

    /// <summary>The seats that showed their cards: those still in the hand that a contested pot was open to.</summary>
    public static List<PlayerCore> Contenders(TableCore<PlayerCore> table)
    {
        var open = table.LastPots.Where(p => !p.Returned && p.Eligible.Count >= 2).SelectMany(p => p.Eligible);
        var seats = open.Distinct().Where(s => s is { IsAlive: true } && !s.GetFoldStatus() && s.hand.Count >= 2).ToList();
        return seats.Count >= 2 ? seats : new List<PlayerCore>();
    }

    // A gold frame over each card of a winning five, on the seat's cards and on the board.
    private void Mark(PlayerCore seat, IReadOnlyList<Card> five)
    {
        var pictures = seat.playerCards.Concat(Board?.Children ?? Enumerable.Empty<SceneObject>());
        foreach (var picture in pictures)
        {
            if (!picture.IsAlive || picture.FindChild(WinMarkName) != null) continue;
            var sprite = picture.GetComponent<Image>()?.Sprite;
            if (sprite == null || !five.Any(c => c.CardSprite == sprite)) continue;
            var mark = new SceneObject(WinMarkName, picture);
            mark.Transform.Stretch(-4, -4, -4, -4);
            mark.AddComponent<Image>(i =>
            {
                i.Sprite = Sprite.RoundedRect;
                i.Color = Color.clear;
                i.OutlineColor = MarkColor;
                i.OutlineWidth = 5;
                i.CornerRadius = 10;
                i.RaycastTarget = false;
            });
            marks.Add(mark);
        }
    }

    private void ClearShowdown()
    {
        shownHands.Clear();
        shownValues = new();
        foreach (var m in marks)
            if (m.IsAlive) m.Destroy();
        marks.Clear();
        if (PotResults != null) PotResults.text = "";
    }
}
