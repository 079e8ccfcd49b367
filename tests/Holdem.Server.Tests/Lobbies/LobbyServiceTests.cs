/*
 * Drives the lobby service through signed-in clients and checks visibility, listing, heartbeats,
 * rate limits, joining, host rights and the movement of stakes. For each test InitializeAsync
 * builds a server around the test's own clock, the test gets its players from the helpers at the
 * end of the class, and DisposeAsync closes the clients and then the server. Tests move lobby time
 * with Clock.Advance, while waits for background work run on real time. The concrete subclasses
 * only choose the database. Each test calls SkipIfUnavailable first, before it makes any player.
 */
using System.Net;
using Holdem.Contracts;
using Holdem.Server.Lobbies;
using Holdem.Server.Tests.Support;

namespace Holdem.Server.Tests.Lobbies;

/// <summary>
/// The lobby service over real HTTP, each test on a server and database of its own whose clock
/// the test moves. Run once on SQLite and once on PostgreSQL.
/// </summary>
public abstract partial class LobbyServiceTests : IAsyncLifetime
{
    /// <summary>
    /// SignUpAsync and AnonymousAsync add every client they make, and DisposeAsync closes them. A
    /// client made in any other way must be disposed by the test itself.
    /// </summary>
    private readonly List<LobbyClient> clients = new();

    /// <summary>
    /// The same instance is handed to the server, so advancing it here moves the server's time too.
    /// </summary>
    protected ManualClock Clock { get; } = new();
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit does before the test body, so it must not be
    /// used in a constructor.
    /// </summary>
    protected ServerFixture Server { get; private set; } = null!;

    /// <summary>
    /// Called once per test. The server returned must run on the given clock, or Clock.Advance
    /// would have no effect on heartbeats and rate windows.
    /// </summary>
    protected abstract ServerFixture NewServer(ManualClock clock);

    public async Task InitializeAsync()
    {
        Server = NewServer(Clock);
        await Server.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        // Clients go first, while the server they talk to still exists.
        foreach (var client in clients) client.Dispose();
        await Server.DisposeAsync();
    }

    /// <summary>
    /// Compares three views of one lobby: a member's read, an outsider's read and the public list.
    /// The last two must hide the same things.
    /// </summary>
    [SkippableFact]
    public async Task Each_caller_sees_only_what_it_may_see()
    {
        Server.SkipIfUnavailable();
        var host = await PayingAsync();
        var member = await PayingAsync();
        var outsider = await AnonymousAsync();
        var created = (await host.CreateAsync("Friday table")).Ok;
        Assert.NotNull(created.LobbyCode);
        _ = (await member.JoinByIdAsync(created.Id)).Ok;
        // This entry is for members only, so the member should see three keys below and the
        // outsider two.
        _ = (await host.UpdateLobbyAsync(created.Id, new UpdateLobbyRequest(Data: new() { ["CLIENTS_READY"] = new("0", LobbyVisibility.Member) }))).Ok;

        var seenByMember = (await member.GetAsync(created.Id)).Ok;
        Assert.Equal(created.LobbyCode, seenByMember.LobbyCode);
        // Sequences are compared in order, so this fixes the order of the entries as well as their
        // presence.
        Assert.Equal(["StartGame", "StakeAmount", "CLIENTS_READY"], seenByMember.Data.Keys);
        Assert.Equal([host.PlayerId, member.PlayerId], seenByMember.Players.Select(p => p.Id));
        // Index 1 is the joiner, because the line above has established that the host comes first.
        Assert.Equal(["PlayerName", "PlayerAvatar", "PlayerMoney", "PlayerId", "PlayerHand"], seenByMember.Players[1].Data.Keys);
        Assert.Equal(member.Name, seenByMember.Players[1].Data["PlayerName"].Value);

        var seenByOutsider = (await outsider.GetAsync(created.Id)).Ok;
        // The database belongs to this test alone, so the list can hold just this one lobby.
        var listed = Assert.Single((await outsider.ListAsync()).Ok.Results);
        foreach (var view in new[] { seenByOutsider, listed })
        {
            Assert.Null(view.LobbyCode);
            Assert.Equal(["StartGame", "StakeAmount"], view.Data.Keys);
            Assert.Equal("500", view.Data["StakeAmount"].Value);
            // The creator's name is public, a joiner's is for members only.
            Assert.Equal(["PlayerName", "PlayerHand"], view.Players[0].Data.Keys);
            Assert.Equal(host.Name, view.Players[0].Data["PlayerName"].Value);
            Assert.Equal(["PlayerHand"], view.Players[1].Data.Keys);
            // Two players are seated and two places are left, so a lobby made with the default
            // size has four.
            Assert.Equal(2, view.AvailableSlots);
        }
    }

