namespace Holdem.Bot;

/// <summary>The lobby a bot is about to pay for: its name and stake, and how it is reached (created, by code, or by id from the public list).</summary>
internal sealed record LobbyChoice(string Name, int Stake, bool Create = false, string? Code = null, string? LobbyId = null);
