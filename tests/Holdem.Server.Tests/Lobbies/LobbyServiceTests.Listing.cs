using System.Net;
using System.Net.Http.Json;
using Holdem.Contracts;
using Holdem.Server.Tests.Support;

namespace Holdem.Server.Tests.Lobbies;

/// <summary>What the public list and quick join show, each kind of lobby kept to its own screen, and the keys a client may not imitate.</summary>
public abstract partial class LobbyServiceTests
{
    [SkippableFact]
    public async Task A_lobby_room_lobby_is_listed_only_in_the_room_and_no_stake_is_paid_into_it()
    {
        Server.SkipIfUnavailable();
        var roomHost = await AnonymousAsync();
        roomHost.Kind = LobbyKinds.Room;
        var room = (await roomHost.CreateAsync("Capture night", stake: null)).Ok;
        Assert.Equal(LobbyKinds.Room, room.Kind);
        Assert.Equal(LobbyErrorReason.InvalidArgument, (await roomHost.CreateAsync("Priced room", stake: "1000")).Reason);
        var friends = (await (await PayingAsync(1000)).CreateAsync("Friday table", stake: "1000")).Ok;
        Assert.Equal(LobbyKinds.Friends, friends.Kind);

        // The friends' screen lists only friends' lobbies, the room only its own.
        var player = await SignUpAsync(balance: 2000);
        await player.BuyInAsync(1000);
        Assert.Equal([friends.Id], (await player.ListAsync()).Ok.Results.Select(l => l.Id));
        Assert.Equal([room.Id], (await roomHost.ListAsync()).Ok.Results.Select(l => l.Id));

        // A stake bought for a friends' table is not paid into the room's lobby, by any way in.
        var code = (await roomHost.GetAsync(room.Id)).Ok.LobbyCode!;
        Assert.Equal(LobbyErrorReason.WrongKind, (await player.JoinByIdAsync(room.Id)).Reason);
        Assert.Equal(LobbyErrorReason.WrongKind, (await player.JoinByCodeAsync(code)).Reason);
        Assert.Equal(LobbyErrorReason.WrongKind, (await player.PeekByCodeAsync(code)).Reason);
        player.Kind = LobbyKinds.Room;
        _ = (await player.JoinByIdAsync(room.Id)).Ok;
        Assert.Equal(1000m, await player.BalanceAsync());
        // Its stake stayed open: a friends' lobby of that stake takes it, and gives it back when it ends.
        player.Kind = null;
        var own = (await player.CreateAsync("Mine", stake: "1000")).Ok;
        Assert.Equal(HttpStatusCode.NoContent, (await player.DeleteAsync(own.Id)).Status);
        Assert.Equal(2000m, await player.BalanceAsync());

        // The other way round: the room does not let its players into a friends' table.
        var refused = await roomHost.JoinByIdAsync(friends.Id);
        Assert.Equal(LobbyErrorReason.WrongKind, refused.Reason);
        Assert.Equal("That lobby is not a lobby-room lobby.", refused.Error!.Message);
    }

    [SkippableFact]
    public async Task The_list_and_quick_join_show_only_lobbies_with_a_fresh_heartbeat_and_a_paid_host()
    {
        Server.SkipIfUnavailable();
        var host = await PayingAsync();
        var real = (await host.CreateAsync("Real table")).Ok;
        Clock.Advance(TimeSpan.FromSeconds(1));
        var silentHost = await PayingAsync();
        var silent = (await silentHost.CreateAsync("Silent table")).Ok;
        var viewer = await AnonymousAsync();
        Assert.Equal([silent.Id, real.Id], (await viewer.ListAsync()).Ok.Results.Select(l => l.Id));

        // 21 s without a heartbeat: out of the list, though still there for its players (it ends at 30 s).
        Clock.Advance(TimeSpan.FromSeconds(21));
        Assert.Equal(HttpStatusCode.NoContent, (await host.HeartbeatAsync(real.Id)).Status);
        Assert.Equal([real.Id], (await viewer.ListAsync()).Ok.Results.Select(l => l.Id));
        _ = (await silentHost.GetAsync(silent.Id)).Ok;
        // Quick join goes where the list would, though the silent lobby is the newer one.
        var member = await PayingAsync();
        Assert.Equal(real.Id, (await member.QuickJoinAsync()).Ok.Id);

        // One stake, two lobbies at once: only the lobby that got it stands; the other is refused, not listed unpaid.
        var twice = await SignUpAsync(balance: 500);
        await twice.BuyInAsync(500);
        var both = await Task.WhenAll(twice.CreateAsync("First"), twice.CreateAsync("Second"));
        var made = Assert.Single(both, a => a.Status == HttpStatusCode.OK).Ok;
        Assert.Equal(LobbyErrorReason.InvalidArgument, Assert.Single(both, a => a.Status != HttpStatusCode.OK).Reason);
        Assert.Equal([made.Id, real.Id], (await viewer.ListAsync()).Ok.Results.Select(l => l.Id));
    }

