/*
 * Turns the poker table's calls into bytes and back: constant identifiers name the calls, and a
 * small record per call with arguments writes them and reads them again. The identifier selects
 * the record type, whose Write on the sending side must be mirrored by its Read on the receiving
 * side. Only bare values are written, without field names or type marks, so a changed order or
 * type shifts everything after it. Lists carry a count in front, which is checked against the
 * bytes left before memory is reserved for it. The records keep no state between calls.
 */
using Holdem.Networking;
using Holdem.Networking.Serialization;

namespace Holdem.Game.Logic;

/// <summary>
/// The networked table's calls by their fixed identifiers: the wire contract of the table, named
/// here and nowhere else. Calls to the host end in "ServerRpc", calls to every device in "ClientRpc".
/// </summary>
public static class TableCallIds
{
    /// <summary>
    /// These numbers are the contract between devices, so a changed value makes a peer built with
    /// the old one miss the call or take it for another. Each must stay unique. They are unsigned
    /// because several, such as 4292... in size, lie above int.MaxValue and would turn negative in
    /// an int.
    /// </summary>
    public const uint SetRewardMoneyServerRpc = 1480666402;
    public const uint UpdatePotServerRpc = 2776022680;
    public const uint AddToPotServerRpc = 3292538028;
    public const uint ReduceFromPotServerRpc = 729645656;
    public const uint RemoveFromPlayedPlayersServerRpc = 1754559002;
    public const uint SetCurrentHighestBetServerRpc = 1230004286;
    public const uint ForceShowdownServerRpc = 2200986136;
    public const uint SetupPreFlopServerRpc = 2187661076;
    public const uint AssignRolesServerRpc = 3079668014;
    public const uint IndividualPreflopSetupServerRpc = 31277120;
    public const uint NetworkedPreFlopServerRpc = 1430273571;
    public const uint DealHoleCardsServerRpc = 453410977;
    public const uint VerifyCurrentPlayerServerRpc = 4183117779;
    /// <summary>
    /// Shares its base name with UpdateCurrentPlayerClientRpc further down; the two differ in
    /// direction and number, and each has its own record.
    /// </summary>
    public const uint UpdateCurrentPlayerServerRpc = 4212263149;
    public const uint MoveToNextPlayerServerRpc = 3464830211;
    public const uint ProcessPlayerAction_ServerRpc = 1063348446;
    public const uint ReEvaluatePlayerPositionsServerRpc = 2861773678;
    public const uint ReAssignRolesServerRpc = 2523867595;
    public const uint Auto_Fold_ServerRpc = 2177966341;
    public const uint PlayerAction_Fold_ServerRpc = 4282386254;
    public const uint PlayerAction_Check_ServerRpc = 854233190;
    public const uint PlayerAction_Call_ServerRpc = 2598211960;
    public const uint PlayerAction_Bet_ServerRpc = 4191248493;
    public const uint PlayerAction_BetMin_ServerRpc = 2575293931;
    public const uint PlayerAction_BetHalfPot_ServerRpc = 4196818571;
    public const uint PlayerAction_BetPot_ServerRpc = 3977605019;
    public const uint PlayerAction_Double_ServerRpc = 745342338;
    public const uint PlayerAction_All_In_ServerRpc = 395003491;
    public const uint DetermineWinnerServerRpc = 883244218;
    /// <summary>No host takes this call any more: a table hosted by a player's device pays nobody, and the server pays its own tables.</summary>
    public const uint RewardUltimateWinnerServerRpc = 2946607333;
    public const uint NotifyClientsBeforeShutdownServerRpc = 458001123;
    public const uint DespawnPlayerServerRpc = 1429223761;

    public const uint PopulatePlayerListsClientRpc = 2272966422;
    public const uint UpdateProgressBarClientRpc = 2831307030;
    public const uint SyncCommunityCardClientRpc = 920094307;
    public const uint ResetPlayerListsClientRpc = 116091177;
    public const uint UpdateCurrentPlayerClientRpc = 3538791400;
    public const uint ShowCardsClientRpc = 3610734758;
    public const uint ResetRoundClientRpc = 1154811498;
    public const uint CleanUIClientRpc = 2526772604;
    public const uint AnnounceWinnersClientRpc = 897566843;
    public const uint AwardFinalWinnerClientRpc = 3101080737;
    public const uint DestroyDeckCardsClientRpc = 2262161566;
    public const uint NotifyClientsBeforeShutdownClientRpc = 2415963727;

