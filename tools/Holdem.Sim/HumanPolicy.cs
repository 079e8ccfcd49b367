/*
 * Turns policy text into the way the human's seat is played, and judges hole cards for the tight
 * strategy. Parse matches the fixed names itself and passes what follows "ai:" through FromLevel
 * to ParseLevel. Text that matches nothing ends in an ArgumentException listing the valid choices.
 */
using Holdem.Game.Logic;

namespace Holdem.Sim;

/// <summary>
/// How the simulator plays the human's seat: today's mix, a fixed strategy, or a computer level
/// playing that seat.
/// </summary>
internal sealed record HumanPolicy(string Name, HumanPolicy.Kind Play, PlayerCore.AIDifficulty Level = PlayerCore.AIDifficulty.Pro)
{
    public enum Kind
    {
        Default,
        AllIn,
        Call,
        Tight,
        Computer,
    }

    public static readonly HumanPolicy Default = new("default", Kind.Default);

    public static HumanPolicy Parse(string name) => name.ToLowerInvariant() switch
    {
        "default" => Default,
        "allin" => new("allin", Kind.AllIn),
        "call" => new("call", Kind.Call),
        "tight" => new("tight", Kind.Tight),
        _ when name.StartsWith("ai:", StringComparison.OrdinalIgnoreCase) => FromLevel(name[3..]),
        _ => throw new ArgumentException($"Unknown policy {name}: use default, allin, call, tight or ai:LEVEL"),
    };

    private static HumanPolicy FromLevel(string level)
    {
        var difficulty = ParseLevel(level);
        // The name is rebuilt from the parsed level, so differently cased inputs share one Name:
        // "AI:pro" becomes "ai:Pro".
        return new("ai:" + difficulty, Kind.Computer, difficulty);
    }

    /// <summary>
    /// Enum.TryParse also accepts numeric text, so IsDefined is needed to reject a number that
    /// matches no level.
    /// </summary>
    public static PlayerCore.AIDifficulty ParseLevel(string name) =>
        Enum.TryParse<PlayerCore.AIDifficulty>(name, ignoreCase: true, out var level) && Enum.IsDefined(level)
            ? level
            : throw new ArgumentException($"Unknown level {name}: use {string.Join(", ", Enum.GetNames<PlayerCore.AIDifficulty>())}");

    /// <summary>The tight strategy's shoving hands: 99 and better, AK, AQ, AJ suited, KQ suited.</summary>
    public static bool IsTightHand(IReadOnlyList<Card> hole)
    {
        if (hole.Count < 2) return false;
        int high = Math.Max(hole[0].Value, hole[1].Value), low = Math.Min(hole[0].Value, hole[1].Value);
        bool suited = hole[0].Suit == hole[1].Suit;
        // Pairs return here, so below this the ranks differ: ace-queen passes in any suits,
        // ace-jack (14, 11) only suited.
        if (high == low) return high >= 9;
        if (high == 14) return low >= 12 || (low == 11 && suited);
        return high == 13 && low == 12 && suited;
    }
}
