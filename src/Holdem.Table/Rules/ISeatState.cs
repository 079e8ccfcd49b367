namespace Holdem.Game.Logic;

/// <summary>
/// One seat's state, wherever it is kept: the single-player record <see cref="Player"/> holds it on
/// this device; a networked seat holds it in values the host writes and every device reads. The
/// table rules read and write a seat only through this interface.
/// </summary>
public interface ISeatState
{
    string Name { get; }

    /// <summary>Chips in front of the seat.</summary>
    int Money { get; set; }

    /// <summary>Chips put in during the current betting round.</summary>
    int RoundBet { get; set; }

    /// <summary>Chips put in during the current hand, forced bet included, refunds taken off.</summary>
    int HandTotal { get; set; }

    /// <summary>The amount chosen for a pending bet; it moves no chips.</summary>
    int StagedBet { get; set; }

    bool Folded { get; set; }

    /// <summary>The seat has acted in the current betting round.</summary>
    bool HasActed { get; set; }

    /// <summary>
    /// The seat holds its two hole cards. On a device that is not shown the cards (another player's
    /// seat at a networked table) this is known while the cards themselves are not.
    /// </summary>
    bool HoldsCards { get; set; }

    /// <summary>The last action the seat took this hand (<c>None</c> at the start of a hand).</summary>
    SeatAction LastAction { get; set; }

    /// <summary>The chips that last action moved into the pot.</summary>
    int LastActionPaid { get; set; }

    string HandDescription { get; set; }

    float HandStrength { get; set; }
}