    // The hand's record, sent by the host to the members.
    public const uint RecordActionClientRpc = 1727420931;
    public const uint RecordStreetClientRpc = 1727420932;
    public const uint RecordPotsClientRpc = 1727420933;
    public const uint RecordHandClientRpc = 1727420934;

    // A seat's owner shows the cards of a hand it won without a showdown.
    public const uint ShowOwnCardsServerRpc = 1727420935;
}

/// <summary>
/// One of the table's calls with arguments: its identifier, and its arguments written and read back
/// in their wire order, side by side. A call without arguments is sent by its identifier alone.
/// </summary>
public interface ITableCall<TSelf> where TSelf : ITableCall<TSelf>
{
    /// <summary>
    /// Static, so generic code can get the identifier from the type argument alone, before any call
    /// of that type has been read.
    /// </summary>
    static abstract uint Id { get; }

    /// <summary>
    /// Writes the arguments only; the identifier is not part of what the implementations put in the
    /// writer, so the sender has to supply it separately.
    /// </summary>
    void Write(NetworkWriter w);

    /// <summary>
    /// Must take exactly the values Write put in, in the same order. Being static, it builds the
    /// call from the reader without needing an instance first.
    /// </summary>
    static abstract TSelf Read(NetworkReader r);
}

/// <summary>
/// The payload is a single Int32, the same shape as ReduceFromPotCall. Only the identifier tells
/// the two apart, so reading one as the other would succeed without an error.
/// </summary>
public readonly record struct AddToPotCall(int Amount) : ITableCall<AddToPotCall>
{
    public static uint Id => TableCallIds.AddToPotServerRpc;
    public void Write(NetworkWriter w) => w.WriteInt32(Amount);
    public static AddToPotCall Read(NetworkReader r) => new(r.ReadInt32());
}

/// <summary>
/// The amount travels with the sign it was given: nothing is negated here, and the direction of the
/// change lies in the identifier.
/// </summary>
public readonly record struct ReduceFromPotCall(int Amount) : ITableCall<ReduceFromPotCall>
{
    public static uint Id => TableCallIds.ReduceFromPotServerRpc;
    public void Write(NetworkWriter w) => w.WriteInt32(Amount);
    public static ReduceFromPotCall Read(NetworkReader r) => new(r.ReadInt32());
}

/// <summary>
/// A seat travels as a network object reference rather than as a name or index, so the receiver has
/// to resolve it to its own copy of the object.
/// </summary>
public readonly record struct RemoveFromPlayedPlayersCall(NetworkObjectReference Seat) : ITableCall<RemoveFromPlayedPlayersCall>
{
    public static uint Id => TableCallIds.RemoveFromPlayedPlayersServerRpc;
    public void Write(NetworkWriter w) => w.WriteObjectReference(Seat);
    public static RemoveFromPlayedPlayersCall Read(NetworkReader r) => new(r.ReadObjectReference());
}

public readonly record struct SetCurrentHighestBetCall(int Value) : ITableCall<SetCurrentHighestBetCall>
{
    public static uint Id => TableCallIds.SetCurrentHighestBetServerRpc;
    public void Write(NetworkWriter w) => w.WriteInt32(Value);
    public static SetCurrentHighestBetCall Read(NetworkReader r) => new(r.ReadInt32());
}

public readonly record struct VerifyCurrentPlayerCall(NetworkObjectReference Seat) : ITableCall<VerifyCurrentPlayerCall>
{
    public static uint Id => TableCallIds.VerifyCurrentPlayerServerRpc;
    public void Write(NetworkWriter w) => w.WriteObjectReference(Seat);
    public static VerifyCurrentPlayerCall Read(NetworkReader r) => new(r.ReadObjectReference());
}

public readonly record struct UpdateCurrentPlayerCall(NetworkObjectReference Seat) : ITableCall<UpdateCurrentPlayerCall>
{
    public static uint Id => TableCallIds.UpdateCurrentPlayerServerRpc;
    public void Write(NetworkWriter w) => w.WriteObjectReference(Seat);
    public static UpdateCurrentPlayerCall Read(NetworkReader r) => new(r.ReadObjectReference());
}

public readonly record struct ProcessPlayerActionCall(NetworkObjectReference Seat) : ITableCall<ProcessPlayerActionCall>
{
    public static uint Id => TableCallIds.ProcessPlayerAction_ServerRpc;
    public void Write(NetworkWriter w) => w.WriteObjectReference(Seat);
    public static ProcessPlayerActionCall Read(NetworkReader r) => new(r.ReadObjectReference());
}

