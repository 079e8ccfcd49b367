using System.Collections;
using Holdem.Engine.Randomness;
using Holdem.Game.Logic.Evaluation;

namespace Holdem.Game.Logic;

/// <summary>
/// The computer opponent's decision: before the flop from the starting-hand chart, after it from
/// the seat's chance to win against the other seats still in the hand; a few random draws for
/// bluffs and raise sizes; thresholds from the seat's difficulty.
/// </summary>
public sealed partial class PlayerCore
{
    /// <summary>Thresholds on equity: fold below, call above, raise above, three-bet above.</summary>
    public sealed record AIRanges(float FoldThreshold, float CallThreshold, float RaiseThreshold, float ThreeBetThreshold);

    public sealed record AIParameters(AIRanges PreFlopRanges, AIRanges PostFlopRanges, float BluffFrequency, float AggressionFactor);

    /// <summary>Samples of the after-flop equity count; enough for a steady decision, fast enough for a turn.</summary>
    public const int EquitySamples = 1000;

    public readonly Dictionary<AIDifficulty, AIParameters> difficultyParameters = new()
    {
        [AIDifficulty.Easy] = new(new(0.45f, 0.55f, 0.65f, 0.75f), new(0.2f, 0.4f, 0.6f, 0.8f), 0.1f, 0.5f),
        [AIDifficulty.Medium] = new(new(0.52f, 0.62f, 0.72f, 0.82f), new(0.3f, 0.5f, 0.7f, 0.85f), 0.2f, 1.0f),
        [AIDifficulty.Hard] = new(new(0.58f, 0.68f, 0.78f, 0.88f), new(0.4f, 0.6f, 0.75f, 0.9f), 0.3f, 1.5f),
        [AIDifficulty.Pro] = new(new(1.0f, 0.72f, 0.82f, 0.92f), new(0.85f, 0.65f, 0.8f, 0.95f), 0.4f, 2.0f),
    };

    /// <summary>Decides and acts at once; the action has been applied when this returns.</summary>
    public void StartAIDecision() => StartCoroutine(DelayedAIDecision());

    private IEnumerator DelayedAIDecision()
    {
        if (GetFoldStatus()) yield break;
        if (aiDifficulty == AIDifficulty.Expert)
        {
            MakeExpertDecision();
            yield break;
        }
        var parameters = difficultyParameters[aiDifficulty];
        if (Phase == GamePhase.PreFlop) MakePreFlopDecision(parameters);
        else MakePostFlopDecision(parameters);
    }

    private static GamePhase Phase => GameManager.Instance?.GetCurrentPhase() ?? GamePhase.PreFlop;

    private static PlayerActions? Actions => PlayerActions.Instance;

    private void MakePreFlopDecision(AIParameters parameters)
    {
        if (GetPlayerMoney() < GetAmountToCall())
        {
            Actions?.Fold(this);
            return;
        }
        float equity = GetPreFlopEquity();
        bool shouldBluff = SharedRandom.Value < parameters.BluffFrequency;
        if (CheckButton_Eligible())
        {
            if (shouldBluff || equity > parameters.PreFlopRanges.RaiseThreshold) RaiseStep(parameters);
            else Actions?.Check(this);
            return;
        }
        MakeDecisionBasedOnEquity(equity, parameters.PreFlopRanges, parameters, shouldBluff);
    }

    private void MakePostFlopDecision(AIParameters parameters)
    {
        bool shouldBluff = SharedRandom.Value < parameters.BluffFrequency;
        float equity = GetPostFlopEquity();
        if (CheckButton_Eligible())
        {
            if (shouldBluff || equity > parameters.PostFlopRanges.RaiseThreshold) RaiseStep(parameters);
            else Actions?.Check(this);
            return;
        }
        MakeDecisionBasedOnEquity(equity, parameters.PostFlopRanges, parameters, shouldBluff);
    }

    private void MakeDecisionBasedOnEquity(float equity, AIRanges ranges, AIParameters parameters, bool shouldBluff)
    {
        var actions = Actions;
        if (actions == null) return;
        bool canCall = GetAmountToCall() < GetPlayerMoney();
        if (Phase != GamePhase.PreFlop)
        {
            float potOdds = CalculatePotOdds();
            if (equity < ranges.FoldThreshold && !shouldBluff) actions.Fold(this);
            else if (equity > ranges.ThreeBetThreshold || shouldBluff) RaiseStep(parameters);
            else if (potOdds * (parameters.AggressionFactor + 1f) < equity || equity > ranges.CallThreshold)
            {
                if (canCall) actions.Call(this);
                else actions.Fold(this);
            }
            else actions.Fold(this);
            return;
        }
        if (equity > ranges.ThreeBetThreshold || shouldBluff) RaiseStep(parameters);
        else if (equity > ranges.CallThreshold)
        {
            if (canCall) actions.Call(this);
            else actions.Raise(this, Highest());
        }
        else if (Highest() == 0) actions.Check(this);
        else actions.Call(this);
    }

