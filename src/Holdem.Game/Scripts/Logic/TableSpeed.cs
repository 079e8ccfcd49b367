namespace Holdem.Game.Logic;

/// <summary>How quickly a single-player table plays: every wait as designed, or half of it.</summary>
public enum TableSpeed
{
    /// <summary>Every wait of the table at its full length; the default.</summary>
    Normal = 0,

    /// <summary>Half the waits and half the computer opponents' thinking, and a hand everyone else folded ends at once.</summary>
    Fast = 1,
}