/// <summary>
/// Carries a plain index instead of an object reference, so it only means something against the
/// same ordering of players on both sides.
/// </summary>
public readonly record struct ReEvaluatePlayerPositionsCall(int RemovedPlayerIndex) : ITableCall<ReEvaluatePlayerPositionsCall>
{
    public static uint Id => TableCallIds.ReEvaluatePlayerPositionsServerRpc;
    public void Write(NetworkWriter w) => w.WriteInt32(RemovedPlayerIndex);
    public static ReEvaluatePlayerPositionsCall Read(NetworkReader r) => new(r.ReadInt32());
}

public readonly record struct RewardUltimateWinnerCall(NetworkObjectReference Winner, int UserId) : ITableCall<RewardUltimateWinnerCall>
{
    public static uint Id => TableCallIds.RewardUltimateWinnerServerRpc;

    public void Write(NetworkWriter w)
    {
        w.WriteObjectReference(Winner);
        w.WriteInt32(UserId);
    }

    /// <summary>
    /// C# evaluates constructor arguments from left to right, which makes the reference come off
    /// the reader before the user id, as Write put them. Reordering the record's parameters
    /// therefore means changing Write as well.
    /// </summary>
    public static RewardUltimateWinnerCall Read(NetworkReader r) => new(r.ReadObjectReference(), r.ReadInt32());
}

public readonly record struct DespawnPlayerCall(NetworkObjectReference Seat) : ITableCall<DespawnPlayerCall>
{
    public static uint Id => TableCallIds.DespawnPlayerServerRpc;
    public void Write(NetworkWriter w) => w.WriteObjectReference(Seat);
    public static DespawnPlayerCall Read(NetworkReader r) => new(r.ReadObjectReference());
}

public readonly record struct PopulatePlayerListsCall(NetworkObjectReference Seat) : ITableCall<PopulatePlayerListsCall>
{
    public static uint Id => TableCallIds.PopulatePlayerListsClientRpc;
    public void Write(NetworkWriter w) => w.WriteObjectReference(Seat);
    public static PopulatePlayerListsCall Read(NetworkReader r) => new(r.ReadObjectReference());
}

/// <summary>
/// Progress is sent as a raw single-precision value; no range is enforced on either side of the
/// wire.
/// </summary>
public readonly record struct UpdateProgressBarCall(NetworkObjectReference Seat, float Progress) : ITableCall<UpdateProgressBarCall>
{
    public static uint Id => TableCallIds.UpdateProgressBarClientRpc;

    public void Write(NetworkWriter w)
    {
        w.WriteObjectReference(Seat);
        w.WriteSingle(Progress);
    }

    public static UpdateProgressBarCall Read(NetworkReader r) => new(r.ReadObjectReference(), r.ReadSingle());
}

/// <summary>A board card: its suit, then its rank.</summary>
public readonly record struct SyncCommunityCardCall(CardData Card) : ITableCall<SyncCommunityCardCall>
{
    public static uint Id => TableCallIds.SyncCommunityCardClientRpc;

    public void Write(NetworkWriter w)
    {
        // Suit and rank go out as the numeric values of their enums, so renumbering either enum
        // changes the wire format just as reordering the fields would.
        w.WriteInt32((int)Card.Suit);
        w.WriteInt32((int)Card.Rank);
    }

    public static SyncCommunityCardCall Read(NetworkReader r) => new(new CardData((Suit)r.ReadInt32(), (Rank)r.ReadInt32()));
}

/// <summary>
/// Has the same payload as UpdateCurrentPlayerCall but is bound to the client identifier; keeping
/// two types stops a call meant for the host from going out under the devices' number.
/// </summary>
public readonly record struct UpdateCurrentPlayerClientCall(NetworkObjectReference Seat) : ITableCall<UpdateCurrentPlayerClientCall>
{
    public static uint Id => TableCallIds.UpdateCurrentPlayerClientRpc;
    public void Write(NetworkWriter w) => w.WriteObjectReference(Seat);
    public static UpdateCurrentPlayerClientCall Read(NetworkReader r) => new(r.ReadObjectReference());
}

