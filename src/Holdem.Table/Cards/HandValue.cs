using Holdem.Game.Logic.Evaluation;

namespace Holdem.Game.Logic;

/// <summary>
/// The full value of a hand, for the showdown: hands order exactly as poker ranks them, by
/// <see cref="Category"/> and then by the ranks of the best five cards (kickers); two hands with equal
/// values split the pot. Made by <see cref="PokerHandEvaluator.Evaluate"/>.
/// </summary>
public readonly struct HandValue : IComparable<HandValue>, IEquatable<HandValue>
{
    internal HandValue(int value, IReadOnlyList<Card> bestFive)
    {
        Value = value;
        BestFive = bestFive;
    }

    /// <summary>The evaluator's number for the hand: higher beats lower, equal ties.</summary>
    public int Value { get; }

    public HandCategory Category => FastHandEvaluator.CategoryOf(Value);

    /// <summary>The category's name, as shown to players ("Two Pair").</summary>
    public string CategoryName => PokerHandEvaluator.CategoryName(Category);

    /// <summary>The category's score (High Card 10, One Pair 40, … Royal Flush 10240).</summary>
    public float Score => PokerHandEvaluator.CategoryScore(Category);

    /// <summary>
    /// The cards that make the hand, most significant first (the pair before its kickers; a wheel as
    /// 5, 4, 3, 2, A). Five cards, or all of them when the hand has fewer.
    /// </summary>
    public IReadOnlyList<Card> BestFive { get; }

    public int CompareTo(HandValue other) => Value.CompareTo(other.Value);

    public bool Equals(HandValue other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is HandValue other && Equals(other);

    public override int GetHashCode() => Value;

    public static bool operator ==(HandValue a, HandValue b) => a.Value == b.Value;
    public static bool operator !=(HandValue a, HandValue b) => a.Value != b.Value;
    public static bool operator <(HandValue a, HandValue b) => a.Value < b.Value;
    public static bool operator >(HandValue a, HandValue b) => a.Value > b.Value;
    public static bool operator <=(HandValue a, HandValue b) => a.Value <= b.Value;
    public static bool operator >=(HandValue a, HandValue b) => a.Value >= b.Value;

    /// <summary>"Two Pair: Ah Ad 9c 9s Kd".</summary>
    public override string ToString() =>
        $"{CategoryName}: {string.Join(" ", (BestFive ?? Array.Empty<Card>()).Select(c => c.GetFullPokerNotation()))}";
}
