namespace Holdem.Game.Logic;

/// <summary>The tournament table: the networked engine with nothing of its own. Nothing in the game starts one yet.</summary>
public sealed class Tournament : NetworkedGameMode
{
}