    [SkippableFact]
    public async Task The_list_holds_at_most_25_public_lobbies_with_free_places_newest_first()
    {
        Server.SkipIfUnavailable();
        // Fifteen hosts are enough for 29 lobbies at two each: the first 14 share the 27 public
        // ones, and the last is kept for the two that must not be listed.
        var hosts = new List<LobbyClient>();
        // A player hosts at most two open lobbies at once.
        for (var i = 0; i < 15; i++) hosts.Add(await PayingAsync());
        var publicIds = new List<string>();
        for (var i = 0; i < 27; i++)
        {
            // The clock moves between creations so that every lobby has its own creation time and
            // "newest first" has one right answer. All the steps together take under 0.3 s, so no
            // heartbeat goes stale.
            Clock.Advance(TimeSpan.FromMilliseconds(10));
            // With i from 0 to 26, i % 14 gives hosts 0 to 12 two lobbies each and host 13 one, so
            // nobody passes the limit of two.
            publicIds.Add((await hosts[i % 14].CreateAsync($"Table {i}")).Ok.Id);
        }
        Clock.Advance(TimeSpan.FromMilliseconds(10));
        var hidden = (await hosts[14].CreateAsync("Private", isPrivate: true)).Ok.Id;
        // The host takes the only place, so this lobby is full from the start.
        var full = (await hosts[14].CreateAsync("Solo", maxPlayers: 1)).Ok.Id;
        // The private and the full lobby both count towards the host's limit, although neither is
        // listed.
        Assert.Equal(LobbyErrorReason.Forbidden, (await hosts[14].CreateAsync("Third")).Reason);

        var list = (await (await AnonymousAsync()).ListAsync()).Ok.Results;

        // Reversed, the ids run from Table 26 down to Table 0, and taking 25 ends at Table 2, so
        // the two oldest drop out. The static call is needed because List's own Reverse works in
        // place and returns nothing.
        Assert.Equal(Enumerable.Reverse(publicIds).Take(25), list.Select(l => l.Id));
        Assert.DoesNotContain(list, l => l.Id == hidden || l.Id == full);
        Assert.All(list, l => Assert.True(l.AvailableSlots > 0 && !l.IsPrivate));
        // A count above 25 is refused outright instead of being cut down to 25.
        Assert.Equal(LobbyErrorReason.InvalidArgument, (await hosts[0].ListAsync(count: 26)).Reason);
    }

    [SkippableFact]
    public async Task A_lobby_whose_host_sends_no_heartbeat_for_30_seconds_is_gone_and_its_stakes_are_refunded()
    {
        Server.SkipIfUnavailable();
        var host = await SignUpAsync(balance: 1000);
        var member = await SignUpAsync(balance: 1000);
        await host.BuyInAsync(500);
        await member.BuyInAsync(500);
        var lobby = (await host.CreateAsync("Heartbeats")).Ok;
        _ = (await member.JoinByCodeAsync(lobby.LobbyCode!)).Ok;

        // Timeline: the host's heartbeat comes at 25 s, the lobby is still there at 54 s (29 s of
        // silence) and must be gone at 56 s (31 s).
        Clock.Advance(TimeSpan.FromSeconds(25));
        Assert.Equal(HttpStatusCode.NoContent, (await host.HeartbeatAsync(lobby.Id)).Status);
        // A member cannot keep the lobby alive in the host's place.
        Assert.Equal(LobbyErrorReason.Forbidden, (await member.HeartbeatAsync(lobby.Id)).Reason);
        Clock.Advance(TimeSpan.FromSeconds(29));
        // This read must not count as a sign of life: the lobby still ends two seconds later.
        Assert.Equal(2, (await member.GetAsync(lobby.Id)).Ok.Players.Count);
        // 1000 less the 500 buy-in: the stake is still held while the lobby lives.
        Assert.Equal(500m, await host.BalanceAsync());

        Clock.Advance(TimeSpan.FromSeconds(2));
        // Nobody reads the lobby now: the sweep alone ends it and gives the stakes back.
        Assert.True(await WithinAPollAsync(async () => await host.BalanceAsync() == 1000m), "the silent lobby's stakes were not refunded");
        Assert.Equal(LobbyErrorReason.NotFound, (await member.GetAsync(lobby.Id)).Reason);
        Assert.Equal(LobbyErrorReason.NotFound, (await host.HeartbeatAsync(lobby.Id)).Reason);
        Assert.Empty((await member.ListAsync()).Ok.Results);
        // Balances are checked again after the reads above, to show that touching an ended lobby
        // does not refund the stake a second time.
        Assert.Equal(1000m, await host.BalanceAsync());
        Assert.Equal(1000m, await member.BalanceAsync());
    }

