using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Game.Scenes;
using Holdem.Networking;
using Holdem.Networking.Transports;

namespace Holdem.TableHost.Tests;

/// <summary>
/// The table host's own table scene against a player's: a host that builds nothing on screen deals
/// to members whose devices build the full table, in one process on the manual clock. Every
/// networked object a member's table holds must be one the host spawned, with the same behaviours
/// and replicated values, and the table must play on to its final winner the same on every device.
/// </summary>
public sealed class HostTableSceneTests
{
    [Fact]
    public void Members_with_a_players_table_match_every_networked_object_of_the_hosts_and_play_it_to_its_winner()
    {
        const int members = 3;
        var hub = new InMemoryHub();
        var warnings = new List<string>();
        var runtimes = new List<Runtime>();
        var transports = new List<INetworkTransport>();
        for (int i = 0; i <= members; i++)
        {
            var rt = new Runtime(new RuntimeOptions { RandomSeed = 11 + (ulong)i, Name = i == 0 ? "table host" : $"member {i}", FixedStep = 0.05f })
            {
                RethrowExceptions = true,
            };
            string who = rt.Options.Name!;
            rt.Log.Sink = e =>
            {
                if (e.Level >= LogLevel.Warning) warnings.Add($"{who}: {e.Message}");
            };
            if (i == 0) HostTableScene.Register(rt);
            else PlayWithFriendsScene.Register(rt);
            rt.Scenes.Register("Lobby", _ => new SceneObject("LobbyRoot"));
            rt.Scenes.LoadNow("Lobby");
            runtimes.Add(rt);
            transports.Add(hub.CreateTransport());
        }
        try
        {
            void Tick()
            {
                foreach (var rt in runtimes) rt.Tick();
            }
            bool Until(Func<bool> done, double seconds)
            {
                double end = runtimes[0].GameTime + seconds;
                while (runtimes[0].GameTime < end && !done()) Tick();
                return done();
            }
            T In<T>(int device, Func<T> read)
            {
                using (runtimes[device].Enter()) return read();
            }

            Assert.NotNull(TableStart.Host(runtimes[0], transports[0], members, "Table", hostIsPlayer: false));
            for (int i = 1; i <= members; i++)
            {
                Assert.NotNull(TableStart.Join(runtimes[i], transports[i]));
                int device = i;
                Assert.True(Until(() => NetworkManager.Of(runtimes[device]).IsConnectedClient, 10), $"member {i} did not connect");
            }
            bool Seated(int device) => In(device, () => NetworkedGameMode.Instance is { } e && e.AllPlayers.Count == members && e.OwnSeat() != null);
            Assert.True(Until(() => Enumerable.Range(1, members).All(Seated), 30), "not every member was seated");

            // Every networked object of a member's table is one the host spawned: none waits for a host object that never came.
            for (int i = 1; i <= members; i++)
            {
                var unmatched = In(i, () => runtimes[i].Scenes.AllRoots()
                    .SelectMany(r => r.GetComponentsInChildren<NetworkObject>(includeInactive: true))
                    .Where(o => !o.IsSpawned).Select(o => o.Name).ToList());
                Assert.True(unmatched.Count == 0, $"member {i} holds networked objects the host never spawned: {string.Join(", ", unmatched)}");
            }

            // Each member plays its own seat from its own buttons: all in when it may, else call, else check.
            var potChipsSeen = new bool[members + 1];
            bool Decided() => Enumerable.Range(0, members + 1).All(d => In(d, () => NetworkedGameMode.Instance?.FinalWinner != null));
            bool decided = Until(() =>
            {
                for (int i = 1; i <= members; i++)
                {
                    int device = i;
                    In(device, () =>
                    {
                        if (ChipParent()?.Children.Count > 0) potChipsSeen[device] = true;
                        var hud = Multiplayer_UIManager.Instance?.BaseLogic;
                        if (hud?.ActionScreen is not { Alpha: > 0 }) return 0;
                        var button = new[] { hud.AllInButton, hud.CallButton, hud.CheckButton }
                            .FirstOrDefault(b => b is { ActiveInHierarchy: true } && b.GetComponent<Button>() is { Interactable: true });
                        button?.GetComponent<Button>()!.onClick.Invoke();
                        return 0;
                    });
                }
                return Decided();
            }, 900);
            Assert.True(decided, "the table had no final winner on every device");

            string winner = In(0, () => NetworkedGameMode.Instance!.FinalWinner!.GetPlayerName());
            for (int i = 1; i <= members; i++)
            {
                int device = i;
                Assert.Equal(winner, In(device, () => NetworkedGameMode.Instance!.FinalWinner!.GetPlayerName()));
                Assert.Equal(members * TableStart.SeatChips, In(device, () => NetworkedGameMode.Instance!.AllPlayers.Sum(p => p.GetPlayerMoney())));
                Assert.True(potChipsSeen[device], $"member {i} never saw the pot's chips the host spawned");
            }
            Assert.Empty(warnings);
        }
        finally
        {
            foreach (var rt in runtimes) rt.Dispose();
        }
    }

    private static SceneObject? ChipParent() => Runtime.Required.Scenes.Find("ChipParent");
}
