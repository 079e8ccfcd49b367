using Holdem.Networking;

namespace Holdem.Game.Logic;

/// <summary>
/// The hand's record on every device: the host runs the table and books its actions and pots; each
/// booked action, each new street and each settled hand is sent to the members, whose table keeps
/// the same record, so their last actions, sounds and hand history read as the host's do.
/// </summary>
public partial class NetworkedGameMode
{
    private void RegisterRecordCalls()
    {
        OnClientCall<RecordActionCall>(c => RecordActionClientRpc(c.Action));
        OnClientCall<RecordStreetCall>(c => RecordStreetClientRpc(c.Street));
        OnClientCall<RecordPotsCall>(c => RecordPotsClientRpc(FromWire(c.Pots)));
        OnClientCall<RecordHandCall>(c => RecordHandClientRpc(c.Json));
        RegisterServerRpc(TableCallIds.ShowOwnCardsServerRpc, RpcRule.HostOr(OwnsMuckedWinner), _ => ShowOwnCardsServerRpc());
    }

    /// <summary>The host shares each settled hand's record with the members, every seat's unshown cards left out.</summary>
    public void ShareHandRecord(HandRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!IsSpawned || !IsHost) return;
        muckedWinner = record.Void == null && record.Shown is { Count: 0 } && record.Seats.Count(s => !s.Folded) == 1
            ? AllPlayers.FirstOrDefault(p => p != null && p.GetPlayerName() == record.Seats.First(s => !s.Folded).Name)
            : null;
        RecordHandClientRpc(record.SeenBy(null).ToJson());
    }

    /// <summary>A settled hand's record from the host, kept in a member's history.</summary>
    public void RecordHandClientRpc(string json)
    {
        if (!AllRun(new RecordHandCall(json))) return;
        if (CanWriteState) return;
        HandRecord? record;
        try
        {
            record = HandRecord.Read(json);
        }
        catch (System.Text.Json.JsonException e)
        {
            Holdem.Engine.Logging.Log.Warning($"A hand record from the host could not be read: {e.Message}");
            return;
        }
        if (record != null) Runtime.Scenes.FindObjectOfType<HandHistory>(includeInactive: true)?.Receive(record);
    }

    // The seat that last won a hand without a showdown, while that hand is the table's last: its owner may show its cards.
    private PlayerCore? muckedWinner;

    private bool OwnsMuckedWinner(ulong sender) =>
        MuckedWinner?.GetComponent<NetworkObject>() is { IsSpawned: true } seat && seat.OwnerClientId == sender;

    /// <summary>The seat that won the last hand without a showdown, until the next deal; none otherwise.</summary>
    public PlayerCore? MuckedWinner => muckedWinner != null && Table.LastPots.Count > 0 && !Table.Shown.Contains(muckedWinner) ? muckedWinner : null;

    /// <summary>
    /// The owner of a hand won without a showdown chooses to show it: its cards are turned face up on
    /// every device, once, until the next deal.
    /// </summary>
    public void ShowOwnCardsServerRpc()
    {
        if (!HostRuns(TableCallIds.ShowOwnCardsServerRpc)) return;
        if (MuckedWinner is not { } seat || seat.hand.Count == 0) return;
        Table.Shown.Add(seat);
        ShowCardsClientRpc(new List<ShownHand> { new(RefOf(seat), seat.hand.Select(c => new CardData(c.Suit, c.Rank)).ToArray()) });
    }

    // The host's table tells the members of each action it books.
    private void ShareAction(TableAction action)
    {
        if (IsSpawned && IsHost) RecordActionClientRpc(action);
    }

    /// <summary>An action the host booked, appended to a member's record (the host's table has it already).</summary>
    public void RecordActionClientRpc(TableAction action)
    {
        if (!AllRun(new RecordActionCall(action))) return;
        if (CanWriteState) return;
        Table.Street = action.Street;
        Table.Actions.Add(action);
    }

    /// <summary>A street opened: on a member, the actions of the last street stop being the seats' last actions.</summary>
    public void RecordStreetClientRpc(GamePhase street)
    {
        if (!AllRun(new RecordStreetCall(street))) return;
        if (CanWriteState) return;
        Table.Street = street;
    }

    /// <summary>The pots the host paid out, kept on a member as the hand's result.</summary>
    public void RecordPotsClientRpc(IReadOnlyList<TableCore<PlayerCore>.SettledPot> pots)
    {
        if (!AllRun(new RecordPotsCall(ToWire(pots)))) return;
        if (CanWriteState) return;
        Table.LastPots.Clear();
        Table.LastPots.AddRange(pots);
    }

    // A new hand: a member's record starts empty, as the host's does.
    private void ClearMemberRecord()
    {
        if (CanWriteState) return;
        Table.Actions.Clear();
        Table.LastPots.Clear();
        Table.Street = GamePhase.PreFlop;
    }

    private static List<PotOnWire> ToWire(IReadOnlyList<TableCore<PlayerCore>.SettledPot> pots) =>
        pots.Select(p => new PotOnWire(p.Amount, p.Returned, p.Eligible.Select(RefOf).ToList(), p.Winners.Select(RefOf).ToList())).ToList();

    // A seat the member does not know is left out of the pot's lists.
    private List<TableCore<PlayerCore>.SettledPot> FromWire(IReadOnlyList<PotOnWire> pots) =>
        pots.Select(p => new TableCore<PlayerCore>.SettledPot(p.Amount, Seats(p.Eligible), Seats(p.Winners), p.Returned)).ToList();

    private List<PlayerCore> Seats(IReadOnlyList<NetworkObjectReference> refs)
    {
        var seats = new List<PlayerCore>(refs.Count);
        foreach (var r in refs)
            if (Resolve(r) is { } seat) seats.Add(seat);
        return seats;
    }
}