/// <summary>The contenders' hole cards at a showdown: their number, then each seat and its cards.</summary>
public readonly record struct ShowCardsCall(IReadOnlyList<ShownHand> Hands) : ITableCall<ShowCardsCall>
{
    public static uint Id => TableCallIds.ShowCardsClientRpc;

    public void Write(NetworkWriter w)
    {
        // Hands must not be null; an empty list is fine and is sent as a count of zero.
        w.WriteInt32(Hands.Count);
        foreach (var h in Hands)
        {
            w.WriteObjectReference(h.Seat);
            CardsOnWire.Write(w, h.Cards);
        }
    }

    public static ShowCardsCall Read(NetworkReader r)
    {
        int count = r.ReadInt32();
        // A hand takes at least 9 bytes: 8 for the seat reference and 1 for the flag saying
        // whether cards follow. With 40 bytes left, 40 / 9 gives 4, so a count of 5 is refused
        // before the list is allocated. Dividing also avoids the overflow that multiplying a huge
        // count by 9 could cause.
        if (count < 0 || count > r.Remaining / 9) throw new NetworkReadException($"A showdown of {count} hands does not fit its message.");
        var hands = new List<ShownHand>(count);
        for (int i = 0; i < count; i++)
        {
            var seat = r.ReadObjectReference();
            // A missing card list becomes an empty array, so Cards is not null after reading; the
            // difference between no list and an empty one is lost here.
            hands.Add(new ShownHand(seat, CardsOnWire.Read(r) ?? Array.Empty<CardData>()));
        }
        return new ShowCardsCall(hands);
    }
}

public readonly record struct AnnounceWinnersCall(string Announcement) : ITableCall<AnnounceWinnersCall>
{
    public static uint Id => TableCallIds.AnnounceWinnersClientRpc;
    public void Write(NetworkWriter w) => w.WriteString(Announcement);
    /// <summary>
    /// The reader can yield null for a string; it is replaced by an empty one so that Announcement
    /// keeps its non-null type.
    /// </summary>
    public static AnnounceWinnersCall Read(NetworkReader r) => new(r.ReadString() ?? "");
}

public readonly record struct AwardFinalWinnerCall(NetworkObjectReference Winner) : ITableCall<AwardFinalWinnerCall>
{
    public static uint Id => TableCallIds.AwardFinalWinnerClientRpc;
    public void Write(NetworkWriter w) => w.WriteObjectReference(Winner);
    public static AwardFinalWinnerCall Read(NetworkReader r) => new(r.ReadObjectReference());
}

/// <summary>One booked action: street, seat name, seat index, action, paid, round bet, highest bet, taken by the table for the seat.</summary>
public readonly record struct RecordActionCall(TableAction Action) : ITableCall<RecordActionCall>
{
    public static uint Id => TableCallIds.RecordActionClientRpc;

    public void Write(NetworkWriter w)
    {
        // Six of the eight fields are Int32 values, so swapping two of them, say Bet and Highest,
        // would still read without an error and only show up as wrong numbers. Change this order
        // and the one in Read together.
        w.WriteInt32((int)Action.Street);
        w.WriteString(Action.Seat);
        w.WriteInt32(Action.SeatIndex);
        w.WriteInt32((int)Action.Action);
        w.WriteInt32(Action.Paid);
        w.WriteInt32(Action.Bet);
        w.WriteInt32(Action.Highest);
        w.WriteBool(Action.Auto);
    }

    public static RecordActionCall Read(NetworkReader r) => new(new TableAction(
        (GamePhase)r.ReadInt32(), r.ReadString() ?? "", r.ReadInt32(), (SeatAction)r.ReadInt32(),
        r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadBool()));
}

/// <summary>A settled hand's whole record as its host wrote it, other seats' unshown cards left out: one JSON line.</summary>
public readonly record struct RecordHandCall(string Json) : ITableCall<RecordHandCall>
{
    public static uint Id => TableCallIds.RecordHandClientRpc;
    public void Write(NetworkWriter w) => w.WriteString(Json);
    /// <summary>
    /// The JSON is carried as opaque text and not parsed here, so a malformed record surfaces only
    /// where the text is used.
    /// </summary>
    public static RecordHandCall Read(NetworkReader r) => new(r.ReadString() ?? "");
}

/// <summary>
/// Sends the street as the same enum number that opens a RecordActionCall, so both depend on the
/// numbering of GamePhase.
/// </summary>
public readonly record struct RecordStreetCall(GamePhase Street) : ITableCall<RecordStreetCall>
{
    public static uint Id => TableCallIds.RecordStreetClientRpc;
    public void Write(NetworkWriter w) => w.WriteInt32((int)Street);
    public static RecordStreetCall Read(NetworkReader r) => new((GamePhase)r.ReadInt32());
}

