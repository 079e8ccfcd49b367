namespace Holdem.Table;

/// <summary>
/// What differs between the tables a <see cref="HandFlow{TSeat}"/> plays: how long its waits and
/// turns last, and a few of the table's own rules. The device's practice tables and the tables
/// played over the network each have theirs.
/// </summary>
public sealed record HandFlowSettings
{
    /// <summary>How long a person has to act.</summary>
    public float DecisionTime { get; init; } = 8.0f;

    /// <summary>The pause before a turn opens.</summary>
    public float WaitBeforeTurn { get; init; } = 0.5f;

    /// <summary>The pause after an action before the next turn.</summary>
    public float WaitAfterAction { get; init; }

    public float WaitAfterStreetDealt { get; init; } = 0.5f;

    public float WaitAfterStreet { get; init; } = 1.0f;

    /// <summary>How long the last hand's result stays on the table before the next deal.</summary>
    public float WaitBetweenHands { get; init; } = 10.0f;

    public float WaitBetweenCommunityCards { get; init; } = 1.2f;

    public float WaitBeforeForcedShowdown { get; init; } = 1.0f;

    /// <summary>
    /// The hand is checked for its end after every action: as soon as one seat is left, or nobody
    /// can bet any more, the rest is played out without betting. Otherwise it is checked when a
    /// street opens.
    /// </summary>
    public bool ShowdownCheckedAfterEveryAction { get; init; }

    /// <summary>
    /// Seats left without chips leave the table right after the payout, and the table is decided
    /// there when only one is left. Otherwise they stay for the wait between hands and leave before
    /// the next deal.
    /// </summary>
    public bool BrokeSeatsLeaveAfterPayout { get; init; }

    /// <summary>The table ends as soon as a person's seat has no chips left (the device's table of one person).</summary>
    public bool EndsWhenAPersonIsBroke { get; init; } = true;

    /// <summary>The device's tables: one person against computer opponents.</summary>
    public static HandFlowSettings Device { get; } = new();

    /// <summary>The tables played over the network: every seat's turn is timed the same, a second between turns.</summary>
    public static HandFlowSettings Networked { get; } = new()
    {
        DecisionTime = 8.0f,
        WaitBeforeTurn = 1.0f,
        WaitAfterAction = 1.0f,
        WaitAfterStreetDealt = 0.5f,
        WaitAfterStreet = 1.0f,
        WaitBetweenHands = 5.0f,
        WaitBetweenCommunityCards = 1.2f,
        WaitBeforeForcedShowdown = 1.0f,
        ShowdownCheckedAfterEveryAction = true,
        BrokeSeatsLeaveAfterPayout = true,
        EndsWhenAPersonIsBroke = false,
    };
}
