using System.Text.Json;
using Holdem.Engine;
using Holdem.Game.Logic;

namespace Holdem.TableHost;

/// <summary>The table as it stood at the end of a hand: its number, each seat (name, stack, dealer button) and the hand as the history records it.</summary>
public sealed record TableSnapshot(int Hand, IReadOnlyList<(string Name, int Stack, bool Dealer)> Seats, string HandJson);

public sealed partial class HostedTable
{
    private static readonly JsonSerializerOptions RecordJson = new(JsonSerializerDefaults.Web);
    private int lastSnapshotHand;
    private bool resultAnnounced;
    private volatile bool settlementHeld;

    /// <summary>Raised on the table's frame at the end of every hand, with the table as it stands then.</summary>
    public event Action<TableSnapshot>? HandEnded;

    /// <summary>
    /// Raised once on the table's frame when the table's result is decided, with the result in
    /// words, before it is reported to the server: when anyone listens, the report waits until
    /// <see cref="ReleaseSettlement"/> (the result is kept first).
    /// </summary>
    public event Action<string>? Settling;

    /// <summary>Lets the result announced by <see cref="Settling"/> go to the server at the next frame.</summary>
    public void ReleaseSettlement() => settlementHeld = false;

    // Inside the table's runtime, after the frame's hands are collected and before its calls go out.
    private void TakeSnapshots()
    {
        if (HandEnded is { } handEnded
            && Runtime.Required.Scenes.FindObjectOfType<HandHistory>(includeInactive: true) is { } history
            && history.Records.Count > 0 && history.Records[^1] is { } latest && latest.Hand > lastSnapshotHand)
        {
            lastSnapshotHand = latest.Hand;
            var seats = NetworkedGameMode.Instance?.AllPlayers.Select(p => (p.GetPlayerName(), p.GetPlayerMoney(), p.isDealer)).ToList() ?? [];
            handEnded(new TableSnapshot(latest.Hand, seats, JsonSerializer.Serialize(latest, RecordJson)));
        }
        if (!resultAnnounced && payout!.HasPendingSettlement && Settling is { } settling)
        {
            resultAnnounced = true;
            settlementHeld = true;
            settling(payout.Outcome);
        }
    }
}