    [SkippableFact]
    public async Task Errors_carry_16001_for_a_missing_lobby_and_16429_past_the_rate_limit_that_game_polling_stays_under()
    {
        Server.SkipIfUnavailable();
        var host = await PayingAsync();
        var missing = await host.GetAsync("no-such-lobby");
        // Comparing a tuple makes a failure show both the status and the reason.
        Assert.Equal((HttpStatusCode.NotFound, LobbyErrorReason.NotFound), (missing.Status, missing.Reason));
        Assert.False(string.IsNullOrEmpty(missing.Error!.Message));

        // The game: a poll every 2 s, a heartbeat every 25 s, the list every 5 s, for two minutes.
        var lobby = (await host.CreateAsync("Polled")).Ok;
        // Each pass stands for one second of play. Heartbeats fall at 0, 25, 50, 75 and 100 s, and
        // at second 0 all three calls are made together.
        for (var second = 0; second < 120; second += 1)
        {
            if (second % 25 == 0) Assert.Equal(HttpStatusCode.NoContent, (await host.HeartbeatAsync(lobby.Id)).Status);
            if (second % 2 == 0) _ = (await host.GetAsync(lobby.Id)).Ok;
            if (second % 5 == 0) _ = (await host.ListAsync()).Ok;
            Clock.Advance(TimeSpan.FromSeconds(1));
        }

        var answers = new List<Answer<LobbyResponse>>();
        // The clock stands still during this burst, so all 25 reads fall into the same rate
        // window.
        for (var i = 0; i < 25; i++) answers.Add(await host.GetAsync(lobby.Id));
        var limited = answers.Where(a => a.Status == HttpStatusCode.TooManyRequests).ToList();
        Assert.NotEmpty(limited);
        // At most, not exactly: reads from the loop above may still count in the current window
        // and leave fewer for the burst.
        Assert.True(answers.Count(a => a.Status == HttpStatusCode.OK) <= new LobbyOptions().GetsPerWindow);
        Assert.All(limited, a => Assert.Equal(LobbyErrorReason.RateLimited, a.Reason));
        Assert.True(limited[0].RetryAfter > TimeSpan.Zero);

        // Heartbeats still pass while reads are being refused; otherwise a client that polls too
        // fast could lose its lobby.
        Assert.Equal(HttpStatusCode.NoContent, (await host.HeartbeatAsync(lobby.Id)).Status);
        // A full window later the earlier reads no longer count, so the next one succeeds.
        Clock.Advance(new LobbyOptions().RateWindow);
        _ = (await host.GetAsync(lobby.Id)).Ok;
    }

