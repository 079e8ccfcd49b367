using Holdem.Game.ChipSystems;

namespace Holdem.Game.Logic;

/// <summary>
/// The networked engine's answers to the facade: reads are the replicated values, writes are calls
/// to the host (carried out on the host, nothing elsewhere).
/// </summary>
public partial class NetworkedGameMode : ITableEngine
{
    public bool IsNetworked => true;

    public int GetCurrentHighestBet() => currentHighestBet.Value;

    public int GetBigBlind() => bigBlind.Value;

    /// <summary>The least round bet a raise may reach: the host's rules, as every device last heard them.</summary>
    public int GetMinimumRaiseTo() => CanWriteState ? Table.MinimumRaiseTo : Math.Max(minimumRaiseTo.Value, currentHighestBet.Value + 1);

    /// <summary>Whether the seat may still bet or raise on this street, as every device last heard it.</summary>
    public bool MayRaise(PlayerCore seat)
    {
        if (CanWriteState) return Table.MayRaise(seat);
        int i = AllPlayers.IndexOf(seat);
        return i < 0 || i >= 31 || (raiseClosedSeats.Value & (1 << i)) == 0;
    }

    public List<PlayerCore> GetAllPlayers() => AllPlayers;

    /// <summary>The seats that have acted since the last increase (kept by the host).</summary>
    public List<PlayerCore> GetPlayedPlayers() => Table.Acted;

    public void UpdatePlayedPlayers(PlayerCore player) => RemoveFromPlayedPlayersServerRpc(RefOf(player));

    public void SetCurrentHighestBet(int newValue) => SetCurrentHighestBetServerRpc(newValue);

    public void SetBigSpender(PlayerCore? newBigSpender)
    {
        if (CanWriteState) BiggestSpender = newBigSpender;
    }

    public PlayerCore? GetBigSpender() => BiggestSpender;

    public void AddToPot(int value) => AddToPotServerRpc(value);

    public void ReduceFromPot(int value) => ReduceFromPotServerRpc(value);

    public void ForceShowDown() => ForceShowdownServerRpc();

    public void PlayerBroke(PlayerCore? player)
    {
        if (CanWriteState) MadeBroke(player);
    }

    void ITableEngine.RemovePlayer(PlayerCore player)
    {
        if (CanWriteState) RemovePlayer(player);
    }

    public IReadOnlyList<Card> GetCommunityCards() => communityCards;

    public GamePhase GetCurrentPhase() => currentPhase;

    public Chips? GetChipData() => ChipData;

    /// <summary>This device's own seat: its hand description is the one shown here.</summary>
    public PlayerCore? GetDescribedSeat() => OwnSeat();

    public void SetHandDescription(string description) => DrawHandDescription(description);

    /// <summary>What is left of the current turn, from the timer the host sends every device.</summary>
    public float GetTurnSecondsLeft() => waitingForPlayerAction.Value ? turnFill * decisionTime : 0f;
}