/// <summary>One settled pot as it travels: the amount, whether it went back unmatched, the seats that could win it and those that took it.</summary>
public sealed record PotOnWire(int Amount, bool Returned, IReadOnlyList<NetworkObjectReference> Eligible, IReadOnlyList<NetworkObjectReference> Winners);

/// <summary>The pots the host paid out: their number, then each pot.</summary>
public readonly record struct RecordPotsCall(IReadOnlyList<PotOnWire> Pots) : ITableCall<RecordPotsCall>
{
    public static uint Id => TableCallIds.RecordPotsClientRpc;

    public void Write(NetworkWriter w)
    {
        w.WriteInt32(Pots.Count);
        foreach (var pot in Pots)
        {
            // By the sizes the bounds in Read use, a pot with two eligible seats and one winner
            // takes 4 + 1 + (4 + 16) + (4 + 8) = 37 bytes.
            w.WriteInt32(pot.Amount);
            w.WriteBool(pot.Returned);
            WriteSeats(w, pot.Eligible);
            WriteSeats(w, pot.Winners);
        }
    }

    public static RecordPotsCall Read(NetworkReader r)
    {
        int count = r.ReadInt32();
        // The smallest pot is 13 bytes: 4 for the amount, 1 for the flag and 4 for each of two
        // empty seat lists. The check is a lower bound only; the seat lists are checked again by
        // their own counts as they are read.
        if (count < 0 || count > r.Remaining / 13) throw new NetworkReadException($"{count} pots do not fit their message.");
        var pots = new List<PotOnWire>(count);
        for (int i = 0; i < count; i++)
        {
            int amount = r.ReadInt32();
            bool returned = r.ReadBool();
            var eligible = ReadSeats(r);
            // The eligible seats were read into a local first; the winners are read here, as the
            // last argument, which keeps the wire order.
            pots.Add(new PotOnWire(amount, returned, eligible, ReadSeats(r)));
        }
        return new RecordPotsCall(pots);
    }

    private static void WriteSeats(NetworkWriter w, IReadOnlyList<NetworkObjectReference> seats)
    {
        w.WriteInt32(seats.Count);
        foreach (var seat in seats) w.WriteObjectReference(seat);
    }

    /// <summary>
    /// Reads what WriteSeats wrote, and leaves the reader just after the last seat so the next list
    /// or pot can follow.
    /// </summary>
    private static List<NetworkObjectReference> ReadSeats(NetworkReader r)
    {
        int count = r.ReadInt32();
        // Each reference takes 8 bytes, so 20 bytes left allow at most 2 seats. Those bytes may
        // also hold later lists and pots, so passing this check does not prove that the count is
        // right.
        if (count < 0 || count > r.Remaining / 8) throw new NetworkReadException($"{count} seats do not fit their message.");
        var seats = new List<NetworkObjectReference>(count);
        for (int i = 0; i < count; i++) seats.Add(r.ReadObjectReference());
        return seats;
    }
}

/// <summary>A contender's hole cards at a showdown, as every device is shown them.</summary>
public readonly record struct ShownHand(NetworkObjectReference Seat, CardData[] Cards);

/// <summary>A list of cards on the wire: whether there is one, its length, then each card's suit and rank.</summary>
public static class CardsOnWire
{
    /// <summary>
    /// Keeps null and empty apart: null is the flag false and nothing more, while an empty array is
    /// the flag true followed by a length of zero. Two cards give the flag, the length 2 and four
    /// Int32 values.
    /// </summary>
    public static void Write(NetworkWriter w, CardData[]? cards)
    {
        w.WriteBool(cards != null);
        if (cards == null) return;
        w.WriteInt32(cards.Length);
        foreach (var c in cards)
        {
            w.WriteInt32((int)c.Suit);
            w.WriteInt32((int)c.Rank);
        }
    }

    /// <summary>
    /// Returns null only when the flag says there was no list, so callers that need an array must
    /// replace it, as ShowCardsCall does.
    /// </summary>
    public static CardData[]? Read(NetworkReader r)
    {
        if (!r.ReadBool()) return null;
        int count = r.ReadInt32();
        // Runs before the array is created, so a negative or oversized length ends in a
        // NetworkReadException rather than a failed or needlessly large allocation. SerializedSize
        // has to match the two Int32 values written per card.
        if (count < 0 || count > r.Remaining / CardData.SerializedSize) throw new NetworkReadException($"A card list of {count} cards does not fit its message.");
        var cards = new CardData[count];
        for (int i = 0; i < count; i++) cards[i] = new CardData((Suit)r.ReadInt32(), (Rank)r.ReadInt32());
        return cards;
    }
}