    [SkippableFact]
    public async Task Joining_respects_privacy_capacity_and_membership()
    {
        Server.SkipIfUnavailable();
        var host = await PayingAsync();
        var friend = await PayingAsync();
        var stranger = await PayingAsync();
        var lobby = (await host.CreateAsync("Private pair", isPrivate: true, maxPlayers: 2)).Ok;

        // A private lobby answers a stranger just as a missing one does, so the reply does not
        // reveal that it exists.
        Assert.Equal(LobbyErrorReason.NotFound, (await stranger.GetAsync(lobby.Id)).Reason);
        Assert.Equal(LobbyErrorReason.NotFound, (await stranger.JoinByIdAsync(lobby.Id)).Reason);
        Assert.Equal(LobbyErrorReason.NotFound, (await stranger.JoinByCodeAsync("ZZZZZZ")).Reason);
        // The code works in lower case too, so players need not type it exactly as shown.
        var joined = (await friend.JoinByCodeAsync(lobby.LobbyCode!.ToLowerInvariant())).Ok;
        Assert.Equal(0, joined.AvailableSlots);
        // The lobby is full by now, yet the friend is told of the membership and not of the lack
        // of room, so membership has to be checked first.
        Assert.Equal(LobbyErrorReason.AlreadyMember, (await friend.JoinByCodeAsync(lobby.LobbyCode)).Reason);
        Assert.Equal(LobbyErrorReason.LobbyFull, (await stranger.JoinByCodeAsync(lobby.LobbyCode)).Reason);
        Assert.Empty((await stranger.ListAsync()).Ok.Results);

        // The only lobby is private and full, so quick join finds nothing until the open one is
        // created below.
        Assert.Equal(LobbyErrorReason.NotFound, (await stranger.QuickJoinAsync()).Reason);
        var open = (await host.CreateAsync("Open four")).Ok;
        var quick = (await stranger.QuickJoinAsync()).Ok;
        Assert.Equal(open.Id, quick.Id);
        Assert.Contains(quick.Players, p => p.Id == stranger.PlayerId);
    }

    [SkippableFact]
    public async Task Concurrent_joins_never_overfill_a_lobby()
    {
        Server.SkipIfUnavailable();
        var host = await PayingAsync();
        var lobby = (await host.CreateAsync("Rush", maxPlayers: 4)).Ok;
        var joiners = new List<LobbyClient>();
        for (var i = 0; i < 10; i++) joiners.Add(await PayingAsync());

        // All ten joins are started before any is awaited, so they compete for the same places.
        var answers = await Task.WhenAll(joiners.Select(j => j.JoinByIdAsync(lobby.Id)));

        // Four places less the host's own leave three, so seven of the ten joiners must be
        // refused.
        Assert.Equal(3, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(LobbyErrorReason.LobbyFull, a.Reason));
        var final = (await host.GetAsync(lobby.Id)).Ok;
        Assert.Equal(4, final.Players.Count);
        // Equal counts mean that no player was seated twice.
        Assert.Equal(final.Players.Select(p => p.Id).Distinct().Count(), final.Players.Count);
    }

    [SkippableFact]
    public async Task The_host_runs_the_lobby_and_each_player_only_its_own_entries()
    {
        Server.SkipIfUnavailable();
        var host = await PayingAsync();
        var member = await PayingAsync();
        var other = await PayingAsync();
        var lobby = (await host.CreateAsync("Managed")).Ok;
        _ = (await member.JoinByIdAsync(lobby.Id)).Ok;
        _ = (await other.JoinByIdAsync(lobby.Id)).Ok;

        // The same request is sent by the member and then by the host, so only the caller can
        // explain the different answers.
        var startGame = new UpdateLobbyRequest(Data: new() { ["StartGame"] = new("RELAY1", LobbyVisibility.Public) });
        Assert.Equal(LobbyErrorReason.Forbidden, (await member.UpdateLobbyAsync(lobby.Id, startGame)).Reason);
        _ = (await host.UpdateLobbyAsync(lobby.Id, startGame)).Ok;
        Assert.Equal("RELAY1", (await member.GetAsync(lobby.Id)).Ok.Data["StartGame"].Value);

        var character = new UpdatePlayerRequest(new() { ["Character"] = new("Ninja", LobbyVisibility.Public) });
        var updated = (await member.UpdatePlayerAsync(lobby.Id, member.PlayerId, character)).Ok;
        Assert.Equal("Ninja", updated.Players.Single(p => p.Id == member.PlayerId).Data["Character"].Value);
        // The payload that was accepted for the member's own entries is refused for the host's.
        Assert.Equal(LobbyErrorReason.Forbidden, (await member.UpdatePlayerAsync(lobby.Id, host.PlayerId, character)).Reason);
        // "secret" is not an accepted visibility, so this fails on its content although the member
        // is editing its own record.
        Assert.Equal(LobbyErrorReason.InvalidArgument, (await member.UpdatePlayerAsync(lobby.Id, member.PlayerId,
            new UpdatePlayerRequest(new() { ["X"] = new("1", "secret") }))).Reason);

        // Three removals in turn: a member may not remove another player, the host may, and a
        // member may remove itself.
        Assert.Equal(LobbyErrorReason.Forbidden, (await member.RemoveAsync(lobby.Id, other.PlayerId)).Reason);
        Assert.Equal(HttpStatusCode.NoContent, (await host.RemoveAsync(lobby.Id, other.PlayerId)).Status);
        Assert.Equal(HttpStatusCode.NoContent, (await member.RemoveAsync(lobby.Id, member.PlayerId)).Status);
        // A removed player can still read the lobby, because it is public.
        var left = (await other.GetAsync(lobby.Id)).Ok;
        Assert.Equal([host.PlayerId], left.Players.Select(p => p.Id));

        Assert.Equal(LobbyErrorReason.Forbidden, (await other.DeleteAsync(lobby.Id)).Reason);
        // The member comes back so that someone besides the host is seated when the host leaves.
        _ = (await member.JoinByIdAsync(lobby.Id)).Ok;
        // The host leaving ends the lobby for everyone.
        Assert.Equal(HttpStatusCode.NoContent, (await host.RemoveAsync(lobby.Id, host.PlayerId)).Status);
        Assert.Equal(LobbyErrorReason.NotFound, (await member.GetAsync(lobby.Id)).Reason);
    }

