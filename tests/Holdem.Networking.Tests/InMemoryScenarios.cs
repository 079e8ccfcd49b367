/*
 * Supplies the inherited scenarios with peers whose transports all come from one in-memory hub,
 * and adds cases that depend on that hub: a simulated line failure, its list of connected members,
 * or a clock that only the test moves. The hub field is shared by the peers and by assertions that
 * look at the lines from outside. A test acts inside a runtime through peers.In, then lets
 * UntilAsync run the peers until the expected records appear.
 */
using Holdem.Networking.Tests.Support;
using Holdem.Networking.Transports;
using Microsoft.Extensions.Time.Testing;

namespace Holdem.Networking.Tests;

public sealed class InMemoryScenarios : NetworkScenarios
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a hub and its lines are not
    /// carried over from one test to the next.
    /// </summary>
    private readonly InMemoryHub hub = new();

    /// <summary>
    /// Host and members must draw from the same hub, or they could not reach each other.
    /// </summary>
    internal override Task<Peers> CreatePeersAsync() => Task.FromResult(new Peers(hub.CreateTransport, hub.CreateTransport, realTime: false));

    [Fact]
    public async Task A_failed_line_raises_the_transport_failure_on_its_side_and_a_disconnection_at_the_host()
    {
        using var peers = await CreatePeersAsync();
        peers.StartHost();
        await peers.ConnectMembersAsync(2);
        // Members are indexed from 0 but their client ids start at 1, so Member(1) is client 2 in
        // the assertions below.
        var failing = (InMemoryTransport)peers.Member(1).Transport!;

        failing.SimulateFailure();
        await peers.UntilAsync(() => peers.Failures[peers.MemberRuntimes[1]] == 1 && peers.Disconnected[peers.HostRuntime].Count == 1);
        Assert.False(peers.Member(1).IsListening);
        // The side whose line failed gets a failure and no disconnection; only the other end sees
        // a client leave.
        Assert.Empty(peers.Disconnected[peers.MemberRuntimes[1]]);
        Assert.Equal([2UL], peers.Disconnected[peers.HostRuntime]);
        Assert.True(peers.Member(0).IsConnectedClient);

        var hostTransport = (InMemoryTransport)peers.Host.Transport!;
        hostTransport.SimulateFailure();
        await peers.UntilAsync(() => peers.Failures[peers.HostRuntime] == 1 && peers.Disconnected[peers.MemberRuntimes[0]].Count == 1);
        Assert.False(peers.Host.IsListening);
    }

    [Fact]
    public async Task A_member_connecting_while_the_host_loads_for_everyone_is_synchronised_into_the_new_scene()
    {
        using var peers = await CreatePeersAsync();
        peers.StartHost();
        // No tick runs between LoadScene and AddMember, so the member arrives with the load just
        // begun. The unknown scene name is refused with false and leaves the next load free to
        // start.
        peers.In(peers.HostRuntime, () =>
        {
            Assert.False(peers.Host.SceneManager.LoadScene("Nowhere"));
            Assert.True(peers.Host.SceneManager.LoadScene(Peers.Table));
        });
        var member = peers.AddMember();
        await peers.UntilAsync(() => member.IsConnectedClient);

        var runtime = peers.MemberRuntimes[0];
        Assert.Equal(Peers.Table, runtime.Scenes.ActiveScene.Name);
        Assert.Equal(Peers.Table_(peers.HostRuntime).NetworkObjectId, Peers.Table_(runtime).NetworkObjectId);
        Assert.True(Peers.Table_(runtime).IsSpawned);
    }

    [Fact]
    public async Task A_despawn_that_keeps_the_host_s_object_still_removes_the_members_copies_and_a_respawn_builds_one_again()
    {
        using var peers = await CreatePeersAsync();
        peers.StartHost();
        await peers.ConnectMembersAsync(2);
        var seat = peers.In(peers.HostRuntime, () => SpawnSeat(peers, "Flo", owner: 1));
        await peers.UntilAsync(() => peers.MemberRuntimes.All(r => Peers.Seat(r, "Flo") is { IsSpawned: true }));

        peers.In(peers.HostRuntime, () => seat.NetworkObject!.Despawn(destroy: false));
        await peers.UntilAsync(() => peers.MemberRuntimes.All(r => Peers.Seat(r, "Flo") is null));
        Assert.True(seat.IsAlive && !seat.IsSpawned);

        // The owner changes from 1 to 2, so the wait below can only be met by a newly built copy,
        // not by a leftover of the first spawn.
        peers.In(peers.HostRuntime, () => seat.NetworkObject!.Spawn(2));
        await peers.UntilAsync(() => peers.MemberRuntimes.All(r => Peers.Seat(r, "Flo") is { IsSpawned: true, OwnerClientId: 2 }));
        // Inactive objects are searched too, so a hidden leftover copy would be counted.
        Assert.All(peers.MemberRuntimes, r => Assert.Single(r.Scenes.FindObjectsOfType<SeatState>(includeInactive: true)));
    }

    [Fact]
    public async Task A_member_with_no_host_to_reach_fails_instead_of_waiting()
    {
        // StartHost is left out on purpose: the member has to fail by itself.
        using var peers = await CreatePeersAsync();
        peers.AddMember();
        await peers.UntilAsync(() => peers.Failures[peers.MemberRuntimes[0]] == 1);
        Assert.False(peers.Member(0).IsListening);
        Assert.Empty(peers.Connected[peers.MemberRuntimes[0]]);
    }

    [Fact]
    public async Task A_closing_host_waits_for_a_silent_member_one_second_of_the_network_s_clock_however_fast_its_game_clock_runs()
    {
        using var peers = await CreatePeersAsync();
        var clock = new FakeTimeProvider();
        peers.Host.Clock = clock;
        peers.StartHost();
        await peers.ConnectMembersAsync(1);

        // The member's game no longer runs, so it never answers the goodbye and never leaves.
        peers.In(peers.HostRuntime, () => peers.Host.Shutdown());
        // These ticks move the game clock by 20 × 5 = 100 s while the fake clock stands still, so
        // a linger counted in game time would have ended here.
        for (int i = 0; i < 20; i++) peers.HostRuntime.Tick(5f);
        Assert.Equal([1UL], hub.ConnectedMembers);
        // One millisecond short of the linger the line must still be open; the last millisecond
        // below closes it.
        clock.Advance(NetworkManager.ShutdownLinger - TimeSpan.FromMilliseconds(1));
        peers.HostRuntime.Tick();
        Assert.Equal([1UL], hub.ConnectedMembers);

        clock.Advance(TimeSpan.FromMilliseconds(1));
        peers.HostRuntime.Tick();
        Assert.Empty(hub.ConnectedMembers);
        Assert.False(peers.Host.IsListening);
    }
}
