namespace Holdem.Game.Logic;

/// <summary>
/// The facade's operations. Each asks <see cref="IsNetworked"/> first: the networked branch becomes a
/// call to the host or a read of a replicated value once the networked engine exists; the
/// single-player branch works on <see cref="activeGameMode"/>.
/// </summary>
public sealed partial class GameManager
{
    public int GetCurrentHighestBet() => IsNetworked ? 0 : activeGameMode?.currentHighestBet ?? 0;

    public int GetBigBlind() => IsNetworked ? 0 : activeGameMode?.bigBlind ?? 0;

    public int GetPotAmount() => IsNetworked ? 0 : activeGameMode?.PotAmount ?? 0;

    public List<PlayerCore> GetActivePlayers() =>
        IsNetworked ? new List<PlayerCore>() : activeGameMode?.ActivePlayers ?? new List<PlayerCore>();

    public List<PlayerCore> GetPlayedPlayers() =>
        IsNetworked ? new List<PlayerCore>() : activeGameMode?.PlayedPlayers ?? new List<PlayerCore>();

    /// <summary>Takes the seat out of the seats that have acted this round, so it must act again.</summary>
    public void UpdatePlayedPlayers(PlayerCore? player)
    {
        if (player == null || IsNetworked) return;
        activeGameMode?.PlayedPlayers.Remove(player);
    }

    public void SetCurrentHighestBet(int newValue)
    {
        if (IsNetworked) return;
        if (activeGameMode != null) activeGameMode.currentHighestBet = newValue;
    }

    public void SetBigSpender(PlayerCore? newBigSpender)
    {
        if (IsNetworked) return;
        if (activeGameMode != null) activeGameMode.BiggestSpender = newBigSpender;
    }

    public PlayerCore? GetBigSpender() => IsNetworked ? null : activeGameMode?.BiggestSpender;

    public void AddToPot(int value)
    {
        if (IsNetworked) return;
        activeGameMode?.AddToPot(value);
    }

    public void ReduceFromPot(int value)
    {
        if (IsNetworked) return;
        activeGameMode?.ReduceFromPot(value);
    }

    public void ForceShowDown()
    {
        if (IsNetworked) return;
        activeGameMode?.ForceShowdown();
    }

    public void PlayerBroke(PlayerCore? player)
    {
        if (IsNetworked) return;
        activeGameMode?.MadeBroke(player);
    }

    /// <summary>The table's prize: the single-player prize, or the networked pool less the 5 % fee.</summary>
    public float GetRewardMoney()
    {
        if (activeGameMode != null) return activeGameMode.RewardAmount;
        float v = NetworkedRewardMoney;
        return v + v * -0.05f;
    }

    // The networked prize pool; read from the networked engine once it exists.
    private static float NetworkedRewardMoney => 0f;
}