    [SkippableFact]
    public async Task Stakes_go_with_the_lobby_created_or_joined_and_come_back_when_the_host_deletes_it()
    {
        Server.SkipIfUnavailable();
        var host = await SignUpAsync(balance: 2000);
        var member = await SignUpAsync(balance: 2000);
        var anonymous = await AnonymousAsync();
        await host.BuyInAsync(750);
        await member.BuyInAsync(750);
        var lobby = (await host.CreateAsync("Staked", stake: "750")).Ok;
        _ = (await member.JoinByCodeAsync(lobby.LobbyCode!)).Ok;
        // 2000 less the 750 buy-in. Joining uses the stake already bought and takes no further
        // money.
        Assert.Equal(1250m, await member.BalanceAsync());
        // Nobody sits at a money table without paying: not a player who has not bought in, nor one
        // without a wallet, by code or by id, nor a host creating a lobby with a stake.
        var unpaid = await SignUpAsync(balance: 2000);
        // The first caller has money but has not bought in and the second has no wallet; both must
        // get the same refusal on every route.
        foreach (var caller in new[] { unpaid, anonymous })
        {
            Assert.Equal(LobbyErrorReason.InvalidArgument, (await caller.JoinByCodeAsync(lobby.LobbyCode!)).Reason);
            Assert.Equal(LobbyErrorReason.InvalidArgument, (await caller.JoinByIdAsync(lobby.Id)).Reason);
            Assert.Equal(LobbyErrorReason.InvalidArgument, (await caller.CreateAsync("Free ride", stake: "750")).Reason);
        }
        // Still the host and the one paying member, so none of the refused attempts left a seat
        // behind.
        Assert.Equal(2, (await host.GetAsync(lobby.Id)).Ok.Players.Count);
        // A lobby without a stake asks for none.
        var free = (await anonymous.CreateAsync("No money", stake: "0")).Ok;
        _ = (await unpaid.JoinByCodeAsync(free.LobbyCode!)).Ok;
        // The full deposit is still there, so joining a lobby with stake "0" cost nothing.
        Assert.Equal(2000m, await unpaid.BalanceAsync());

        Assert.Equal(HttpStatusCode.NoContent, (await host.DeleteAsync(lobby.Id)).Status);

        Assert.Equal(LobbyErrorReason.NotFound, (await member.GetAsync(lobby.Id)).Reason);
        // Each player gets the 750 back on top of the remaining 1250.
        Assert.Equal(2000m, await host.BalanceAsync());
        Assert.Equal(2000m, await member.BalanceAsync());
    }

