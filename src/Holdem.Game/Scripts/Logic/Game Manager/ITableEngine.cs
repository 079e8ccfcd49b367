using Holdem.Game.ChipSystems;

namespace Holdem.Game.Logic;

/// <summary>
/// What the table facade asks of whichever engine runs the table: the single-player engine
/// (<see cref="BaseGameMode"/>) on this device, or the networked engine, where a write becomes a
/// call to the host and a read a replicated value. Seats, the betting actions, the chip pile and
/// the HUD reach the engine only through <see cref="GameManager"/>, whose every operation is one
/// call on this interface.
/// </summary>
public interface ITableEngine
{
    /// <summary>True when the table is played over the network.</summary>
    bool IsNetworked { get; }

    /// <summary>The table's rules and state: seats, roles, turn, pot, the hand's actions and its pots.</summary>
    TableCore<PlayerCore> Table { get; }

    int GetCurrentHighestBet();

    int GetBigBlind();

    /// <summary>The least round bet a bet or raise may reach now.</summary>
    int GetMinimumRaiseTo();

    /// <summary>Whether the seat may still bet or raise on this street (it has not acted since the last full raise).</summary>
    bool MayRaise(PlayerCore seat);

    int GetPotAmount();

    /// <summary>Every seat at the table, in seat-list order.</summary>
    List<PlayerCore> GetAllPlayers();

    /// <summary>The seats still in the hand, in seat-list order.</summary>
    List<PlayerCore> GetActivePlayers();

    /// <summary>The seats that have acted since the last increase.</summary>
    List<PlayerCore> GetPlayedPlayers();

    /// <summary>Takes the seat out of the seats that have acted, so it must act again.</summary>
    void UpdatePlayedPlayers(PlayerCore player);

    void SetCurrentHighestBet(int newValue);

    void SetBigSpender(PlayerCore? newBigSpender);

    PlayerCore? GetBigSpender();

    void AddToPot(int value);

    void ReduceFromPot(int value);

    void ForceShowDown();

    void PlayerBroke(PlayerCore? player);

    /// <summary>A seat leaves the table.</summary>
    void RemovePlayer(PlayerCore player);

    /// <summary>The board.</summary>
    IReadOnlyList<Card> GetCommunityCards();

    GamePhase GetCurrentPhase();

    /// <summary>The table's prize as it is paid to a winner.</summary>
    float GetRewardMoney();

    /// <summary>The chip values the pot's pile is built from.</summary>
    Chips? GetChipData();

    /// <summary>The seat whose hand description this device shows (the human's), or none.</summary>
    PlayerCore? GetDescribedSeat();

    /// <summary>Shows the described seat's hand description.</summary>
    void SetHandDescription(string description);

    /// <summary>Seconds left in the current turn, 0 when no turn is running.</summary>
    float GetTurnSecondsLeft();
}
