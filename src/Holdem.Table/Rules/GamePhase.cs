namespace Holdem.Game.Logic;

/// <summary>Street of the hand in progress.</summary>
public enum GamePhase
{
    PreFlop = 0,
    Flop = 1,
    Turn = 2,
    River = 3,
}