    /// <summary>
    /// The rows put a price on a lobby without a stake entry, price one created at "0", lower a
    /// stake, and remove one by sending a null entry.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, "750")]
    [InlineData("0", "750")]
    [InlineData("750", "1")]
    [InlineData("750", null)]
    public async Task A_lobbys_stake_is_fixed_when_it_is_created(string? created, string? changedTo)
    {
        Server.SkipIfUnavailable();
        var host = await SignUpAsync(balance: 2000);
        // Only a lobby with a real stake needs a buy-in first; the rows with null and "0" create
        // free lobbies.
        if (created is "750") await host.BuyInAsync(750);
        var lobby = (await host.CreateAsync("Fixed stake", stake: created)).Ok;

        // Otherwise a host could open a free lobby, then put a price on it that only the others pay.
        var change = new UpdateLobbyRequest(Data: new() { ["StakeAmount"] = changedTo is null ? null! : new(changedTo, LobbyVisibility.Public) });
        Assert.Equal(LobbyErrorReason.InvalidArgument, (await host.UpdateLobbyAsync(lobby.Id, change)).Reason);
        var stored = (await host.GetAsync(lobby.Id)).Ok.Data;
        // The refused change must leave the entry as it was. A lobby created without a stake must
        // have no such entry at all, which the null stands for.
        Assert.Equal(created, stored.TryGetValue("StakeAmount", out var entry) ? entry.Value : null);
        // Writing the same stake again changes nothing and is fine.
        if (created is not null)
            _ = (await host.UpdateLobbyAsync(lobby.Id, new UpdateLobbyRequest(Data: new() { ["StakeAmount"] = new(created, LobbyVisibility.Public) }))).Ok;
    }

    [SkippableFact]
    public async Task A_buy_in_that_is_not_the_lobbys_stake_is_refused_and_stays_open_for_the_right_lobby()
    {
        Server.SkipIfUnavailable();
        var host = await SignUpAsync(balance: 2000);
        var member = await SignUpAsync(balance: 2000);
        // The two buy-ins differ on purpose, so each player holds a stake that the other's lobby
        // must not accept.
        await host.BuyInAsync(750);
        await member.BuyInAsync(500);

        Assert.Equal(LobbyErrorReason.InvalidArgument, (await host.CreateAsync("Wrong stake", stake: "500")).Reason);
        // There is no new buy-in between the refusal and this call, so success shows that the
        // host's 750 was still open.
        var lobby = (await host.CreateAsync("Staked", stake: "750")).Ok;
        var refused = await member.JoinByCodeAsync(lobby.LobbyCode!);
        Assert.Equal(LobbyErrorReason.InvalidArgument, refused.Reason);
        Assert.Contains("stake", refused.Error!.Message, StringComparison.Ordinal);
        // Only the host is seated, so the refused join did not take a place.
        Assert.Single((await host.GetAsync(lobby.Id)).Ok.Players);

        // The refused stake was left open: the member's 500 lobby takes it, and gives it back when it ends.
        var other = (await member.CreateAsync("Five hundred", stake: "500")).Ok;
        Assert.Equal(HttpStatusCode.NoContent, (await member.DeleteAsync(other.Id)).Status);
        Assert.Equal(2000m, await member.BalanceAsync());
        Assert.Equal(HttpStatusCode.NoContent, (await host.DeleteAsync(lobby.Id)).Status);
        Assert.Equal(2000m, await host.BalanceAsync());
    }

    [SkippableFact]
    public async Task A_code_shows_the_lobbys_name_and_public_entries_before_joining_and_nothing_once_it_has_ended()
    {
        Server.SkipIfUnavailable();
        var host = await PayingAsync(2500);
        var lobby = (await host.CreateAsync("Private table", isPrivate: true, stake: "2500")).Ok;
        // Added so that the peek has something to leave out.
        _ = (await host.UpdateLobbyAsync(lobby.Id, new UpdateLobbyRequest(Data: new() { ["Secret"] = new("x", LobbyVisibility.Member) }))).Ok;
        var visitor = await AnonymousAsync();

        var peek = (await visitor.PeekByCodeAsync(lobby.LobbyCode!.ToLowerInvariant())).Ok;

        Assert.Equal("Private table", peek.Name);
        Assert.Equal(["StartGame", "StakeAmount"], peek.Data.Keys);
        Assert.Equal("2500", peek.Data["StakeAmount"].Value);
        // Looking a lobby up by its code does not seat the visitor.
        Assert.Single((await host.GetAsync(lobby.Id)).Ok.Players);
        await host.DeleteAsync(lobby.Id);
        Assert.Equal(LobbyErrorReason.NotFound, (await visitor.PeekByCodeAsync(lobby.LobbyCode)).Reason);
    }

