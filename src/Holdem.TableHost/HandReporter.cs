using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;

namespace Holdem.TableHost;

/// <summary>
/// Sends every hand the table's own history records to the server as it finishes: the host dealt
/// it, so the record holds every seat's hole cards, and the players' lobby ids beside their names
/// settle who was who.
/// </summary>
internal sealed class HandReporter(ServerTablePayout payout, IReadOnlyList<LobbyPlayerRecord> players)
{
    private int lastSent;

    public void Collect()
    {
        var history = Holdem.Engine.Runtime.Required.Scenes.FindObjectOfType<HandHistory>(includeInactive: true);
        if (history == null) return;
        foreach (var record in history.Records)
        {
            if (record.Hand <= lastSent) continue;
            lastSent = record.Hand;
            var seats = players.Select(p => new { name = p.Get(LobbyPlayerRecord.PlayerNameKey), playerId = p.Id }).ToList();
            payout.RecordHand(record.Hand, new { players = seats, hand = record });
        }
    }
}
