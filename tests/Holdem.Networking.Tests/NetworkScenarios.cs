/*
 * Holds the networking scenarios that must behave alike over every transport; a derived class
 * supplies only the peers, through CreatePeersAsync. A test starts the host, connects members, and
 * acts inside one runtime at a time through peers.In or MemberPeer.Do. Messages arrive only as the
 * peers run, so UntilAsync waits for a result, and SettleAsync comes before checks that nothing
 * more arrived. Peers keeps, per runtime, the connections, disconnections, failures and scene
 * events it heard, and most assertions compare those records. The host is client 0 and members
 * count from 1.
 */
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Networking.Tests.Support;

namespace Holdem.Networking.Tests;

/// <summary>
/// A host and three members in one process, run once over the in-memory hub and once through the
/// real relay on 127.0.0.1.
/// </summary>
public abstract class NetworkScenarios
{
    /// <summary>
    /// Returns peers that are not started yet: the test calls StartHost itself and disposes the
    /// peers at its end.
    /// </summary>
    internal abstract Task<Peers> CreatePeersAsync();

    [Fact]
    public async Task Members_get_ids_in_connection_order_and_each_peer_hears_of_its_connections_once()
    {
        using var peers = await CreatePeersAsync();
        peers.StartHost();
        await peers.ConnectMembersAsync(3);
        // ConnectMembersAsync is followed by a settling period so that a second callback for the
        // same connection would be in the records before they are compared.
        await peers.SettleAsync();

        Assert.Equal([0UL, 1, 2, 3], peers.Connected[peers.HostRuntime].Order().ToArray());
        Assert.Equal([0UL, 1, 2, 3], peers.Host.ConnectedClientsIds.Order().ToArray());
        // The ids are sorted before the comparison, so the test does not require that the first
        // runtime in the list got id 1.
        var ids = peers.MemberRuntimes.Select(r => NetworkManager.Of(r).LocalClientId).ToList();
        Assert.Equal([1UL, 2, 3], ids.Order().ToArray());
        foreach (var member in peers.MemberRuntimes)
        {
            var self = NetworkManager.Of(member).LocalClientId;
            // A member hears of its own connection only, while the host hears of all four, its own
            // included.
            Assert.Equal([self], peers.Connected[member]);
            // A member joining in the lobby gets a synchronisation with no LoadComplete before it;
            // one that joins after a scene change gets both, as the late-member test shows.
            Assert.Equal([new SceneEvent(SceneEventType.SynchronizeComplete, self, Peers.Lobby)], peers.SceneEvents[member]);
            Assert.True(NetworkManager.Of(member) is { IsClient: true, IsHost: false, IsServer: false });
        }
        // The host is not synchronised with itself, so id 0 is missing here although it is among
        // the connections above.
        Assert.Equal([1UL, 2, 3], peers.SceneEvents[peers.HostRuntime].Where(e => e.Type == SceneEventType.SynchronizeComplete).Select(e => e.ClientId).Order().ToArray());
    }

    [Fact]
    public async Task Loading_a_scene_for_everyone_matches_its_objects_and_reports_one_completion_per_peer_to_the_host()
    {
        using var peers = await CreatePeersAsync();
        peers.StartHost();
        await peers.ConnectMembersAsync(3);
        await peers.LoadTableAsync();
        await peers.SettleAsync();

        // The host reports its own load as well, which makes four completions for three members.
        var completions = peers.SceneEvents[peers.HostRuntime].Where(e => e.Type == SceneEventType.LoadComplete).ToList();
        Assert.Equal([0UL, 1, 2, 3], completions.Select(e => e.ClientId).Order().ToArray());
        Assert.All(completions, e => Assert.Equal(Peers.Table, e.SceneName));
        foreach (var member in peers.MemberRuntimes)
        {
            var self = NetworkManager.Of(member).LocalClientId;
            // Only the last event is compared, because the lobby synchronisation from connecting
            // is already in the list.
            Assert.Equal(new SceneEvent(SceneEventType.LoadComplete, self, Peers.Table), peers.SceneEvents[member].Last());
        }
        // Objects placed in the scene carry the same ids everywhere, the four same-named anchors included.
        ulong[] IdsOn(Engine.Runtime r) => r.Scenes.FindIncludingInactive("Anchors")!.Children
            .Select(c => c.GetComponent<NetworkObject>()!.NetworkObjectId).Prepend(Peers.Table_(r).NetworkObjectId).ToArray();
        // The table's id comes first, then the anchors' ids in child order.
        var hostIds = IdsOn(peers.HostRuntime);
        // One table and four anchors give five ids. They must be distinct and not zero, so a
        // shared or unset id lowers the count.
        Assert.Equal(5, hostIds.Distinct().Count(id => id != 0));
        // The arrays are compared in order, so the third anchor on the host must be the third
        // anchor on every member, not just some anchor with a known id.
        Assert.All(peers.MemberRuntimes, r => Assert.Equal(hostIds, IdsOn(r)));
    }

