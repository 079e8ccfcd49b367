/*
 * Drives chat across three in-process devices: a phrase is sent on one, frames are run so it can
 * travel by way of the host, and the logs and seat bubbles are then read. TableChat.Instance and
 * NetworkedGameMode.Instance depend on the runtime entered, so they are reached through the
 * fixture's In. Each test waits for Seated first, since a bubble hangs under its sender's seat.
 */
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Game.Scenes;
using Holdem.Networking;

namespace Holdem.Game.Tests.NetworkedTable;

public sealed class TableChatTests
{
    private static TableChat Chat(NetworkedTableFixture t, int device) => t.In(device, () => TableChat.Instance!);

    private static List<(ulong, string)> Log(NetworkedTableFixture t, int device) =>
        t.In(device, () => TableChat.Instance!.Log.Select(m => (m.Sender, m.Text)).ToList());

    /// <summary>
    /// Null while the sender's seat has no bubble child on this device, which the ?. checks count
    /// as not shown; a sender without a seat makes First throw.
    /// </summary>
    private static SceneObject? Bubble(NetworkedTableFixture t, int device, ulong sender) => t.In(device, () =>
        NetworkedGameMode.Instance!.AllPlayers.First(s => s.GetComponent<NetworkObject>()!.OwnerClientId == sender)
            .SceneObject.FindChild(TableChatView.BubbleName));

    [Fact]
    public void A_phrase_reaches_every_device_log_and_shows_on_the_senders_plate_for_three_seconds()
    {
        using var t = new NetworkedTableFixture(players: 3);
        Assert.True(t.Until(() => t.Seated(3), 30));

        // Member 1 presses "Nice hand!" in its chat panel, as its player would.
        t.In(1, () =>
        {
            t.Runtimes[1].Scenes.Find("ToggleTableChat")!.GetComponent<Button>()!.onClick.Invoke();
            t.Runtimes[1].Scenes.Find("ChatPhrase_1")!.GetComponent<Button>()!.onClick.Invoke();
        });
        Assert.True(t.Until(() => Enumerable.Range(0, 3).All(d => Log(t, d).Count == 1), 5));
        Assert.All(Enumerable.Range(0, 3), d => Assert.Equal((1UL, "Nice hand!"), Log(t, d)[0]));

        Assert.True(t.In(2, () => Bubble(t, 2, 1)?.ActiveSelf == true));
        Assert.Equal("Nice hand!", t.In(2, () => Bubble(t, 2, 1)!.FindChild("Words")!.GetComponent<Text>()!.text));
        Assert.Contains("Nice hand!", t.In(1, () => t.Runtimes[1].Scenes.Find("ChatLog")!.GetComponent<Text>()!.text));
        t.Advance(TableChatView.BubbleSeconds + 0.5);
        // The bubble is hidden, not removed: a missing child would fail here with a null
        // reference.
        Assert.False(t.In(2, () => Bubble(t, 2, 1)!.ActiveSelf));
    }

    [Fact]
    public void The_host_drops_unknown_phrases_and_floods_and_a_muted_player_is_hidden_on_the_muting_device_only()
    {
        using var t = new NetworkedTableFixture(players: 3);
        Assert.True(t.Until(() => t.Seated(3), 30));

        // Not a phrase: the host sends nothing on.
        t.In(1, () => Chat(t, 1).Say(ChatPhrases.All.Count));
        t.In(1, () => Chat(t, 1).Say(-1));
        t.Advance(1);
        Assert.All(Enumerable.Range(0, 3), d => Assert.Empty(Log(t, d)));

        // Ten at once: a short burst passes, the rest is dropped.
        t.In(1, () =>
        {
            // No frame runs inside this loop, so all ten are sent at one game time, and the modulo
            // keeps each index valid so that only the rate limit can drop one.
            for (int i = 0; i < 10; i++) Chat(t, 1).Say(i % ChatPhrases.All.Count);
        });
        t.Advance(1);
        Assert.All(Enumerable.Range(0, 3), d => Assert.Equal(TableChat.Burst, Log(t, d).Count));

        // Device 2 mutes member 1: its lines go from device 2's log, and new ones never arrive there.
        t.In(2, () => Chat(t, 2).SetMuted(1, true));
        Assert.Empty(Log(t, 2));
        // Gives member 1 its allowance back, so that its next line gets past the host and its
        // absence on device 2 comes from the mute.
        t.Advance(TableChat.SecondsPerMessage * 2);
        t.In(1, () => Chat(t, 1).Say(0));
        t.In(0, () => Chat(t, 0).Say(3));
        t.Advance(1);
        // The two extra lines are member 1's and the host's, so the muted player's line did pass
        // the host.
        Assert.Equal(TableChat.Burst + 2, Log(t, 0).Count);
        Assert.Equal(new[] { (0UL, "Thanks!") }, Log(t, 2));
        Assert.False(t.In(2, () => Bubble(t, 2, 1)?.ActiveSelf == true));
    }
}
