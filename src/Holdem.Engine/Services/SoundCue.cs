namespace Holdem.Engine.Services;

/// <summary>The game's sounds, each made in code by the window.</summary>
public enum SoundCue
{
    Deal,
    Chips,
    Check,
    Fold,
    YourTurn,
    Win,
}