    [Fact]
    public async Task A_seat_spawned_with_an_owner_is_built_on_every_member_follows_its_parent_and_goes_with_its_despawn()
    {
        using var peers = await CreatePeersAsync();
        peers.StartHost();
        await peers.ConnectMembersAsync(3);
        await peers.LoadTableAsync();

        // The owner is a member and not the host, which lets the checks below tell ownership apart
        // from the right to spawn.
        var seat = peers.In(peers.HostRuntime, () => SpawnSeat(peers, "Ann", owner: 2));
        await peers.UntilAsync(() => peers.MemberRuntimes.All(r => Peers.Seat(r, "Ann") is { IsSpawned: true }), "seat on every member");
        foreach (var member in peers.MemberRuntimes)
        {
            var copy = Peers.Seat(member, "Ann")!;
            Assert.Equal(seat.NetworkObjectId, copy.NetworkObjectId);
            Assert.Equal(2UL, copy.OwnerClientId);
            Assert.Equal(NetworkManager.Of(member).LocalClientId == 2, copy.IsOwner);
            // Exactly one spawn callback per copy: a message applied twice would show up here.
            Assert.Equal(1, copy.Spawns);
        }
        Assert.False(seat.IsOwner);

        // TrySetParent answers with false instead of throwing: first for a parent that is not
        // spawned, then for an object put under itself. The valid move comes last, to the anchor
        // at index 2.
        peers.In(peers.HostRuntime, () =>
        {
            var anchors = peers.HostRuntime.Scenes.FindIncludingInactive("Anchors")!;
            var unspawned = new SceneObject(peers.HostRuntime, "Loose").AddComponent<NetworkObject>();
            Assert.False(seat.NetworkObject!.TrySetParent(unspawned));
            Assert.False(anchors.GetChild(0).GetComponent<NetworkObject>()!.TrySetParent(anchors.GetChild(0).GetComponent<NetworkObject>()));
            Assert.True(seat.NetworkObject!.TrySetParent(anchors.GetChild(2).GetComponent<NetworkObject>()));
        });
        // Only the host moves objects; the same call on a member returns false, even for clearing
        // the parent.
        Assert.False(peers.In(peers.MemberRuntimes[0], () => Peers.Seat(peers.MemberRuntimes[0], "Ann")!.NetworkObject!.TrySetParent(null)));
        // SiblingIndex counts from 0, so 2 is the third anchor, the one the host chose above.
        await peers.UntilAsync(() => peers.MemberRuntimes.All(r => Peers.Seat(r, "Ann")!.SceneObject.Parent is { } p && p.SiblingIndex == 2), "seat under the third anchor");

        // Despawn without an argument also removes the host's own object, so the wait covers
        // peers.All and not just the members.
        peers.In(peers.HostRuntime, () => seat.NetworkObject!.Despawn());
        await peers.UntilAsync(() => peers.All.All(r => Peers.Seat(r, "Ann") is null), "seat gone everywhere");
        // The host's component is gone from the scene, but the test still holds the reference and
        // can read its counter.
        Assert.Equal(1, seat.Despawns);
        Assert.DoesNotContain(peers.Host.SpawnedObjects, o => o.Name == "Ann");
    }

