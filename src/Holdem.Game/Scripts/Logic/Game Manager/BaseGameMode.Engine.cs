/*
 * Serves the facade's reads and writes by passing each straight to the table rules, the hand flow
 * or this class's own state. Raise limits come from Table, the turn clock and the board from Flow.
 * No answer is cached here, so it holds only for the moment of the call.
 */
using Holdem.Game.ChipSystems;

namespace Holdem.Game.Logic;

/// <summary>The single-player engine's answers to the facade: everything is on this device.</summary>
public partial class BaseGameMode
{
    public bool IsNetworked => false;

    public int GetCurrentHighestBet() => currentHighestBet;

    public int GetBigBlind() => bigBlind;

    public int GetMinimumRaiseTo() => Table.MinimumRaiseTo;

    public bool MayRaise(PlayerCore seat) => Table.MayRaise(seat);

    public int GetPotAmount() => PotAmount;

    public List<PlayerCore> GetAllPlayers() => AllPlayers;

    public List<PlayerCore> GetActivePlayers() => ActivePlayers;

    public List<PlayerCore> GetPlayedPlayers() => PlayedPlayers;

    /// <summary>
    /// Only takes the seat out of the list; a seat that is not in it leaves the list as it was.
    /// </summary>
    public void UpdatePlayedPlayers(PlayerCore player) => PlayedPlayers.Remove(player);

    public void SetCurrentHighestBet(int newValue) => currentHighestBet = newValue;

    public void SetBigSpender(PlayerCore? newBigSpender) => BiggestSpender = newBigSpender;

    public PlayerCore? GetBigSpender() => BiggestSpender;

    public void ForceShowDown() => ForceShowdown();

    public void PlayerBroke(PlayerCore? player) => MadeBroke(player);

    public IReadOnlyList<Card> GetCommunityCards() => communityCards;

    public GamePhase GetCurrentPhase() => currentPhase;

    public float GetRewardMoney() => RewardAmount;

    public Chips? GetChipData() => ChipData;

    /// <summary>The human's seat: the first of the table.</summary>
    public PlayerCore? GetDescribedSeat() => AllPlayers.Count > 0 ? AllPlayers[0] : null;

    public void SetHandDescription(string description)
    {
        // The label is optional: without it the description is dropped, not kept for later.
        if (handDescriptionUI != null) handDescriptionUI.text = description;
    }

    public float GetTurnSecondsLeft() => Flow.TurnSecondsLeft;
}
