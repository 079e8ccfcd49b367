using Holdem.Networking.Serialization;

namespace Holdem.Game.Logic;

/// <summary>
/// The hand's record on every device: the host runs the table and books its actions and pots; each
/// booked action, each new street and each settled hand is sent to the members, whose table keeps
/// the same record, so their last actions, sounds and hand history read as the host's do.
/// </summary>
public partial class NetworkedGameMode
{
    public const uint RecordActionClientRpcId = 1727420931;
    public const uint RecordStreetClientRpcId = 1727420932;
    public const uint RecordPotsClientRpcId = 1727420933;

    private void RegisterRecordCalls()
    {
        RegisterClientRpc(RecordActionClientRpcId, r => RecordActionClientRpc(ReadAction(r)));
        RegisterClientRpc(RecordStreetClientRpcId, r => RecordStreetClientRpc((GamePhase)r.ReadInt32()));
        RegisterClientRpc(RecordPotsClientRpcId, r => RecordPotsClientRpc(ReadPots(r)));
    }

    // The host's table tells the members of each action it books.
    private void ShareAction(TableAction action)
    {
        if (IsSpawned && IsHost) RecordActionClientRpc(action);
    }

    /// <summary>An action the host booked, appended to a member's record (the host's table has it already).</summary>
    public void RecordActionClientRpc(TableAction action)
    {
        if (!AllRun(RecordActionClientRpcId, w => WriteAction(w, action))) return;
        if (CanWriteState) return;
        Table.Street = action.Street;
        Table.Actions.Add(action);
    }

    /// <summary>A street opened: on a member, the actions of the last street stop being the seats' last actions.</summary>
    public void RecordStreetClientRpc(GamePhase street)
    {
        if (!AllRun(RecordStreetClientRpcId, w => w.WriteInt32((int)street))) return;
        if (CanWriteState) return;
        Table.Street = street;
    }

    /// <summary>The pots the host paid out, kept on a member as the hand's result.</summary>
    public void RecordPotsClientRpc(IReadOnlyList<TableCore<PlayerCore>.SettledPot> pots)
    {
        if (!AllRun(RecordPotsClientRpcId, w => WritePots(w, pots))) return;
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

    private static void WriteAction(NetworkWriter w, TableAction a)
    {
        w.WriteInt32((int)a.Street);
        w.WriteString(a.Seat);
        w.WriteInt32(a.SeatIndex);
        w.WriteInt32((int)a.Action);
        w.WriteInt32(a.Paid);
        w.WriteInt32(a.Bet);
        w.WriteInt32(a.Highest);
    }

    private static TableAction ReadAction(NetworkReader r) => new(
        (GamePhase)r.ReadInt32(), r.ReadString() ?? "", r.ReadInt32(), (SeatAction)r.ReadInt32(),
        r.ReadInt32(), r.ReadInt32(), r.ReadInt32());

    private static void WritePots(NetworkWriter w, IReadOnlyList<TableCore<PlayerCore>.SettledPot> pots)
    {
        w.WriteInt32(pots.Count);
        foreach (var pot in pots)
        {
            w.WriteInt32(pot.Amount);
            w.WriteBool(pot.Returned);
            WriteSeats(w, pot.Eligible);
            WriteSeats(w, pot.Winners);
        }
    }

    private static void WriteSeats(NetworkWriter w, IReadOnlyList<PlayerCore> seats)
    {
        w.WriteInt32(seats.Count);
        foreach (var seat in seats) w.WriteObjectReference(RefOf(seat));
    }

    private List<TableCore<PlayerCore>.SettledPot> ReadPots(NetworkReader r)
    {
        int count = r.ReadInt32();
        if (count < 0 || count > r.Remaining / 13) throw new NetworkReadException($"{count} pots do not fit their message.");
        var pots = new List<TableCore<PlayerCore>.SettledPot>(count);
        for (int i = 0; i < count; i++)
        {
            int amount = r.ReadInt32();
            bool returned = r.ReadBool();
            pots.Add(new TableCore<PlayerCore>.SettledPot(amount, ReadSeats(r), ReadSeats(r), returned));
        }
        return pots;
    }

    private List<PlayerCore> ReadSeats(NetworkReader r)
    {
        int count = r.ReadInt32();
        if (count < 0 || count > r.Remaining / 8) throw new NetworkReadException($"{count} seats do not fit their message.");
        var seats = new List<PlayerCore>(count);
        for (int i = 0; i < count; i++)
            if (Resolve(r.ReadObjectReference()) is { } seat) seats.Add(seat);
        return seats;
    }
}