    [Fact]
    public async Task Replicated_values_change_everywhere_on_a_real_change_only_and_only_the_host_writes_them()
    {
        using var peers = await CreatePeersAsync();
        peers.StartHost();
        await peers.ConnectMembersAsync(3);
        await peers.LoadTableAsync();
        var table = Peers.Table_(peers.HostRuntime);

        peers.In(peers.HostRuntime, () =>
        {
            table.PotAmount.Value = 60;
            table.LastAction.Value = "Raise";
            table.Dealing.Value = true;
        });
        // Only Dealing, the last value written, is awaited. The checks that follow rely on the two
        // earlier writes having arrived by then.
        await peers.UntilAsync(() => peers.MemberRuntimes.All(r => Peers.Table_(r).Dealing.Value), "values on every member");
        foreach (var runtime in peers.All)
        {
            var copy = Peers.Table_(runtime);
            // Each pair is the old and the new value. A single (0, 60) on every peer means the
            // change was raised once, the host included.
            Assert.Equal([(0, 60)], copy.PotChanges);
            Assert.Equal("Raise", copy.LastAction.Value.ToString());
        }

        // The counts are taken before the repeated write, so any message it caused would make the
        // two lists differ.
        var received = peers.MemberRuntimes.Select(r => NetworkManager.Of(r).MessagesReceived).ToList();
        // The pot is 60 already, so this write is no change: no callback on any peer and no
        // traffic to the members.
        peers.In(peers.HostRuntime, () => table.PotAmount.Value = 60);
        await peers.SettleAsync();
        Assert.All(peers.All, r => Assert.Single(Peers.Table_(r).PotChanges));
        Assert.Equal(received, peers.MemberRuntimes.Select(r => NetworkManager.Of(r).MessagesReceived));

        // A write on a member throws at the point of assignment; it is not sent to the host or
        // dropped silently.
        peers.In(peers.MemberRuntimes[0], () =>
            Assert.Throws<InvalidOperationException>(() => Peers.Table_(peers.MemberRuntimes[0]).PotAmount.Value = 1));
    }

    [Fact]
    public async Task A_late_member_is_loaded_into_the_table_with_every_object_and_current_value()
    {
        using var peers = await CreatePeersAsync();
        peers.StartHost();
        await peers.ConnectMembersAsync(2);
        await peers.LoadTableAsync();
        // The whole state is built before the late member exists, so it can only learn of it
        // through its synchronisation: a pot of 60, an action, and a seat with a staged bet, an
        // owner and a parent.
        peers.In(peers.HostRuntime, () =>
        {
            Peers.Table_(peers.HostRuntime).PotAmount.Value = 60;
            Peers.Table_(peers.HostRuntime).LastAction.Value = "Check";
            var seat = SpawnSeat(peers, "Bo", owner: 1);
            seat.StagedBet.Value = 5;
            Assert.True(seat.NetworkObject!.TrySetParent(peers.HostRuntime.Scenes.FindIncludingInactive("Anchors")!.GetChild(1).GetComponent<NetworkObject>()));
        });
        // The earlier members take in these changes first, so what the late member gets is settled
        // state and not changes still on their way.
        await peers.SettleAsync();

        var late = peers.AddMember();
        var lateRuntime = peers.MemberRuntimes[^1];
        // Connected has to mean fully synchronised: the assertions below read scene, values and
        // seat with no further wait.
        await peers.UntilAsync(() => late.IsConnectedClient, "late member connected");

        Assert.Equal(Peers.Table, lateRuntime.Scenes.ActiveScene.Name);
        var table = Peers.Table_(lateRuntime);
        Assert.Equal(60, table.PotAmount.Value);
        Assert.Equal("Check", table.LastAction.Value.ToString());
        // The late member records one change, from the initial 0 straight to 60.
        Assert.Equal([(0, 60)], table.PotChanges);
        var seatCopy = Peers.Seat(lateRuntime, "Bo")!;
        // The tuple is staged bet 5, owner 1 and the second anchor, at index 1.
        Assert.Equal((5, 1UL, 1), (seatCopy.StagedBet.Value, seatCopy.OwnerClientId, seatCopy.SceneObject.Parent!.SiblingIndex));
        // Two members already hold ids 1 and 2, so the next connection gets 3.
        Assert.Equal(3UL, late.LocalClientId);
        // The load is reported before the synchronisation, since the objects are matched in the
        // table scene and not in the lobby.
        Assert.Equal([new SceneEvent(SceneEventType.LoadComplete, 3, Peers.Table), new SceneEvent(SceneEventType.SynchronizeComplete, 3, Peers.Table)],
            peers.SceneEvents[lateRuntime]);
        // The late member's own records say nothing about the host's, which depend on its reports
        // getting back; hence a second wait.
        await peers.UntilAsync(() => peers.SceneEvents[peers.HostRuntime].Contains(new SceneEvent(SceneEventType.SynchronizeComplete, 3, Peers.Table)));
        Assert.Contains(new SceneEvent(SceneEventType.LoadComplete, 3, Peers.Table), peers.SceneEvents[peers.HostRuntime]);
    }

