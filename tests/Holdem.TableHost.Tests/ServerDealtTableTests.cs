/*
 * Plays whole tables through the real server and compares three views of each: what the devices
 * saw, what the HTTP calls answer and what the databases hold. A test seats its players with
 * SeatedTable.StartAsync and then drives their games through the table's pump, whose waits end
 * when a condition holds. The final winner shows on the devices separately from the settlement in
 * the record, so the tests wait for the status to leave Running before they read any money. The
 * server is shared by the test collection, so database queries are narrowed to one table's lobby,
 * stakes or players.
 */
using System.Text.Json;
using Holdem.Server.Tables.Storage;
using Holdem.Server.Wallet;
using Holdem.TableHost.Tests.Support;
using Microsoft.EntityFrameworkCore;

namespace Holdem.TableHost.Tests;

/// <summary>
/// Friends' tables dealt by the server: four players' games against the real server, whose table
/// host process runs the game's own networked table. The server pays the final winner itself, no
/// device ever holds another seat's hole cards before the showdown, and no player's call can pay
/// or settle the table.
/// </summary>
[Collection(DealtServerCollection.Name)]
public sealed class ServerDealtTableTests(DealtServer server)
{
    [Fact]
    public async Task Four_bots_play_a_dealt_table_to_its_end_and_the_server_pays_the_winner_once()
    {
        // The lobby's host cannot have anyone paid from the stakes, before the table or during it.
        using var table = await SeatedTable.StartAsync(server.Origin, "deal", seed: 21, async members =>
            Assert.Equal(403, (await RewardAsync(members[0], members[1])).Status));
        // The record is looked up by lobby id, but the table's own routes below take the record's
        // Id.
        var record = await server.TableOfAsync(table.LobbyId);
        Assert.NotNull(record);
        Assert.Equal(ServerTableStatus.Running, record.Status);
        // Each player's running table is this one, for "Return to your table".
        foreach (var m in table.Members)
            Assert.Equal((record.Id, table.LobbyId), await RunningTableOfAsync(m));

        // The lobby's old host is a member like the others: its reward call for this lobby pays nothing,
        // and it cannot use the table's own calls with its player token.
        var host = table.Host;
        // The host is refused in two ways: naming itself is answered 409, naming another member
        // 403.
        Assert.Equal(409, (await RewardAsync(host, host)).Status);
        Assert.Equal(403, (await RewardAsync(host, table.Members[1])).Status);
        var claim = await host.Backend.PostJsonAsync(host.Backend.Url($"/tables/{record.Id}/winner"), $"{{\"playerId\":\"{host.Manager.AuthPlayerId}\"}}");
        Assert.Equal(403, claim.Status);
        var end = await host.Backend.PostJsonAsync(host.Backend.Url($"/tables/{record.Id}/end"), "{\"reason\":\"I say so\"}");
        Assert.Equal(403, end.Status);

        // Nobody acts until Playing is set, so the refusals above are checked while the table is
        // still running.
        table.Pump.Playing = true;
        await table.Pump.UntilAsync(() => table.Members.All(m => table.FinalWinnerName(m) != null), "the final winner on every device", 240, table.All);
        var winnerName = table.FinalWinnerName(table.Host)!;
        Assert.All(table.Members, m => Assert.Equal(winnerName, table.FinalWinnerName(m)));
        // Guards against a table that reached a winner without the players' games really acting.
        Assert.True(table.Pump.Presses > 3);

        // The devices can show the winner before the server has stored the payment, so this second
        // wait is needed before the record is read.
        await table.Pump.UntilAsync(() => server.TableOfAsync(table.LobbyId).GetAwaiter().GetResult()?.Status != ServerTableStatus.Running,
            "the table settled", 30, table.All);
        record = await server.TableOfAsync(table.LobbyId);
        Assert.Equal(ServerTableStatus.Paid, record!.Status);
        Assert.Null(await RunningTableOfAsync(table.Host));
        var winner = table.Members.Single(m => m.Name == winnerName);
        Assert.Equal(winner.In(() => winner.Manager.AuthPlayerId), record.WinnerPlayerId);
        const int pool = SeatedTable.Players * SeatedTable.Stake;
        // The pool is in whole units and PaidCents in cents, so 95 per cent of it is pool * 100 *
        // 0.95 = pool * 95. A pool of 4000 gives 380000 cents, which is 3800.
        Assert.Equal(pool * 95, record.PaidCents);

        // Every player is down one stake and only the winner gets 95 per cent of the pool on top.
        // The winner's own stake is part of that pool, so it is subtracted like the others.
        foreach (var m in table.Members)
            Assert.Equal(SeatedTable.Deposit - SeatedTable.Stake + (m == winner ? pool * 0.95m : 0), await m.BalanceAsync());
        await using (var db = await server.MainDbAsync())
        {
            // Other tables on the shared server write rewards to the same ledger; without this
            // filter Single could count theirs.
            var ids = table.Members.Select(m => m.BackendId).ToList();
            Assert.Single(await db.Ledger.Where(e => e.PlayerId != null && ids.Contains(e.PlayerId.Value) && e.Kind == LedgerKind.Reward).ToListAsync());
            Assert.All(await db.Stakes.Where(s => s.LobbyId == table.LobbyId).ToListAsync(), s => Assert.Equal(StakeStatus.Paid, s.Status));
            await LedgerAudit.AssertBalancedAsync(db);
        }

        // A second settlement, whoever asks, moves nothing.
        var again = await host.Backend.PostJsonAsync(host.Backend.Url($"/tables/{record.Id}/winner"), $"{{\"playerId\":\"{record.WinnerPlayerId}\"}}");
        Assert.Equal(403, again.Status);

        // Every device saw its own cards and nobody else's before the showdown.
        foreach (var m in table.Members)
        {
            var own = table.ClientIds[m];
            var calls = m.HoleCardCalls();
            // The first check demands that the player's own two cards did arrive, so the second,
            // that calls for other seats carry null, cannot pass merely because nothing was dealt.
            Assert.Contains(calls, c => c.SeatOwner == own && c.Cards is { Length: 2 });
            Assert.All(calls.Where(c => c.SeatOwner != own), c => Assert.Null(c.Cards));
        }

        // The server keeps every hand in the one hand record: the operator reads them whole, a player
        // who sat at the table reads them with other seats' cards only where they were shown, and
        // every hand follows from the one before it.
        var stored = await server.HandsOfAsync(record.Id);
        Assert.NotEmpty(stored);
        // Hands must be numbered 1 to n in stored order, with no gap and no repeat.
        Assert.Equal(Enumerable.Range(1, stored.Count), stored.Select(h => h.Hand));
        var whole = await HandsAsync(host, record.Id, DealtServer.OperatorKey);
        using (var wrong = await OperatorGetAsync(record.Id, "not-the-key"))
            Assert.Equal(System.Net.HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal(stored.Count, whole.Count);
        var players = table.Members.ToDictionary(m => m.In(() => m.Manager.AuthPlayerId)!, m => m);
        // Holds each seat's chips after the previous hand, by seat name; it is null only for the
        // first hand, which has nothing to follow from.
        Dictionary<string, int>? stacks = null;
        foreach (var hand in whole)
        {
            Assert.Equal(record.Id, hand.Table);
            Assert.Null(hand.Void);
            Assert.All(hand.Seats, s => Assert.Equal(2, s.Hole.Count));
            Assert.All(hand.Seats, s => Assert.True(s.Player != null && players.ContainsKey(s.Player), $"{s.Name} has no player of the table"));
            // Chips are neither made nor lost in a hand: what the seats paid in equals what they
            // won, and that equals the sum of the pots.
            Assert.Equal(hand.Seats.Sum(s => s.Paid), hand.Seats.Sum(s => s.Won));
            Assert.Equal(hand.Seats.Sum(s => s.Won), hand.Pots!.Sum(p => p.Amount));
            if (stacks != null)
                Assert.All(hand.Seats, s => Assert.Equal(stacks[s.Name], s.Start));
            // Becomes the expected Start of the next hand: a seat that ends one hand with 1200
            // must begin the next with 1200. A seat missing from the next hand is not looked up,
            // while a name not seen in the hand before would throw.
            stacks = hand.Seats.ToDictionary(s => s.Name, hand.StackAfter);
        }
        // After the last hand a single seat holds chips, which is what makes the table finished.
        Assert.Equal(1, stacks!.Values.Count(v => v > 0));

        var member = table.Members[1];
        var seen = await HandsAsync(member, record.Id, null);
        // The player's seat name is taken from the first hand, and the operator's full records
        // passed through SeenBy for that seat are the expected answer. Comparing the JSON in order
        // covers every field, not just the cards.
        var seat = whole[0].Seats.Single(s => s.Player == member.In(() => member.Manager.AuthPlayerId)).Name;
        Assert.Equal(whole.Select(h => h.SeenBy(seat).ToJson()), seen.Select(h => h.ToJson()));
        // Checks the hiding itself, apart from SeenBy: two hole cards for the player's own seat or
        // a seat listed in Shown, and none for the rest.
        foreach (var hand in seen)
            Assert.All(hand.Seats, s => Assert.Equal(s.Name == seat || hand.Shown!.Contains(s.Name) ? 2 : 0, s.Hole.Count));

        // The table's checkpoint, its grain state in the server's database, holds every hand and its result.
        var checkpoint = await server.CheckpointOfAsync(record.Id);
        Assert.NotNull(checkpoint);
        Assert.Equal("won by " + winnerName, checkpoint.Result);
        // The checkpoint's hand number and its list of hands must both agree with the stored
        // records, so neither may lag behind after the last hand.
        Assert.Equal(stored.Count, checkpoint.Hand);
        Assert.Equal(stored.Count, checkpoint.Hands.Count);
        Assert.Equal(SeatedTable.Players, checkpoint.Seats.Count);
        Assert.Equal(winnerName, Assert.Single(checkpoint.Seats, s => s.Stack > 0).Name);
        Assert.Equal(table.LobbyId, checkpoint.LobbyId);

        // The operator's metrics count the hands finished here, beside ASP.NET Core's and the runtime's; nobody else reads them.
        using var metrics = new HttpClient { BaseAddress = server.Origin };
        // Asked before the key is set, because the header added next applies to every later
        // request from this client.
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await metrics.GetAsync("/metrics")).StatusCode);
        metrics.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", DealtServer.OperatorKey);
        var scraped = await metrics.GetStringAsync("/metrics");
        // Picks the one line that starts with the metric's name; the help and type lines start
        // with "#" and so do not match. The value is what follows the space.
        var finished = scraped.Split('\n').Single(l => l.StartsWith("holdem_hands_finished_total", StringComparison.Ordinal));
        // At least, and not exactly, the hands of this table: the server is shared, so hands
        // finished at other tables can be in the count.
        Assert.True(double.Parse(finished.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) >= stored.Count, finished);
        Assert.Contains("http_server_request_duration_seconds", scraped);
        Assert.Contains("holdem_tables_in_play", scraped);
    }

    // The table's hands from GET /tables/{id}/hands, with the caller's own token or the operator's key.
    private async Task<List<Holdem.Game.Logic.HandRecord>> HandsAsync(TableMember caller, string tableId, string? operatorKey)
    {
        // A null operatorKey reads the hands as the caller, through its own Backend; otherwise the
        // key is sent and the caller is not used. Either way the body holds one JSON record per
        // line, and empty lines are dropped before parsing.
        string text;
        if (operatorKey == null)
        {
            var got = await caller.Backend.GetAsync(caller.Backend.Url($"/tables/{tableId}/hands"));
            Assert.True(got.IsSuccess, got.ToString() + " " + got.Text);
            text = got.Text;
        }
        else
        {
            using var got = await OperatorGetAsync(tableId, operatorKey);
            Assert.True(got.IsSuccessStatusCode, got.StatusCode.ToString());
            text = await got.Content.ReadAsStringAsync();
        }
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => Holdem.Game.Logic.HandRecord.Read(l)!).ToList();
    }

    /// <summary>
    /// Returns the response without checking its status, so a caller can also assert a refusal, and
    /// the caller must dispose it. The body stays readable after the client is disposed, because
    /// SendAsync by default completes only once the content is buffered.
    /// </summary>
    private async Task<HttpResponseMessage> OperatorGetAsync(string tableId, string key)
    {
        using var http = new HttpClient { BaseAddress = server.Origin };
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/tables/{Uri.EscapeDataString(tableId)}/hands");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", key);
        return await http.SendAsync(request);
    }

    [Fact]
    public async Task A_member_that_opens_a_second_and_a_ninth_connection_to_its_table_keeps_no_player_out()
    {
        // Declared outside the try so that the finally block can dispose every connection, even
        // when seating the table throws. Each client is kept with the list of reasons it was
        // disconnected for.
        var extra = new List<(Holdem.Relay.RelayClient Client, List<Holdem.Relay.RelayDisconnectReason> Ends)>();
        void PollExtra()
        {
            foreach (var (client, _) in extra) client.Poll();
        }
        try
        {
            // As soon as the join code is out, before any device reaches the table, one member opens nine
            // connections of its own with the key its own join gave it, each after the one before was admitted.
            using var table = await SeatedTable.StartAsync(server.Origin, "crowd", seed: 61, afterStart: async (members, pump) =>
            {
                var crowder = members[1];
                var others = members.Where(m => m != crowder).ToArray();
                string? code = null;
                // The condition also stores the code it finds, so code is set once the wait
                // returns. Only the other members are handed to this wait, not the crowder.
                await pump.UntilAsync(() => (code = Holdem.Game.Multiplayer.MultiplayerManager.StartedJoinCode(members[0].In(() => members[0].Manager.joinedLobby))) != null,
                    "the table's join code", others);
                var joined = await crowder.Backend.PostJsonAsync(crowder.Backend.Url("/relay/join"), JsonSerializer.Serialize(new Holdem.Contracts.RelayJoinRequest(code!)));
                Assert.True(joined.IsSuccess, joined.ToString());
                var join = JsonSerializer.Deserialize<Holdem.Contracts.RelayJoinResponse>(joined.Text)!;
                // Built once and used for all nine clients, so they share one allocation, key and
                // identity.
                var data = Holdem.Relay.RelayServerData.FromService(join.Relay.Host, join.Relay.Port, join.AllocationId, join.Key, identity: join.PlayerId);
                for (int i = 0; i < 9; i++)
                {
                    while (true)
                    {
                        var client = new Holdem.Relay.RelayClient(data, Holdem.Relay.RelayRole.Member);
                        var ends = new List<Holdem.Relay.RelayDisconnectReason>();
                        // Subscribed before Start, so that even an immediate disconnect is
                        // recorded.
                        client.Disconnected += (reason, _) => ends.Add(reason);
                        extra.Add((client, ends));
                        client.Start();
                        // The extra clients belong to no member's game, so the condition polls
                        // them itself. It ends on any state but Connecting, a refusal included;
                        // the code below tells these apart.
                        await pump.UntilAsync(() =>
                        {
                            PollExtra();
                            return client.State != Holdem.Relay.RelayClientState.Connecting;
                        }, $"extra connection {i + 1} admitted");
                        // The code is out a moment before the table's own connection is: try again then, as a device does.
                        if (i == 0 && ends.SequenceEqual([Holdem.Relay.RelayDisconnectReason.HostNotConnected]))
                        {
                            // The failed attempt must leave the list, or its HostNotConnected
                            // would break the later check that every connection ended as Replaced.
                            extra.Remove((client, ends));
                            client.Dispose();
                            await Task.Delay(50);
                            continue;
                        }
                        Assert.Equal(Holdem.Relay.RelayClientState.Admitted, client.State);
                        break;
                    }
                }
                // From here the pump polls the extra connections after each frame, so the ninth
                // can learn that it was replaced while the table goes on starting.
                pump.AfterFrame = PollExtra;
            });
            // Leaves out the ninth: each of the first eight must have ended exactly once, replaced
            // by the connection opened after it.
            Assert.All(extra.SkipLast(1), e => Assert.Equal([Holdem.Relay.RelayDisconnectReason.Replaced], e.Ends));

            // Every real player has its seat, its own device's the ninth connection's place, and the table deals.
            Assert.Equal([Holdem.Relay.RelayDisconnectReason.Replaced], extra[^1].Ends);
            await table.Pump.UntilAsync(() => table.Members.All(m => m.HoleCardCalls().Any(c => c.SeatOwner == table.ClientIds[m] && c.Cards is { Length: 2 })),
                "every player's own cards dealt", 60, table.All);
        }
        finally
        {
            foreach (var (client, _) in extra) client.Dispose();
        }
    }

    [Fact]
    public async Task Only_the_lobby_host_starts_a_dealt_table_and_only_with_two_players_or_more()
    {
        var pump = new TableMembers(DealtServer.ClockRate, 5);
        // A random tag keeps the player names from clashing with those of other tests on the
        // shared server.
        var tag = Guid.NewGuid().ToString("N")[..6];
        using var host = await TableMember.ReadyAsync(server.Origin, "solo" + tag, 5, SeatedTable.Deposit, SeatedTable.Stake, pump);
        using var other = await TableMember.ReadyAsync(server.Origin, "other" + tag, 6, SeatedTable.Deposit, SeatedTable.Stake, pump);
        // The creation is started but not awaited, so the next line waits for the lobby to appear
        // before its id is read.
        host.Do(m => _ = m.CreateLobbyForFriends("Alone", false, SeatedTable.Stake.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        await pump.UntilAsync(() => host.In(() => host.Manager.joinedLobby) != null, "the lobby", host);
        var lobbyId = host.In(() => host.Manager.joinedLobby!.Id);

        Task<Holdem.Platform.WebResult> Start(TableMember caller, string lobby) =>
            caller.Backend.PostJsonAsync(caller.Backend.Url($"/lobbies/{lobby}/start-table"), "{}");
        // Three refusals, each for its own reason: a caller who is not the host gets 403, a host
        // alone in the lobby 400, and an unknown lobby 404.
        Assert.Equal(403, (await Start(other, lobbyId)).Status);
        Assert.Equal(400, (await Start(host, lobbyId)).Status);
        Assert.Equal(404, (await Start(host, "nosuchlobby")).Status);
        // Nothing was dealt and nothing moved: the lobby is still its host's, the stake still attached.
        Assert.Null(await server.TableOfAsync(lobbyId));
        // One stake below the deposit means the refused calls neither gave the stake back nor took
        // a second one.
        Assert.Equal(SeatedTable.Deposit - SeatedTable.Stake, await host.BalanceAsync());
    }

    [Fact]
    public async Task A_player_who_leaves_is_sat_out_the_others_play_to_a_winner_paid_once_and_the_stake_stays_in_the_pool()
    {
        using var table = await SeatedTable.StartAsync(server.Origin, "leave", seed: 33);
        var leaver = table.Members[2];
        var stayers = table.Members.Where(m => m != leaver).ToArray();
        leaver.In(() =>
        {
            Holdem.Game.Logic.NetworkedGameMode.Instance!.GoToLobby();
            return true;
        });
        table.Pump.Playing = true;
        // The leaver's game is still pumped, but only the stayers are asked for a winner, since
        // the leaver has gone back to the lobby.
        await table.Pump.UntilAsync(() => stayers.All(m => table.FinalWinnerName(m) != null), "the final winner on every device still there", 300, table.All);
        var winnerName = table.FinalWinnerName(stayers[0])!;
        Assert.All(stayers, m => Assert.Equal(winnerName, table.FinalWinnerName(m)));
        Assert.NotEqual(leaver.Name, winnerName);
        // The leaver's seat stayed, and lost its chips to the forced bets and its folds.
        Assert.Equal(0, stayers[0].In(() => Holdem.Game.Logic.NetworkedGameMode.Instance!.AllPlayers.Single(p => p.GetPlayerName() == leaver.Name).GetPlayerMoney()));

        await table.Pump.UntilAsync(() => server.TableOfAsync(table.LobbyId).GetAwaiter().GetResult()?.Status != ServerTableStatus.Running,
            "the table settled", 30, table.All);
        var record = await server.TableOfAsync(table.LobbyId);
        Assert.Equal(ServerTableStatus.Paid, record!.Status);
        const int pool = SeatedTable.Players * SeatedTable.Stake;
        var winner = table.Members.Single(m => m.Name == winnerName);
        // The leaver is checked with the rest: it ends one stake down, and the winner's 95 per
        // cent is reckoned on a pool that still includes that stake.
        foreach (var m in table.Members)
            Assert.Equal(SeatedTable.Deposit - SeatedTable.Stake + (m == winner ? pool * 0.95m : 0), await m.BalanceAsync());
        await using var db = await server.MainDbAsync();
        var ids = table.Members.Select(m => m.BackendId).ToList();
        Assert.Single(await db.Ledger.Where(e => e.PlayerId != null && ids.Contains(e.PlayerId.Value) && e.Kind == LedgerKind.Reward).ToListAsync());
        // Balances alone could hide a refund offset by another entry, so the ledger must hold no
        // refund for these players.
        Assert.Empty(await db.Ledger.Where(e => e.PlayerId != null && ids.Contains(e.PlayerId.Value) && e.Kind == LedgerKind.Refund).ToListAsync());
        Assert.All(await db.Stakes.Where(s => s.LobbyId == table.LobbyId).ToListAsync(), s => Assert.Equal(StakeStatus.Paid, s.Status));
        await LedgerAudit.AssertBalancedAsync(db);
    }

    [Fact]
    public async Task A_table_nobody_is_at_any_more_ends_after_a_while_and_every_stake_goes_back_once()
    {
        using var table = await SeatedTable.StartAsync(server.Origin, "gone", seed: 39);
        foreach (var m in table.Members)
            m.In(() =>
            {
                Holdem.Game.Logic.NetworkedGameMode.Instance!.GoToLobby();
                return true;
            });
        // Started only after the last member has left, so it can begin a little later than the
        // server's own wait; the check below allows one second for that.
        var left = System.Diagnostics.Stopwatch.StartNew();
        await table.Pump.UntilAsync(() => server.TableOfAsync(table.LobbyId).GetAwaiter().GetResult()?.Status != ServerTableStatus.Running,
            "the table settled", 60, table.All);
        // Not before the table's wait for its players is over.
        Assert.True(left.Elapsed >= DealtServer.AbandonedAfter - TimeSpan.FromSeconds(1), left.Elapsed.ToString());
        var record = await server.TableOfAsync(table.LobbyId);
        Assert.Equal(ServerTableStatus.Refunded, record!.Status);
        Assert.Contains("no player was at the table", record.Outcome, StringComparison.Ordinal);
        // The hand under way when they left was played out by their absent seats; none is left void.
        var hands = await server.HandsOfAsync(record.Id);
        Assert.NotEmpty(hands);
        // Void is read from the stored JSON, where either null or an empty string means the hand
        // was not voided.
        Assert.All(hands, h => Assert.True(string.IsNullOrEmpty(Holdem.Game.Logic.HandRecord.Read(h.RecordJson)!.Void), h.RecordJson));
        await AssertRefundedOnceAsync(table);
    }

    [Fact]
    public async Task A_table_host_that_dies_has_its_tables_refunded_and_is_started_again_for_the_next()
    {
        using var table = await SeatedTable.StartAsync(server.Origin, "crash", seed: 45);
        // The server runs inside the test process, so its supervisor can be taken from its
        // services to find the table host's process.
        var supervisor = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions
            .GetRequiredService<Holdem.Server.Tables.TableSupervisor>(server.Server.Services);
        // Kept in a variable before the kill, because the property is read again at the end and
        // must then give a different process.
        var pid = supervisor.HostProcessId;
        Assert.NotNull(pid);
        System.Diagnostics.Process.GetProcessById(pid.Value).Kill();
        await table.Pump.UntilAsync(() => server.TableOfAsync(table.LobbyId).GetAwaiter().GetResult()?.Status != ServerTableStatus.Running,
            "the table settled", 30, table.All);
        Assert.Equal(ServerTableStatus.Refunded, (await server.TableOfAsync(table.LobbyId))!.Status);
        await AssertRefundedOnceAsync(table);

        // The next table gets a new table host.
        using var next = await SeatedTable.StartAsync(server.Origin, "again", seed: 57);
        // Read after the second table has started, when a new host must already be running to deal
        // it.
        Assert.NotEqual(pid, supervisor.HostProcessId);
        Assert.Equal(ServerTableStatus.Running, (await server.TableOfAsync(next.LobbyId))!.Status);
    }

    /// <summary>The player's running table as the server answers it, or null (204).</summary>
    private static async Task<(string, string)?> RunningTableOfAsync(TableMember player)
    {
        // Both 200 and 204 count as success; 204 has no body, so it must return before the JSON is
        // parsed.
        var answer = await player.Backend.GetAsync(player.Backend.Url(Holdem.Contracts.TableRoutes.Running));
        Assert.True(answer.IsSuccess, answer.ToString());
        if (answer.Status == 204) return null;
        var table = JsonSerializer.Deserialize<Holdem.Contracts.RunningTableResponse>(answer.Text)!;
        return (table.TableId, table.LobbyId);
    }

    /// <summary>The reward call a player-hosted table's host sends for its winner.</summary>
    private static Task<Holdem.Platform.WebResult> RewardAsync(TableMember caller, TableMember winner) =>
        caller.Backend.PostJsonAsync(caller.Backend.Url("/api/MoneyTransaction/reward"), $"{{\"playerId\":{winner.BackendId}, \"amount\":3800}}");

    /// <summary>
    /// Call it only once the table has left Running, since it does not wait. It checks the refund
    /// in three places: each balance is back to the full deposit, each stake is marked Refunded,
    /// and the ledger has one refund per stake.
    /// </summary>
    private async Task AssertRefundedOnceAsync(SeatedTable table)
    {
        foreach (var m in table.Members)
            Assert.Equal(SeatedTable.Deposit, await m.BalanceAsync());
        await using var db = await server.MainDbAsync();
        var stakes = await db.Stakes.Where(s => s.LobbyId == table.LobbyId).ToListAsync();
        Assert.Equal(SeatedTable.Players, stakes.Count);
        Assert.All(stakes, s => Assert.Equal(StakeStatus.Refunded, s.Status));
        // Cast to nullable because a ledger entry's StakeId can be null, and Contains needs
        // matching types.
        var stakeIds = stakes.Select(s => (long?)s.Id).ToList();
        var refunds = await db.Ledger.Where(e => e.PlayerId != null && e.Kind == LedgerKind.Refund && stakeIds.Contains(e.StakeId)).ToListAsync();
        Assert.Equal(SeatedTable.Players, refunds.Count);
        // The count alone would accept one stake refunded twice and another not at all; comparing
        // the sorted ids rules that out.
        Assert.Equal(stakes.Select(s => s.Id).Order(), refunds.Select(r => r.StakeId!.Value).Order());
        await LedgerAudit.AssertBalancedAsync(db);
    }
}