    [SkippableFact]
    public async Task One_buy_in_seats_its_player_in_one_lobby_only_and_comes_back_once()
    {
        Server.SkipIfUnavailable();
        var first = (await (await PayingAsync()).CreateAsync("First")).Ok;
        var second = (await (await PayingAsync()).CreateAsync("Second")).Ok;
        var member = await SignUpAsync(balance: 500);
        await member.BuyInAsync(500);

        var joins = await Task.WhenAll(member.JoinByIdAsync(first.Id), member.JoinByIdAsync(second.Id));

        var seated = Assert.Single(joins, j => j.Status == HttpStatusCode.OK).Ok;
        Assert.Equal(LobbyErrorReason.InvalidArgument, Assert.Single(joins, j => j.Status != HttpStatusCode.OK).Reason);
        var other = seated.Id == first.Id ? second : first;
        Assert.Contains(member.PlayerId, (await member.GetAsync(seated.Id)).Ok.Players.Select(p => p.Id));
        Assert.Single((await (await AnonymousAsync()).GetAsync(other.Id)).Ok.Players);
        Assert.Equal(0m, await member.BalanceAsync());
        Assert.Equal(HttpStatusCode.NoContent, (await member.RemoveAsync(seated.Id, member.PlayerId)).Status);
        Assert.Equal(500m, await member.BalanceAsync());
    }

    [SkippableFact]
    public async Task Quick_join_finds_a_lobby_of_the_callers_stake_and_a_free_one_for_a_caller_without()
    {
        Server.SkipIfUnavailable();
        var moneyHost = await PayingAsync(750);
        var money = (await moneyHost.CreateAsync("Money", stake: "750")).Ok;
        Clock.Advance(TimeSpan.FromSeconds(1));
        var free = (await (await SignUpAsync()).CreateAsync("Free", stake: null)).Ok;
        Clock.Advance(TimeSpan.FromSeconds(1));
        _ = (await (await PayingAsync(500)).CreateAsync("Other stake", stake: "500")).Ok;

        var paid = await PayingAsync(750);
        Assert.Equal(money.Id, (await paid.QuickJoinAsync()).Ok.Id);
        var unpaid = await SignUpAsync();
        Assert.Equal(free.Id, (await unpaid.QuickJoinAsync()).Ok.Id);
        // A stake no listed lobby has finds nothing, and its buy-in stays open for a lobby of its own.
        var lonely = await PayingAsync(300);
        Assert.Equal(LobbyErrorReason.NotFound, (await lonely.QuickJoinAsync()).Reason);
        Assert.Equal(0m, await lonely.BalanceAsync());
    }

    [SkippableTheory]
    [InlineData("stakeamount", false)]
    [InlineData("StakeAmount ", false)]
    [InlineData(" STAKEAMOUNT", false)]
    [InlineData("Stake Amount", false)]
    [InlineData("Stake\u200BAmount", false)]
    [InlineData("startgame", false)]
    [InlineData("StakeNote", true)]
    public async Task Keys_that_pass_for_the_stake_or_the_start_are_refused(string key, bool accepted)
    {
        Server.SkipIfUnavailable();
        var host = await PayingAsync();
        var lobby = (await host.CreateAsync("Look-alikes")).Ok;
        var update = await host.UpdateLobbyAsync(lobby.Id, new UpdateLobbyRequest(Data: new() { [key] = new("0", LobbyVisibility.Public) }));
        var stored = (await host.GetAsync(lobby.Id)).Ok.Data;
        Assert.Equal(accepted, stored.ContainsKey(key));
        Assert.Equal("500", stored["StakeAmount"].Value);
        if (accepted) return;
        Assert.Equal(LobbyErrorReason.InvalidArgument, update.Reason);
        // Not at creation either: a free lobby cannot carry a price only some clients would read.
        var creator = await SignUpAsync();
        var created = await creator.Api.Http.PostAsJsonAsync("/lobbies", new CreateLobbyRequest("Sneaky", 4, false, creator.Record(creator: true),
            new() { [key] = new("1000", LobbyVisibility.Public) }));
        Assert.Equal(HttpStatusCode.BadRequest, created.StatusCode);
    }
}