    /// <summary>
    /// Bets or raises to the larger of the computed amount and the minimum raise; goes all in when
    /// that would leave it no more than the forced bet (or its money limits it); checks or calls
    /// instead when no other seat in the hand has chips to answer or the seat may not raise (it has
    /// acted and faces only an all in for less than a full raise).
    /// </summary>
    private void RaiseStep(AIParameters parameters)
    {
        var actions = Actions;
        if (actions == null) return;
        var table = GameManager.Instance?.Table;
        if (table != null && (!table.AnyOtherCanAnswer(this) || !table.MayRaise(this)))
        {
            if (CheckButton_Eligible()) actions.Check(this);
            else actions.Call(this);
            return;
        }
        int minimum = table?.MinimumRaiseTo ?? Highest() + BigBlind();
        int amount = Math.Max(CalculateRaiseAmount(parameters.AggressionFactor), minimum);
        int left = GetPlayerMoney() - (amount - GetCurrentBet());
        if (left <= BigBlind()) actions.All_In(this);
        else actions.Raise(this, amount);
    }

    /// <summary>A raise size between the minimum raise and four times the base bet, scaled by aggression and a random factor; never above the seat's money.</summary>
    internal int CalculateRaiseAmount(float aggressionFactor)
    {
        int highest = Highest();
        int bb = BigBlind();
        float baseBet = highest <= 0 ? bb : highest;
        int money = GetPlayerMoney();
        float minRaise = Math.Max(1.5f * baseBet, 2f * bb);
        float maxRaise = Math.Min(4f * baseBet, money);
        float t = Math.Clamp(aggressionFactor, 0f, 1f);
        float f = SharedRandom.Range(0.8f, 1.2f);
        float x = f * (minRaise + t * (maxRaise - minRaise));
        int rounded = (int)MathF.Round(x, MidpointRounding.ToEven);
        return Math.Min(rounded, money);
    }

    /// <summary>What the seat must add, over that plus the pot.</summary>
    internal float CalculatePotOdds()
    {
        float toCall = Highest() - GetCurrentBet();
        if (toCall <= 0) toCall = BigBlind();
        float denominator = toCall + Pot();
        return denominator == 0 ? 0f : toCall / denominator;
    }

    internal float GetPreFlopEquity()
    {
        string notation = GetHandNotation();
        return AdvancedPokerHandEvaluator.Instance?.GetDetailedEquityFromChart(notation)
            ?? AdvancedPokerHandEvaluator.ChartValue(notation);
    }

    /// <summary>
    /// The seat's chance to win at showdown against the other seats still in the hand, whose cards it
    /// does not know, from its hole cards and the board: wins plus a share of ties, from 0 to 1.
    /// </summary>
    internal float GetPostFlopEquity()
    {
        var game = GameManager.Instance;
        if (game == null || hand.Count < 2) return 0f;
        int opponents = game.GetActivePlayers().Count(p => p != this && !p.GetFoldStatus());
        if (opponents == 0) return 1f;
        return EquitySampler.Estimate(hand, game.GetCommunityCards(), opponents, EquitySamples, SharedRandom.Generator.NextUInt64());
    }

    /// <summary>The starting-hand notation of the hole cards ("AKs", "T9o", "77").</summary>
    internal string GetHandNotation()
    {
        var sorted = hand.OrderByDescending(c => c.Value).Take(2).ToList();
        if (sorted.Count < 2) return "";
        string a = GetCardNotation(sorted[0]), b = GetCardNotation(sorted[1]);
        if (sorted[0].Rank == sorted[1].Rank) return a + b;
        return a + b + (sorted[0].Suit == sorted[1].Suit ? "s" : "o");
    }

    internal static string GetCardNotation(Card card) => card.Value switch
    {
        10 => "T",
        11 => "J",
        12 => "Q",
        13 => "K",
        14 => "A",
        _ => card.Value.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
