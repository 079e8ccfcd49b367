/*
 * Round-trips table calls through a NetworkWriter and a NetworkReader in memory, with no table or
 * transport running. Calls supplies the cases without lists to one theory, while calls that hold
 * lists get a fact of their own; both go through RoundTrip, which also checks that reading stops
 * exactly where writing did. The other facts check the identifier constants by reflection and feed
 * the list readers a message that is too short.
 */
using System.Reflection;
using Holdem.Game.Logic;
using Holdem.Networking;
using Holdem.Networking.Serialization;

namespace Holdem.Game.Tests.NetworkedTable;

/// <summary>The table's calls as they travel: distinct identifiers, and each call's arguments read back as written.</summary>
public class TableCallsTests
{
    [Fact]
    public void Every_call_has_its_own_identifier()
    {
        // GetRawConstantValue works on const fields only and the cast unboxes to exactly uint, so
        // a public static field of another kind in TableCallIds makes this test throw.
        var ids = typeof(TableCallIds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (Name: f.Name, Id: (uint)f.GetRawConstantValue()!)).ToList();
        Assert.NotEmpty(ids);
        Assert.Empty(ids.GroupBy(i => i.Id).Where(g => g.Count() > 1).Select(g => string.Join(", ", g.Select(i => i.Name))));
    }

    private static readonly NetworkObjectReference SeatA = new(7), SeatB = new(12);

    public static TheoryData<string, object> Calls => new()
    {
        { "pot", new AddToPotCall(140) },
        { "winner and account", new RewardUltimateWinnerCall(SeatA, 42) },
        { "timer bar", new UpdateProgressBarCall(SeatB, 0.375f) },
        { "board card", new SyncCommunityCardCall(new CardData(Suit.Spades, Rank.Queen)) },
        { "announcement", new AnnounceWinnersCall("It's a tie between: A, B!") },
        { "street", new RecordStreetCall(GamePhase.Turn) },
        { "action", new RecordActionCall(new TableAction(GamePhase.Flop, "Amara", 2, SeatAction.Raise, 96, 96, 96)) },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_reads_back_as_it_was_written(string what, object call)
    {
        // T.Read is resolved on the compile-time type, so each arm recovers that type from object
        // before calling RoundTrip. A new case in Calls needs an arm here too, or it throws with
        // its label.
        object back = call switch
        {
            AddToPotCall c => RoundTrip(c),
            RewardUltimateWinnerCall c => RoundTrip(c),
            UpdateProgressBarCall c => RoundTrip(c),
            SyncCommunityCardCall c => RoundTrip(c),
            AnnounceWinnersCall c => RoundTrip(c),
            RecordStreetCall c => RoundTrip(c),
            RecordActionCall c => RoundTrip(c),
            _ => throw new ArgumentException(what),
        };
        Assert.Equal(call, back);
    }

    [Fact]
    public void Shown_hands_and_pots_read_back_seat_by_seat()
    {
        var hands = RoundTrip(new ShowCardsCall(new[]
        {
            new ShownHand(SeatA, new[] { new CardData(Suit.Hearts, Rank.Ace), new CardData(Suit.Clubs, Rank.Two) }),
            new ShownHand(SeatB, Array.Empty<CardData>()),
        })).Hands;
        Assert.Equal(new[] { SeatA, SeatB }, hands.Select(h => h.Seat));
        Assert.Equal(new[] { new CardData(Suit.Hearts, Rank.Ace), new CardData(Suit.Clubs, Rank.Two) }, hands[0].Cards);
        // A seat without cards must come back as an empty list and keep its place.
        Assert.Empty(hands[1].Cards);

        var pots = RoundTrip(new RecordPotsCall(new[]
        {
            new PotOnWire(300, false, new[] { SeatA, SeatB }, new[] { SeatB }),
            new PotOnWire(40, true, new[] { SeatA }, new[] { SeatA }),
        })).Pots;
        Assert.Equal(new[] { 300, 40 }, pots.Select(p => p.Amount));
        Assert.Equal(new[] { false, true }, pots.Select(p => p.Returned));
        Assert.Equal(new[] { SeatA, SeatB }, pots[0].Eligible);
        Assert.Equal(new[] { SeatB }, pots[0].Winners);
    }

    [Fact]
    public void A_list_longer_than_its_message_is_refused()
    {
        var w = new NetworkWriter();
        // The message holds just a count of 1000 with no elements behind it, so each Read must
        // throw instead of returning a partial list.
        w.WriteInt32(1_000);
        Assert.Throws<NetworkReadException>(() => RecordPotsCall.Read(new NetworkReader(w.ToArray())));
        Assert.Throws<NetworkReadException>(() => ShowCardsCall.Read(new NetworkReader(w.ToArray())));
    }

    private static T RoundTrip<T>(T call) where T : ITableCall<T>
    {
        var w = new NetworkWriter();
        call.Write(w);
        var r = new NetworkReader(w.ToArray());
        var back = T.Read(r);
        // Catches a Write that emits more than Read consumes, which comparing the values alone
        // would miss.
        Assert.Equal(0, r.Remaining);
        return back;
    }
}