    [Fact]
    public async Task A_call_to_the_host_runs_inside_the_host_s_caller_and_only_when_its_rule_accepts_the_sender()
    {
        using var peers = await CreatePeersAsync();
        peers.StartHost();
        await peers.ConnectMembersAsync(3);
        await peers.LoadTableAsync();
        var table = Peers.Table_(peers.HostRuntime);
        var seat = peers.In(peers.HostRuntime, () => SpawnSeat(peers, "Cy", owner: 2));
        // The seat must exist on every member before member 1 can call through its copy of it.
        await peers.UntilAsync(() => peers.MemberRuntimes.All(r => Peers.Seat(r, "Cy") is { IsSpawned: true }));
        MemberPeer m1 = new(peers, 1), m2 = new(peers, 2), m3 = new(peers, 3);

        // On the host the call runs inside the caller: the pot is 10 on the very next line, with
        // no tick between. CurrentSeatOwner is then set on the host's table, where the rule for
        // ActionServerRpc is checked.
        peers.In(peers.HostRuntime, () =>
        {
            table.AddToPotServerRpc(10);
            Assert.Equal(10, table.PotAmount.Value);
            table.CurrentSeatOwner = 2;
        });
        // Three calls from member 1 that must change nothing: it may not add to the pot, it is not
        // the current seat's owner, and the seat belongs to client 2. Member 3's request is open
        // to any sender and shows that calls do get through.
        m1.Do(() => Peers.Table_(m1.Runtime).AddToPotServerRpc(5));
        m1.Do(() => Peers.Table_(m1.Runtime).ActionServerRpc("Fold"));
        m1.Do(() => Peers.Seat(m1.Runtime, "Cy")!.StageBetServerRpc(99));
        m3.Do(() => Peers.Table_(m3.Runtime).RequestServerRpc());
        await peers.SettleAsync();
        // The pot is still the host's own 10; the refused 5, "Fold" and 99 left no trace.
        Assert.Equal((10, "", 0), (table.PotAmount.Value, table.LastAction.Value.ToString(), seat.StagedBet.Value));
        // The ownership refusal is logged in the caller's own runtime, so the sender can see why
        // its call had no effect.
        Assert.True(m1.Runtime.Log.Contains(LogLevel.Error, "Only the owner can invoke a ServerRpc that requires ownership!"));
        Assert.Equal([3UL], table.Requests);

        // The same two methods now succeed, because client 2 is both the current seat owner and
        // the owner of the seat.
        m2.Do(() => Peers.Table_(m2.Runtime).ActionServerRpc("Call"));
        m2.Do(() => Peers.Seat(m2.Runtime, "Cy")!.StageBetServerRpc(40));
        // The action is read on member 3 and the bet on the host, so the wait covers the call to
        // the host and the replication that follows it.
        await peers.UntilAsync(() => Peers.Table_(m3.Runtime).LastAction.Value.ToString() == "Call" && seat.StagedBet.Value == 40);
        // Being the host gives no right to another's seat: the 70 is refused and the bet stays at
        // 40. The open request is accepted and recorded with sender 0.
        peers.In(peers.HostRuntime, () =>
        {
            seat.StageBetServerRpc(70);
            table.RequestServerRpc();
        });
        Assert.Equal(40, seat.StagedBet.Value);
        Assert.Equal([3UL, 0], table.Requests);
    }

