using System.Globalization;
using Holdem.Contracts;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Lobbies;

/// <summary>
/// The link between lobbies and stakes, and how much of the public list one address may hold.
/// A friends' lobby's stake ("StakeAmount") is fixed when it is created; every player who enters it
/// pays that stake first, and the player's open buy-in is attached to the lobby as it enters. A free
/// lobby, and every lobby-room lobby, takes no stake.
/// </summary>
internal sealed partial class LobbyService
{
    private const string KindError = "kind must be \"friends\" or \"room\".";

    /// <summary>The largest stake a lobby may name, in UGX; far above any wallet's limit.</summary>
    private const decimal MaxStake = 1_000_000_000_000m;

    /// <summary>The stake the entries name, in hundredths (0 for none, or for 0); the reason when it cannot be read.</summary>
    private static string? StakeOf(Dictionary<string, LobbyDataEntry> data, out long cents)
    {
        cents = 0;
        if (!data.TryGetValue(LobbyKeys.StakeAmount, out var entry)) return null;
        if (!decimal.TryParse(entry.Value, NumberStyles.Number, CultureInfo.InvariantCulture, out var stake) || stake < 0 || stake > MaxStake)
            return $"{LobbyKeys.StakeAmount} must be a number of UGX, 0 or more.";
        cents = (long)Math.Round(stake * 100m, MidpointRounding.AwayFromZero);
        return null;
    }

    /// <summary>
    /// A lobby with a stake is entered only with an open buy-in of that amount: a different one is
    /// refused and stays open for the right lobby, and a caller without one (an anonymous player
    /// cannot pay at all) is refused too. A lobby without a stake is not checked.
    /// </summary>
    private async Task<ServiceError?> StakeMismatchAsync(LobbyCaller caller, long stakeCents, CancellationToken ct)
    {
        if (stakeCents <= 0) return null;
        var open = caller.BackendId is { } backendId ? await openStakes.NewestCentsAsync(backendId, ct) : null;
        if (open is not { } cents) return Invalid(MustPay(stakeCents));
        if (cents == stakeCents) return null;
        return Invalid($"Your buy-in of {Ugx(cents)} UGX does not match this lobby's stake of {Ugx(stakeCents)} UGX.");
    }

    private static string MustPay(long stakeCents) => $"This lobby's stake of {Ugx(stakeCents)} UGX must be paid before entering it.";

    private static string Ugx(long cents) => (cents / 100m).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether an update would add, change or remove the lobby's stake. The stake is checked against
    /// each player's buy-in as the player enters, so changing it later would let a host open a free
    /// lobby and then put a price on it that only the others pay.
    /// </summary>
    private static bool StakeChanged(Dictionary<string, LobbyDataEntry> current, Dictionary<string, LobbyDataEntry>? changes)
    {
        if (changes is null || !changes.TryGetValue(LobbyKeys.StakeAmount, out var change)) return false;
        current.TryGetValue(LobbyKeys.StakeAmount, out var stored);
        return !string.Equals(change?.Value, stored?.Value, StringComparison.Ordinal);
    }

    private static string LookAlikeError(string key) =>
        $"The data key \"{key.Trim()}\" is too like \"{LobbyKeys.StakeAmount}\" or \"{LobbyKeys.StartGame}\"; use the key itself or another name.";

    private static ServiceError WrongKind(string wanted) => new(409, LobbyErrorReason.WrongKind,
        wanted == LobbyKinds.Room ? "That lobby is not a lobby-room lobby." : "That lobby is not a Play with Friends lobby.");

    /// <summary>
    /// Attaches the player's open buy-in to the lobby and answers whether a stake of the lobby's
    /// amount is now on it for this player: false when another lobby took the buy-in at the same
    /// moment, when it was of another amount, or when it could not be attached.
    /// </summary>
    private async Task<bool> AttachStakeAsync(LobbyCaller caller, string lobbyId, bool isHost, long stakeCents)
    {
        if (caller.BackendId is not { } backendId) return false;
        try
        {
            // Not the caller's token: once the lobby holds the player, the money must follow even if the caller hangs up.
            await stakes.AttachOpenStakeAsync(backendId, lobbyId, isHost, CancellationToken.None);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogError(e, "Could not attach the open stake of backend player {Player} to lobby {Lobby}", backendId, lobbyId);
            return false;
        }
        return await openStakes.IsAttachedAsync(backendId, lobbyId, stakeCents, CancellationToken.None);
    }

    /// <summary>
    /// Refused when the caller's address already has its most live public lobbies with a free place,
    /// whichever accounts host them. Full lobbies (a running table's among them) cannot crowd the
    /// list, so they do not count.
    /// </summary>
    private async Task<ServiceError?> CrowdedAddressAsync(LobbyCaller caller, CancellationToken ct)
    {
        var max = Settings.MaxPublicLobbiesPerAddress;
        if (max <= 0 || caller.Address is not { } address) return null;
        var cutoff = Now - Settings.HeartbeatTimeout;
        await using var db = await dbs.CreateDbContextAsync(ct);
        var live = await db.Lobbies.CountAsync(l => l.HostAddress == address && !l.IsPrivate && l.EndedAt == null && l.LastHeartbeatAt >= cutoff
            && l.PlayerCount < l.MaxPlayers, ct);
        return live < max ? null : Forbidden($"{max} public lobbies are already open from your address; end one before opening another.");
    }

    /// <summary>One of the address's public lobbies for the minute and the hour; the refusal, with its wait, when they are used up.</summary>
    private LobbyOutcome? TakePublicPlace(LobbyCaller caller, out DateTimeOffset? taken)
    {
        taken = null;
        if (caller.Address is not { } address) return null;
        taken = addressLimiter.TryTake(PublicKey(address), Settings.PublicLobbiesPerAddressPerMinute, Settings.PublicLobbiesPerAddressPerHour, out var wait);
        if (taken is not null) return null;
        return new LobbyOutcome(null, new ServiceError(429, LobbyErrorReason.RateLimited, "Too many new public lobbies from your address; wait a while."), wait);
    }

    private void ReturnPublicPlace(LobbyCaller caller, DateTimeOffset? taken)
    {
        if (caller.Address is { } address && taken is { } at) addressLimiter.Return(PublicKey(address), at);
    }

    private static string PublicKey(string address) => "public-lobbies|" + address;
}
