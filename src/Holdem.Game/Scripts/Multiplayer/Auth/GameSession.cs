namespace Holdem.Game.Multiplayer.Auth;

/// <summary>A played session in the player's record; the game reads none of it.</summary>
public sealed class GameSession
{
}
