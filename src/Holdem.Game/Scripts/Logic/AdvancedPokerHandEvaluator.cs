using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;

namespace Holdem.Game.Logic;

/// <summary>
/// Rates two-card starting hands for the computer opponents: a chart that turns a starting-hand
/// notation ("AKs", "T9o", "77") into a pre-flop equity between 0.45 and 0.85, by a closed formula
/// over the two ranks and suitedness.
/// </summary>
public sealed class AdvancedPokerHandEvaluator : Behaviour
{
    private const float Floor = 0.45f;
    private static readonly SceneSingleton<AdvancedPokerHandEvaluator> instance = new();

    /// <summary>The table scene's evaluator: the first one created while none is set.</summary>
    public static AdvancedPokerHandEvaluator? Instance => instance.Current;

    protected override void Awake()
    {
        instance.Claim(this);
    }

    protected override void OnDestroy()
    {
        // A later table scene brings its own evaluator; the old one must not stay behind as the instance.
        instance.Release(this);
    }

    /// <summary>
    /// The chart value of a starting-hand notation. Pairs give 0.85 − 0.03 × (14 − rank); two ranks
    /// give 0.66 − 0.015 × (14 − high) − 0.025 × gap off-suit, 0.67 − 0.01 × (14 − high) − 0.02 × gap
    /// suited (gap = ranks between them), never below 0.45; anything unreadable gives 0.45.
    /// </summary>
    public float GetDetailedEquityFromChart(string handNotation) => ChartValue(handNotation);

    /// <summary>The chart, without a component (computations are in 32-bit floats in the order written).</summary>
    public static float ChartValue(string? handNotation)
    {
        if (handNotation == null || handNotation.Length < 2) return Floor;
        char c1 = handNotation[0], c2 = handNotation[1];
        bool suited = handNotation.Length >= 3 && handNotation[2] == 's';
        int a = RankValue(c1), b = RankValue(c2);
        if (a == 0 || b == 0) return Floor;
        if (c1 == c2)
        {
            float fromAces = 14 - a;
            return 0.85f - 0.03f * fromAces;
        }
        int high = Math.Max(a, b), low = Math.Min(a, b);
        float belowAce = 14 - high;
        float gap = high - low - 1;
        float value = suited
            ? 0.67f - 0.01f * belowAce - 0.02f * gap
            : 0.66f - 0.015f * belowAce - 0.025f * gap;
        return Math.Max(value, Floor);
    }

    /// <summary>The starting-hand notation of two cards: "TT", "A9s", "KQo" (higher rank first).</summary>
    public string GetHandNotation(Card card1, Card card2) => StartingHandNotation(card1, card2);

    /// <summary>The starting-hand notation, without a component.</summary>
    public static string StartingHandNotation(Card card1, Card card2)
    {
        if (card1.Rank == card2.Rank) return GetRankNotation(card1.Rank) + GetRankNotation(card2.Rank);
        var (high, low) = card1.Rank > card2.Rank ? (card1, card2) : (card2, card1);
        return GetRankNotation(high.Rank) + GetRankNotation(low.Rank) + (card1.Suit == card2.Suit ? "s" : "o");
    }

    /// <summary>"T", "J", "Q", "K", "A" for 10..14; other ranks as their number.</summary>
    public static string GetRankNotation(Rank rank) => rank switch
    {
        Rank.Ten => "T",
        Rank.Jack => "J",
        Rank.Queen => "Q",
        Rank.King => "K",
        Rank.Ace => "A",
        _ => ((int)rank).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Logs the chart value of a few sample hands (a developer aid).</summary>
    public void TestEquityCalculator()
    {
        foreach (var hand in new[] { "AA", "KK", "AKs", "AKo", "T9s", "72o" })
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1:P1}", hand, GetDetailedEquityFromChart(hand)));
    }

    private static int RankValue(char c) => c switch
    {
        'A' => 14,
        'K' => 13,
        'Q' => 12,
        'J' => 11,
        'T' => 10,
        >= '2' and <= '9' => c - '0',
        _ => 0,
    };
}