    [SkippableFact]
    public async Task A_second_instance_on_the_same_database_sees_the_truth_within_a_poll()
    {
        Server.SkipIfUnavailable();
        // The cast requires NewServer to return a fixture that can start a second instance. This
        // one is disposed when the test method ends, before DisposeAsync stops the first.
        await using var second = await ((IClockedServer)Server).StartSecondInstanceAsync();
        var host = await PayingAsync();
        // This client is not in the clients list, so the test disposes it. Being declared after
        // the second server, it is closed before that server.
        using var member = await LobbyClient.SignUpAsync(second.BaseAddress);
        member.PaysStake = 500;
        var lobby = (await host.CreateAsync("Two instances")).Ok;
        // Reads the lobby while it has one player, so that a copy kept by the host's instance
        // would be out of date after the join.
        _ = (await host.GetAsync(lobby.Id)).Ok;

        _ = (await member.JoinByCodeAsync(lobby.LobbyCode!)).Ok;
        var seen = await WithinAPollAsync(async () => (await host.GetAsync(lobby.Id)).Ok.Players.Count == 2);
        Assert.True(seen, "the host's instance did not show the member who joined on the other instance");

        // A heartbeat on one instance keeps the lobby alive on the other, whatever that one had cached.
        Clock.Advance(TimeSpan.FromSeconds(20));
        Assert.Equal(HttpStatusCode.NoContent, (await host.HeartbeatAsync(lobby.Id)).Status);
        // 35 s have passed since creation but only 15 s since the heartbeat, so the lobby lives
        // only if the second instance takes that heartbeat into account.
        Clock.Advance(TimeSpan.FromSeconds(15));
        _ = (await member.GetAsync(lobby.Id)).Ok;

        Assert.Equal(HttpStatusCode.NoContent, (await host.DeleteAsync(lobby.Id)).Status);
        Assert.True(await WithinAPollAsync(async () => (await member.GetAsync(lobby.Id)).Reason == LobbyErrorReason.NotFound));
    }

    /// <summary>True when the condition holds within the game's 2-second poll interval (checked every 100 ms).</summary>
    private static async Task<bool> WithinAPollAsync(Func<Task<bool>> condition)
    {
        // Real time, not Clock: the servers do their background work while the test waits, and the
        // manual clock does not move here.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(2))
        {
            // Tried at once and then after each pause. The time limit is checked only between
            // tries, so a slow condition may finish late and still count.
            if (await condition()) return true;
            await Task.Delay(100);
        }
        return false;
    }

    /// <summary>
    /// Signs up a player and registers the client for disposal. With the default balance of 0 no
    /// deposit is made.
    /// </summary>
    private async Task<LobbyClient> SignUpAsync(decimal balance = 0)
    {
        var client = await LobbyClient.SignUpAsync(Server);
        clients.Add(client);
        if (balance > 0)
        {
            // The deposit needs the client's BackendId, so this throws if signing up did not set
            // one.
            var deposit = await client.Api.DepositAsync(client.BackendId!.Value, (double)balance);
            // A failed deposit stops the test here and shows the server's answer, instead of
            // surfacing later as a wrong balance.
            Assert.True(deposit.IsSuccessStatusCode, await deposit.Content.ReadAsStringAsync());
        }
        return client;
    }

    /// <summary>A signed-up player who pays the lobby's stake before each create or join.</summary>
    private async Task<LobbyClient> PayingAsync(decimal stake = 500)
    {
        var client = await SignUpAsync();
        // Setting PaysStake leaves the buy-in to the client, so tests that check exact balances
        // mostly use SignUpAsync and BuyInAsync instead.
        client.PaysStake = stake;
        return client;
    }

    /// <summary>
    /// Makes a player without a wallet, for outsiders, viewers and free lobbies, and registers the
    /// client for disposal.
    /// </summary>
    private async Task<LobbyClient> AnonymousAsync()
    {
        var client = await LobbyClient.AnonymousAsync(Server);
        clients.Add(client);
        return client;
    }
}

/// <summary>
/// xUnit runs the inherited tests once for each concrete class, so a test added to the base class
/// runs here without further work.
/// </summary>
public sealed class SqliteLobbyServiceTests : LobbyServiceTests
{
    protected override ServerFixture NewServer(ManualClock clock) => new ClockedSqliteServer(clock);
}

/// <summary>
/// Runs the same tests on PostgreSQL, so expectations in the base class must hold for both
/// databases.
/// </summary>
public sealed class PostgresLobbyServiceTests : LobbyServiceTests
{
    protected override ServerFixture NewServer(ManualClock clock) => new ClockedPostgresServer(clock);
}
