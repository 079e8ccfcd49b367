namespace Holdem.Game.Logic;

/// <summary>Which way the turn and the button move along the seat list.</summary>
public enum PlayDirection
{
    /// <summary>From each seat to the one before it in the list, wrapping from the first to the last (the single-player table).</summary>
    Down = -1,

    /// <summary>From each seat to the one after it, wrapping from the last to the first (the networked table).</summary>
    Up = 1,
}
