using Holdem.Game.ChipSystems;

namespace Holdem.Game.Logic;

/// <summary>
/// The facade's operations: each is one call on the engine that runs the table (<see cref="Engine"/>),
/// so a seat, the betting actions, the chip pile and the HUD work the same whichever engine it is.
/// Without an engine they read as an empty table and change nothing.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The table's rules and state, or none before an engine runs the table.</summary>
    public TableCore<PlayerCore>? Table => Engine?.Table;

    public int GetCurrentHighestBet() => Engine?.GetCurrentHighestBet() ?? 0;

    public int GetBigBlind() => Engine?.GetBigBlind() ?? 0;

    /// <summary>The least round bet a bet or raise may reach now; without a table, the big blind.</summary>
    public int GetMinimumRaiseTo() => Engine?.GetMinimumRaiseTo() ?? GetBigBlind();

    /// <summary>Whether the seat may still bet or raise on this street.</summary>
    public bool MayRaise(PlayerCore seat) => Engine?.MayRaise(seat) ?? true;

    public int GetPotAmount() => Engine?.GetPotAmount() ?? 0;

    public List<PlayerCore> GetAllPlayers() => Engine?.GetAllPlayers() ?? new List<PlayerCore>();

    public List<PlayerCore> GetActivePlayers() => Engine?.GetActivePlayers() ?? new List<PlayerCore>();

    public List<PlayerCore> GetPlayedPlayers() => Engine?.GetPlayedPlayers() ?? new List<PlayerCore>();

    /// <summary>Takes the seat out of the seats that have acted this round, so it must act again.</summary>
    public void UpdatePlayedPlayers(PlayerCore? player)
    {
        if (player != null) Engine?.UpdatePlayedPlayers(player);
    }

    public void SetCurrentHighestBet(int newValue) => Engine?.SetCurrentHighestBet(newValue);

    public void SetBigSpender(PlayerCore? newBigSpender) => Engine?.SetBigSpender(newBigSpender);

    public PlayerCore? GetBigSpender() => Engine?.GetBigSpender();

    public void AddToPot(int value) => Engine?.AddToPot(value);

    public void ReduceFromPot(int value) => Engine?.ReduceFromPot(value);

    public void ForceShowDown() => Engine?.ForceShowDown();

    public void PlayerBroke(PlayerCore? player) => Engine?.PlayerBroke(player);

    /// <summary>A seat leaves the table.</summary>
    public void RemovePlayer(PlayerCore player) => Engine?.RemovePlayer(player);

    /// <summary>The board, empty before the flop.</summary>
    public IReadOnlyList<Card> GetCommunityCards() => Engine?.GetCommunityCards() ?? Array.Empty<Card>();

    public GamePhase GetCurrentPhase() => Engine?.GetCurrentPhase() ?? GamePhase.PreFlop;

    /// <summary>The table's prize: the single-player prize, or the networked pool less the 5 % fee.</summary>
    public float GetRewardMoney() => Engine?.GetRewardMoney() ?? 0f;

    /// <summary>The chip values the pot's pile is built from.</summary>
    public Chips? GetChipData() => Engine?.GetChipData();

    /// <summary>The seat whose hand description this device shows (the human's), or none.</summary>
    public PlayerCore? GetDescribedSeat() => Engine?.GetDescribedSeat();

    public void SetHandDescription(string description) => Engine?.SetHandDescription(description);

    /// <summary>Seconds left in the current turn, 0 when no turn is running.</summary>
    public float GetTurnSecondsLeft() => Engine?.GetTurnSecondsLeft() ?? 0f;
}