    [Fact]
    public async Task A_call_to_clients_runs_at_once_on_the_host_and_reaches_all_or_the_named_members_in_the_order_sent()
    {
        using var peers = await CreatePeersAsync();
        peers.StartHost();
        await peers.ConnectMembersAsync(3);
        await peers.LoadTableAsync();
        var table = Peers.Table_(peers.HostRuntime);
        var seat = peers.In(peers.HostRuntime, () => SpawnSeat(peers, "Di", owner: 1));
        MemberPeer m1 = new(peers, 1), m2 = new(peers, 2), m3 = new(peers, 3);

        // All calls are made in one go and checked before any tick, which shows that the host runs
        // its share at once. "to two" names only client 2, so the host skips it; an empty text
        // stays empty, while null arrives as the separate "(absent)".
        peers.In(peers.HostRuntime, () =>
        {
            table.AnnounceClientRpc("one");
            table.AnnounceClientRpc("");
            table.AnnounceClientRpc(null);
            table.AnnounceClientRpc("to two", [2]);
            table.AnnounceClientRpc("to host and one", [0, 1]);
            table.AnnounceClientRpc("last");
            table.PointAtClientRpc(seat.NetworkObject!);
            // An id that matches no object still arrives as a call; the reference just resolves to
            // nothing, which is the null in Pointed.
            table.PointAtClientRpc(new NetworkObjectReference(987654));
            Assert.Equal(["one", "", "(absent)", "to host and one", "last"], table.Announcements);
        });
        // A member may not call clients: this text must appear in none of the lists below, not
        // even its own.
        m3.Do(() => Peers.Table_(m3.Runtime).AnnounceClientRpc("from a member"));
        // The two pointing calls were sent last, so with order kept, a count of 2 means the
        // announcements before them have arrived. Settling then lets any unwanted extra show
        // itself.
        await peers.UntilAsync(() => peers.MemberRuntimes.All(r => Peers.Table_(r).Pointed.Count == 2), "every call delivered");
        await peers.SettleAsync();

        // The three lists differ only in the targeted texts: client 1 has "to host and one",
        // client 2 has "to two", client 3 has neither, and the order of the rest is the same for
        // all.
        Assert.Equal(["one", "", "(absent)", "to host and one", "last"], Peers.Table_(m1.Runtime).Announcements);
        Assert.Equal(["one", "", "(absent)", "to two", "last"], Peers.Table_(m2.Runtime).Announcements);
        Assert.Equal(["one", "", "(absent)", "last"], Peers.Table_(m3.Runtime).Announcements);
        Assert.All(peers.All, r => Assert.Equal(["Di", null], Peers.Table_(r).Pointed));
    }

