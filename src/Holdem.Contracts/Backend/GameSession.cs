namespace Holdem.Contracts;

/// <summary>A played table in a player's record; the game reads none of its members, so none are sent yet.</summary>
public sealed record GameSession;
