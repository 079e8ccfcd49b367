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