    [Fact]
    public async Task A_member_that_leaves_and_a_host_that_shuts_down_raise_the_disconnection_callbacks()
    {
        using var peers = await CreatePeersAsync();
        peers.StartHost();
        await peers.ConnectMembersAsync(3);
        await peers.LoadTableAsync();
        peers.In(peers.HostRuntime, () => SpawnSeat(peers, "Ed", owner: 3));
        await peers.UntilAsync(() => peers.MemberRuntimes.All(r => Peers.Seat(r, "Ed") is { IsSpawned: true }));
        MemberPeer m1 = new(peers, 1);

        m1.Do(() => m1.Manager.Shutdown());
        await peers.UntilAsync(() => peers.Disconnected[peers.HostRuntime].Count == 1, "host told of the leaver");
        Assert.Equal([1UL], peers.Disconnected[peers.HostRuntime]);
        // The leaver's id is removed and not handed on: the others keep 2 and 3.
        Assert.Equal([0UL, 2, 3], peers.Host.ConnectedClientsIds);
        // Leaving by its own Shutdown raises no disconnection on the member itself, only on the
        // host.
        Assert.Empty(peers.Disconnected[m1.Runtime]);

        // What the host says just before it shuts down still arrives, before the disconnection.
        var rest = peers.MemberRuntimes.Where(r => r != m1.Runtime).ToList();
        // Each value starts as false, so a member that was never told, or was told too early,
        // fails the check below.
        var heardFirst = rest.ToDictionary(r => r, _ => false);
        // The handler looks at the announcements at the moment of the disconnection. A check made
        // after the wait could not tell whether "closing" came before or after it.
        foreach (var r in rest) NetworkManager.Of(r).OnClientDisconnectCallback += _ => heardFirst[r] = Peers.Table_(r).Announcements.Contains("closing");
        // Both happen with no tick between, so the announcement is still waiting to go out when
        // the shutdown begins.
        peers.In(peers.HostRuntime, () =>
        {
            Peers.Table_(peers.HostRuntime).AnnounceClientRpc("closing");
            peers.Host.Shutdown();
        });
        await peers.UntilAsync(() => rest.All(r => peers.Disconnected[r].Count == 1), "members told the host is gone");
        Assert.All(rest, r => Assert.True(heardFirst[r]));
        // A member's record of connections holds just its own id, and the host's departure is
        // reported to it under that same id.
        Assert.All(rest, r => Assert.Equal(peers.Connected[r], peers.Disconnected[r]));
        Assert.All(rest, r => Assert.False(NetworkManager.Of(r).IsListening));
        // The seat belonged to client 3, which is still running, yet it goes: spawned objects do
        // not outlive the session on a member.
        Assert.All(rest, r => Assert.Null(Peers.Seat(r, "Ed")));
        // An orderly leave or shutdown counts as a disconnection and never as a transport failure.
        Assert.All(peers.All, r => Assert.Equal(0, peers.Failures[r]));
    }

