using System.Text.Json;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;

namespace Holdem.TableHost;

/// <summary>
/// Sends every hand the table's history records to the server as it finishes, in the one hand record
/// every history uses: the table host dealt it, so the record holds every seat's hole cards, and each
/// seat carries its player's lobby id to settle who was who. A hand under way when the table ends is
/// sent as void, with the reason and every stack as it was at the hand's start.
/// </summary>
internal sealed class HandReporter(ServerTablePayout payout, string tableId, IReadOnlyList<LobbyPlayerRecord> players)
{
    private int lastSent;

    public void Collect()
    {
        var history = Holdem.Engine.Runtime.Required.Scenes.FindObjectOfType<HandHistory>(includeInactive: true);
        if (history == null) return;
        foreach (var record in history.Records)
        {
            if (record.Hand <= lastSent) continue;
            Send(record);
        }
    }

    /// <summary>The table is over: the hands finished are sent, and a hand still under way is sent as void.</summary>
    public void Finish(string reason)
    {
        Collect();
        var table = NetworkedGameMode.Instance?.Table;
        // A hand dealt and not yet paid out: it counts for nothing.
        if (table == null || table.HandSeats.Count == 0 || table.LastPots.Count > 0) return;
        if (NetworkedGameMode.Instance!.handsDealt <= lastSent) return;
        Send(HandRecord.Voided(tableId, lastSent + 1, table, reason, s => s.hand));
    }

    private void Send(HandRecord record)
    {
        lastSent = record.Hand;
        var ids = players.Where(p => p.Get(LobbyPlayerRecord.PlayerNameKey) != null)
            .GroupBy(p => p.Get(LobbyPlayerRecord.PlayerNameKey)!)
            .ToDictionary(g => g.Key, g => g.First().Id);
        var sent = record with
        {
            Table = tableId,
            Seats = record.Seats.Select(s => s with { Player = ids.GetValueOrDefault(s.Name) }).ToList(),
        };
        using var json = JsonDocument.Parse(sent.ToJson());
        payout.RecordHand(sent.Hand, json.RootElement.Clone());
    }
}
