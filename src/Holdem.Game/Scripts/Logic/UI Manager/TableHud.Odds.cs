using System.Globalization;
using Holdem.Engine.UI;
using Holdem.Game.Logic.Evaluation;

namespace Holdem.Game.Logic;

public sealed partial class TableHud
{
    /// <summary>Boards dealt at random for a seat's chances when there are more to count than this (before the flop).</summary>
    public const int OddsSamples = 20_000;

    private const long OddsExhaustiveLimit = 50_000;

    private string oddsFor = "";
    private readonly Dictionary<PlayerCore, int> odds = new();

    /// <summary>
    /// The percentages over the seats. While the hands lie face up before the board is complete (a
    /// run-out with every chip in), each seat still in the hand shows its chance to win, counted again
    /// whenever a card is turned; once the hand is paid the showdown's own percentages stand. A seat
    /// without cards in the hand shows none, and nothing is left over from an earlier street or hand.
    /// </summary>
    private void OddsStep(GameManager game, IReadOnlyList<PlayerCore> atTable, TableCore<PlayerCore> table)
    {
        bool paid = table.LastPots.Count > 0;
        var board = game.GetCommunityCards();
        var shown = atTable.Where(s => s is { IsAlive: true } && HoldsCards(s) && FaceUp(s)).ToList();
        bool runOut = !paid && shown.Count >= 2 && board.Count < 5;
        if (runOut) Count(shown, board);
        else if (oddsFor.Length > 0)
        {
            oddsFor = "";
            odds.Clear();
        }
        foreach (var seat in atTable)
        {
            if (seat is not { IsAlive: true } || seat.winningBillboard == null) continue;
            if (paid)
            {
                // The showdown's percentages are the engine's; only a seat that holds no cards loses its.
                if (!HoldsCards(seat) && seat.winningBillboard.ActiveSelf) seat.winningBillboard.SetActive(false);
                continue;
            }
            bool show = runOut && odds.ContainsKey(seat);
            if (seat.winningBillboard.ActiveSelf != show) seat.winningBillboard.SetActive(show);
            if (show && seat.winningUI is { } label)
            {
                string text = odds[seat].ToString(CultureInfo.InvariantCulture) + "%";
                if (label.text != text) label.text = text;
            }
        }
    }

    private static bool HoldsCards(PlayerCore seat) => !seat.GetFoldStatus() && seat.hand.Count >= 2;

    // The seat's cards are on show: each picture shows its card's face.
    private static bool FaceUp(PlayerCore seat) =>
        seat.playerCards.Count >= 2 && seat.playerCards.Take(2).Select((p, i) =>
            p.IsAlive && p.ActiveInHierarchy && i < seat.hand.Count && p.GetComponent<Image>()?.Sprite == seat.hand[i].CardSprite).All(x => x);

    private void Count(List<PlayerCore> shown, IReadOnlyList<Card> board)
    {
        string key = string.Join(" ", board.Select(c => c.GetFullPokerNotation())) + "|"
            + string.Join(" ", shown.SelectMany(s => s.hand.Take(2)).Select(c => c.GetFullPokerNotation()));
        if (key == oddsFor) return;
        oddsFor = key;
        odds.Clear();
        var hands = shown.Select(s => (IReadOnlyList<Card>)s.hand.Take(2).ToList()).ToList();
        var results = EquityCalculator.VersusHands(hands, board, samples: OddsSamples, exhaustiveLimit: OddsExhaustiveLimit, threads: 1);
        for (int i = 0; i < shown.Count; i++) odds[shown[i]] = (int)Math.Round(results[i].Equity * 100, MidpointRounding.AwayFromZero);
    }
}