    [Fact]
    public async Task A_member_back_on_a_new_connection_takes_over_its_id_its_seat_and_every_call_it_was_meant_to_have()
    {
        using var peers = await CreatePeersAsync();
        peers.StartHost();
        await peers.ConnectMembersAsync(3);
        // The journal is switched on before the first announcement, since the later replay needs
        // every call from "hand 1" on.
        peers.In(peers.HostRuntime, () => peers.Host.KeepsCallJournal = true);
        await peers.LoadTableAsync();
        var table = Peers.Table_(peers.HostRuntime);
        peers.In(peers.HostRuntime, () =>
        {
            SpawnSeat(peers, "Bo", owner: 2);
            table.AnnounceClientRpc("hand 1");
            table.AnnounceClientRpc("cards of 2", [2]);
            table.AnnounceClientRpc("cards of 1", [1]);
        });
        await peers.SettleAsync();
        MemberPeer gone = new(peers, 2);
        // The member leaves in order, and the wait makes sure that the host has dropped it before
        // the next calls, so those can reach it only by way of the journal.
        gone.Do(() => gone.Manager.Shutdown());
        await peers.UntilAsync(() => peers.Disconnected[peers.HostRuntime].Contains(2UL), "the host told member 2 left");
        peers.In(peers.HostRuntime, () =>
        {
            table.AnnounceClientRpc("hand 2");
            table.AnnounceClientRpc("cards of 2 again", [2]);
            table.PotAmount.Value = 80;
        });

        // The returning player is a new member runtime with a new connection; nothing of the old
        // runtime is used again.
        var back = peers.AddMember();
        await peers.UntilAsync(() => back.IsConnectedClient, "the new connection");
        var backRuntime = peers.MemberRuntimes[^1];
        // Kept in a variable because LocalClientId becomes 2 after the takeover, while HoldBack
        // and TakeOver need the id the connection came in with.
        ulong connection = back.LocalClientId;
        Assert.NotEqual(2UL, connection);
        // Until it has taken over a place, the new connection hears nothing meant for every member.
        peers.In(peers.HostRuntime, () =>
        {
            peers.Host.HoldBack(connection);
            table.AnnounceClientRpc("while it waits");
        });
        await peers.SettleAsync();
        Assert.Empty(Peers.Table_(backRuntime).Announcements);

        // TakeOver gives client 2's place to the waiting connection and releases the kept calls to
        // it.
        Assert.True(peers.In(peers.HostRuntime, () => peers.Host.TakeOver(connection, 2)));
        // Six announcements were made so far, and "cards of 1" was meant for another client, which
        // leaves five.
        await peers.UntilAsync(() => peers.In(backRuntime, () => Peers.Table_(backRuntime).Announcements.Count) == 5, "the kept calls");
        // The replay keeps the order of sending and mixes calls to everyone with those to client 2
        // alone, including those made while it was away or held back.
        Assert.Equal(["hand 1", "cards of 2", "hand 2", "cards of 2 again", "while it waits"], Peers.Table_(backRuntime).Announcements);
        Assert.Equal(2UL, back.LocalClientId);
        // The connection's temporary id is gone from the list; it is not kept beside the 2.
        Assert.Equal([0UL, 1, 2, 3], peers.Host.ConnectedClientsIds.Order().ToArray());
        Assert.Equal(80, Peers.Table_(backRuntime).PotAmount.Value);
        // Ownership follows the client id, so the seat spawned for the old connection is now owned
        // by this one.
        Assert.True(peers.In(backRuntime, () => Peers.Seat(backRuntime, "Bo")!.IsOwner));

        // It acts as the seat's owner, and what is meant for client 2 from now on reaches it.
        table.CurrentSeatOwner = 2;
        peers.In(backRuntime, () => Peers.Table_(backRuntime).ActionServerRpc("Check"));
        peers.In(peers.HostRuntime, () => table.AnnounceClientRpc("cards of 2, hand 3", [2]));
        // The sixth announcement arrives as a normal call after the five replayed ones.
        await peers.UntilAsync(() => table.LastAction.Value.ToString() == "Check" && Peers.Table_(backRuntime).Announcements.Count == 6, "its action and its next call");
        Assert.Equal("cards of 2, hand 3", Peers.Table_(backRuntime).Announcements[^1]);
        // Only the first leave was reported: changing the id of the new connection must not look
        // like another client leaving.
        Assert.Single(peers.Disconnected[peers.HostRuntime]);
        Assert.All(peers.All, r => Assert.Equal(0, peers.Failures[r]));
    }

    /// <summary>
    /// Has to be called inside the host's runtime, as its callers do with peers.In. The name is set
    /// before Spawn, and the tests find the members' copies by that name. A missing template throws
    /// at once, so a set-up mistake does not turn into a time-out later.
    /// </summary>
    internal static SeatState SpawnSeat(Peers peers, string name, ulong owner)
    {
        var template = peers.Host.Templates.TryGet(Peers.SeatTemplate, out var t) ? t! : throw new InvalidOperationException();
        var root = template.Instantiate();
        root.Name = name;
        root.GetComponent<NetworkObject>()!.Spawn(owner);
        return root.GetComponent<SeatState>()!;
    }

    /// <summary>The member runtime with a given client id.</summary>
    internal sealed class MemberPeer
    {
        /// <summary>
        /// The id is looked up once, here, so the member must be connected already; Single throws
        /// if no member or more than one has it. The runtime stays the same afterwards, even once
        /// the member has left.
        /// </summary>
        public MemberPeer(Peers peers, ulong clientId)
        {
            Runtime = peers.MemberRuntimes.Single(r => NetworkManager.Of(r).LocalClientId == clientId);
        }

        public Engine.Runtime Runtime { get; }
        public NetworkManager Manager => NetworkManager.Of(Runtime);

        /// <summary>
        /// Calls on a member's objects must run with its runtime entered; it is left again even
        /// when the action throws.
        /// </summary>
        public void Do(Action act)
        {
            using (Runtime.Enter()) act();
        }
    }
}
