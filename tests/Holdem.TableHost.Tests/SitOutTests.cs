using Holdem.Engine.UI;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.TableHost.Tests.Support;

namespace Holdem.TableHost.Tests;

/// <summary>"Sit out next hand" and "I'm back" at a table the server deals, pressed on a member's own table screen.</summary>
[Collection(DealtServerCollection.Name)]
public sealed class SitOutTests(DealtServer server)
{
    [Fact]
    public async Task A_player_who_sits_out_is_played_at_once_from_the_next_hand_and_plays_again_after_Im_back()
    {
        using var table = await SeatedTable.StartAsync(server.Origin, "sit", seed: 71);
        var sitter = table.Members[2];
        var watcher = table.Members[0];
        var record = (await server.TableOfAsync(table.LobbyId))!;
        // Until it sits out it only checks or folds as its turns run out, so it keeps chips for the test.
        table.Pump.Idle.Add(sitter);
        table.Pump.Playing = true;
        string? Plate() => watcher.In(() =>
        {
            var seat = NetworkedGameMode.Instance?.AllPlayers.SingleOrDefault(p => p.GetPlayerName() == sitter.Name);
            return seat?.SceneObject.FindChild("presenceText") is { ActiveSelf: true } label ? label.GetComponent<Text>()!.text : null;
        });
        string Caption() => sitter.In(() => sitter.Runtime.Scenes.Find("SitOutBtn")!.FindChild("Words")!.GetComponent<Text>()!.text);
        void Press() => sitter.In(() =>
        {
            sitter.Runtime.Scenes.Find("SitOutBtn")!.GetComponent<Button>()!.onClick.Invoke();
            return true;
        });

        await table.Pump.UntilAsync(() => sitter.In(() => sitter.Runtime.Scenes.Find("SitOutBtn") is { ActiveInHierarchy: true }), "the button", 30, table.All);
        Assert.Equal(SeatPresence.SitOutNextHandText, Caption());
        Press();
        await table.Pump.UntilAsync(() => Caption() == SeatPresence.ImBackText, "I'm back on the button", 30, table.All);
        await table.Pump.UntilAsync(() => Plate() == SeatPresence.SittingOutText, "sitting out on the others' plates from the next hand", 120, table.All);

        // A whole hand while it sits out: its buttons never open (the pump would press them), its turns are played for it.
        table.Pump.Idle.Remove(sitter);
        int presses = table.Pump.PressesOf.GetValueOrDefault(sitter);
        int hands = (await server.HandsOfAsync(record.Id)).Count;
        await table.Pump.UntilAsync(() => server.HandsOfAsync(record.Id).GetAwaiter().GetResult().Count >= hands + 2, "a hand sat out", 120, table.All);
        Assert.Equal(presses, table.Pump.PressesOf.GetValueOrDefault(sitter));

        Press();
        await table.Pump.UntilAsync(() => Plate() == null && Caption() == SeatPresence.SitOutNextHandText, "back in", 30, table.All);
        await table.Pump.UntilAsync(() => table.Pump.PressesOf.GetValueOrDefault(sitter) > presses || table.Members.Any(m => table.FinalWinnerName(m) != null),
            "its buttons again", 120, table.All);
        if (table.Members.All(m => table.FinalWinnerName(m) == null)) Assert.True(table.Pump.PressesOf[sitter] > presses);
    }
}
