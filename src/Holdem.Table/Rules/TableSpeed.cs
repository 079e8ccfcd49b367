namespace Holdem.Game.Logic;

/// <summary>How quickly a single-player table plays: every wait as designed, or half of it.</summary>
public enum TableSpeed
{
    /// <summary>Every wait of the table at its full length; the default.</summary>
    Normal = 0,

    /// <summary>Half the waits and half the computer opponents' thinking, and a hand everyone else folded ends at once.</summary>
    Fast = 1,
}

/// <summary>The table's waits at a speed.</summary>
public static class TableSpeeds
{
    /// <summary>A wait of <paramref name="seconds"/> at <paramref name="speed"/>: all of it, or half at the fast speed.</summary>
    public static float Scale(TableSpeed speed, float seconds) => speed == TableSpeed.Fast ? seconds / 2f : seconds;
}
