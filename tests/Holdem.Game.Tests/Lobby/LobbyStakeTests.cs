using Holdem.Game.Multiplayer;
using static Holdem.Game.Tests.Lobby.FriendsClock;

namespace Holdem.Game.Tests.Lobby;

/// <summary>
/// Paying for a seat before entering a lobby: a private lobby's stake is read by its code before
/// joining, and a join with a buy-in of another amount is refused with the service's reason.
/// </summary>
[Collection(LobbyServerCollection.Name)]
public sealed class LobbyStakeTests(LobbyServer server)
{
    [Theory]
    [InlineData(500, true)]
    [InlineData(300, false)]
    public async Task A_private_lobby_s_stake_is_read_by_its_code_and_only_that_stake_joins(int paid, bool joins)
    {
        using var host = await FriendsLobbyDevice.SignedUp(server.Origin, "sh");
        using var member = await FriendsLobbyDevice.SignedUp(server.Origin, "sm");
        FriendsLobbyDevice[] both = [host, member];
        await host.Deposit(2000);
        await host.PayStake(500);
        host.Do(m => m.CreateLobbyForFriends("Private game", true, MultiplayerManager.StakeText(500)).Forget("create"));
        await Until(() => host.Lobby != null, "the lobby", 1, both);
        var code = host.In(() => host.Manager.joinCode);

        // Before joining, the code shows the lobby's name and stake, and nothing else changes.
        Task<MultiplayerManager.LobbyPeek?> peeking = null!;
        member.Do(m => peeking = m.PeekLobbyByCode(" " + code.ToLowerInvariant()));
        await Until(() => peeking.IsCompleted, "the peek", 1, both);
        var peek = await peeking;
        Assert.Equal(("Private game", 500), (peek!.Name, peek.Stake));
        Assert.Null(member.Lobby);

        await member.Deposit(2000);
        await member.PayStake(paid);
        member.Do(m => m.JoinLobbyByCode(code).Forget("join"));
        if (joins)
        {
            await Until(() => member.Lobby != null, "the join", 1, both);
            Assert.Equal(1500, await member.Balance());
            return;
        }
        await Until(() => member.Feedback.Length > 0, "the refusal", 1, both);
        Assert.Contains("does not match this lobby's stake", member.Feedback);
        Assert.Null(member.Lobby);
        // The refused buy-in stays open: it still pays for a lobby of its own amount.
        member.Do(m => m.CreateLobbyForFriends("Cheaper game", true, MultiplayerManager.StakeText(paid)).Forget("create"));
        await Until(() => member.Lobby != null, "the member's own lobby", 1, both);
        Assert.Equal(1700, await member.Balance());
    }

    [Fact]
    public async Task A_code_that_fits_no_lobby_shows_nothing_to_pay_for()
    {
        using var member = await FriendsLobbyDevice.SignedUp(server.Origin, "sx");
        Task<MultiplayerManager.LobbyPeek?> peeking = null!;
        member.Do(m => peeking = m.PeekLobbyByCode("ZZZZZZ"));
        await Until(() => peeking.IsCompleted, "the peek", 1, member);
        Assert.Null(await peeking);
        Assert.Equal(MultiplayerManager.JoinFailedText, member.Feedback);
    }
}
