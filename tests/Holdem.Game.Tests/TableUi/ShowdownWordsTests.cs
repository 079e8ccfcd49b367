/*
 * Checks the sentences the table shows at the end of a hand and at the end of the game. Cards
 * written as text go through the evaluator into HandWords, and pots written as compact strings are
 * rebuilt as settled pots for PotWords; SpinAndGo.PrizeWords is called with plain values. The last
 * test plays a real table to a showdown and compares the texts on the screen with a fresh
 * evaluation of the same cards. Tests whose words hold amounts fix the culture while they run and
 * put it back afterwards.
 */
using Holdem.Engine.UI;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.TableUi;

public class ShowdownWordsTests
{
    /// <summary>
    /// The words follow the best five cards, whatever else is there. Two sets of three make a full
    /// house led by the higher one, so sixes and nines read as Nines full of Sixes. An ace below a
    /// two counts low, which makes that straight Five high, and the King of spades has no part in a
    /// heart flush.
    /// </summary>
    [Theory]
    [InlineData("Kh Kd 5c 5s 9h 2d 3c", "Two Pair, Kings and Fives")]
    [InlineData("Kh Kd Kc 5s 5h 2d 3c", "Full House, Kings full of Fives")]
    [InlineData("6h 6d 6c 9s 9h 9d 2c", "Full House, Nines full of Sixes")]
    [InlineData("Ah 2c 3d 4s 5h 9c Jd", "Straight, Five high")]
    [InlineData("2h 5h 8h Jh Ah Ks", "Flush, Ace high")]
    [InlineData("Qh Kd 7c 2s 3h", "High Card, King")]
    [InlineData("6h 6d Ac 2s 3h", "One Pair, Sixes")]
    [InlineData("9s 9h 9d 9c 2h", "Four of a Kind, Nines")]
    [InlineData("7h 7d 7c 9s 2h", "Three of a Kind, Sevens")]
    [InlineData("9h Th Jh Qh Kh 2c", "Straight Flush, King high")]
    [InlineData("Th Jh Qh Kh Ah", "Royal Flush")]
    public void A_shown_hand_is_named_in_words(string cards, string words)
    {
        // With no other hands given, the name stops at the category and its main ranks, and
        // kickers are left out.
        Assert.Equal(words, HandWords.Describe(PokerHandEvaluator.Evaluate(CardCatalog.ParseList(cards))));
    }

    /// <summary>Shown hands on one board, each named down to the card that sets it apart from the others of its kind.</summary>
    [Theory]
    [InlineData("Ah 8h 5h 2c 3d", "Qh 4h|Jh 9h", "Flush, Ace-Queen high|Flush, Ace-Jack high")]
    [InlineData("Kh Kd 5c 5s 2h", "Ac 3d|Qc 4d", "Two Pair, Kings and Fives, Ace kicker|Two Pair, Kings and Fives, Queen kicker")]
    [InlineData("Jh 7c 4d 2s 9h", "Jd Kc|Js Tc", "One Pair, Jacks, King kicker|One Pair, Jacks, Ten kicker")]
    [InlineData("Jh Kc 4d 2s 9h", "Jd 8c|Js 7c", "One Pair, Jacks, King-Nine-Eight kickers|One Pair, Jacks, King-Nine-Seven kickers")]
    [InlineData("Ah Kc 9d 5s 2h", "Qc 3d|Jc 3s", "High Card, Ace-King-Queen|High Card, Ace-King-Jack")]
    [InlineData("9s 9h 9d 9c 2h", "Ac 3d|Kc 3h", "Four of a Kind, Nines, Ace kicker|Four of a Kind, Nines, King kicker")]
    [InlineData("7h 7d 7c Ks 2h", "Ac 3d|Qc 4h", "Three of a Kind, Sevens, Ace kicker|Three of a Kind, Sevens, King kicker")]
    // Other categories, or the very same five (a split), need no more words than the plain name.
    [InlineData("Jh 7c 4d 2s 9h", "Jd Kc|7d 7s", "One Pair, Jacks|Three of a Kind, Sevens")]
    [InlineData("5h 6c 7d 8s 9h", "2c 3d|2d 3c", "Straight, Nine high|Straight, Nine high")]
    [InlineData("Kh Kd Kc 5s 5h", "Ac 2d|Qc 3d", "Full House, Kings full of Fives|Full House, Kings full of Fives")]
    // Against several hands the words go as far as the closest one needs: a tie with one of them adds nothing.
    [InlineData("Jh 7c 4d 2s 3h", "Jd Kc|Js Tc|Jc Kd", "One Pair, Jacks, King kicker|One Pair, Jacks, Ten kicker|One Pair, Jacks, King kicker")]
    [InlineData("Jh 7c 4d 2s 3h", "Jd Kc|Js Ks|Jc Qd", "One Pair, Jacks, King kicker|One Pair, Jacks, King kicker|One Pair, Jacks, Queen kicker")]
    public void Hands_of_one_kind_are_named_apart(string board, string hands, string words)
    {
        var table = CardCatalog.ParseList(board);
        // Each hand is judged on seven cards, its own two and the shared five, and all are
        // evaluated before any is named, because the words depend on the others.
        var values = hands.Split('|').Select(h => PokerHandEvaluator.Evaluate(CardCatalog.ParseList(h).Concat(table).ToList())).ToList();
        // The list also holds the hand being named; an equal value adds no words, so that does no
        // harm. Kickers are named up to the first that differs: King-Nine-Eight against
        // King-Nine-Seven needs all three.
        Assert.Equal(words, string.Join("|", values.Select(v => HandWords.Describe(v, values))));
    }

    /// <summary>
    /// Carries only a name, which is all the pot sentences need to tell seats apart.
    /// </summary>
    private sealed class Seat(string name) : ITableSeat
    {
        public string Name { get; } = name;
        /// <summary>
        /// Throws so that a test fails if writing out the pots ever starts to read a seat's state.
        /// </summary>
        public ISeatState State => throw new NotSupportedException();
    }

    /// <summary>
    /// Neighbouring pots join when the same seats played for them, in whatever order they are
    /// listed, and the same seats won: 120 + 61 reads as one side pot of 181. With different
    /// winners they stay apart as side pots 1 and 2. An odd chip goes to the first winner pot by
    /// pot, before joining: 121 gives 61 and 60, 41 gives 21 and 20, so the totals are 82 and 80,
    /// not 81 each.
    /// </summary>
    public static TheoryData<string, string> Pots => new()
    {
        // amount:eligible:winners[:returned] per pot
        { "240:GKJ:G", "Grace wins the pot: 240" },
        { "240:GKJ:K|120:GJ:G", "Kemi wins the main pot: 240\nGrace wins the side pot: 120" },
        { "240:GKJ:K|120:GJ:G|60:JG:J", "Kemi wins the main pot: 240\nGrace wins side pot 1: 120\nJoel wins side pot 2: 60" },
        { "121:GK:GK", "Grace and Kemi split the pot: Grace 61, Kemi 60" },
        { "240:GKJ:G|50:J:J:r", "Grace wins the pot: 240\n50 nobody matched goes back to Joel" },
        // Chips of a seat that folded part-way are kept apart, but the same seats played for both: one pot.
        { "339:KJ:K|374:KJ:K", "Kemi wins the pot: 713" },
        { "240:GKJ:K|120:GJ:G|61:JG:G", "Kemi wins the main pot: 240\nGrace wins the side pot: 181" },
        { "121:GK:GK|41:GK:GK", "Grace and Kemi split the pot: Grace 82, Kemi 80" },
    };

    [Theory]
    [MemberData(nameof(Pots))]
    public void Each_pots_winners_and_what_each_took_are_written_out(string pots, string words)
    {
        // One object per letter, so a seat named in several pots is the same seat in each of them.
        var seats = new Dictionary<char, Seat> { ['G'] = new("Grace"), ['K'] = new("Kemi"), ['J'] = new("Joel") };
        var settled = pots.Split('|').Select(p =>
        {
            var parts = p.Split(':');
            // A fourth field, whatever its text, marks the pot as chips going back to a seat
            // nobody matched.
            return new TableCore<Seat>.SettledPot(int.Parse(parts[0]), parts[1].Select(c => seats[c]).ToList(),
                parts[2].Select(c => seats[c]).ToList(), parts.Length > 3);
        }).ToList();
        // The culture is fixed for the comparison and restored even when the check fails, so it
        // does not leak into later tests on this thread.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        try
        {
            Assert.Equal(words, string.Join("\n", PotWords.Describe(settled, s => s.Name)));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Practice is decided first: such a table mentions no prize, whatever the amount or the state
    /// of the credit. Otherwise the credit's state only matters to a winner, and a player who lost
    /// reads that the prize stays with the table.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2548f, SpinAndGo.PrizeCredit.Pending, "You won UGX 2,548. Crediting it to your balance…")]
    [InlineData(true, false, 2548f, SpinAndGo.PrizeCredit.Credited, "You won UGX 2,548, credited to your balance.")]
    [InlineData(true, false, 2548f, SpinAndGo.PrizeCredit.Failed, "You won UGX 2,548, but the server did not confirm the credit: it is not in your balance.")]
    [InlineData(true, true, 2548f, SpinAndGo.PrizeCredit.Pending, "You won the table. This practice table moves no money.")]
    [InlineData(false, true, 2548f, SpinAndGo.PrizeCredit.Pending, "This practice table moves no money.")]
    [InlineData(false, false, 1500f, SpinAndGo.PrizeCredit.Pending, "The prize of UGX 1,500 stays with the table.")]
    public void The_tables_end_says_what_it_means_for_the_players_money(bool won, bool practice, float prize, SpinAndGo.PrizeCredit credit, string words)
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // The comma in 2,548 comes from the culture, so the expected words hold only with this one
        // set.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        try
        {
            Assert.Equal(words, SpinAndGo.PrizeWords(won, practice, prize, credit));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void At_a_showdown_every_shown_hand_is_named_the_winning_five_are_marked_and_the_pot_is_written()
    {
        var f = new TableSceneFixture(seed: 3);
        // Call or check every turn until two or more seats show their cards.
        bool shown = f.PlayUntil(() => f.Mode.Table.LastPots.Count > 0 && TableHud.Contenders(f.Mode.Table).Count >= 2);
        Assert.True(shown, "no showdown came");
        // One more frame lets the screen catch up with the pots just settled.
        f.Rt.Tick();

        var pots = f.Find(TableHud.PotResultsName).GetComponent<Text>()!.text;
        // Matches a single pot as well as a main pot, so the check holds however many side pots
        // the hand had.
        Assert.Contains(" pot: ", pots);
        foreach (var seat in TableHud.Contenders(f.Mode.Table))
        {
            // Each hand is named once: the player's own beside their seat, every other under its plate.
            var under = seat.SceneObject.FindChild(TableHud.LastActionName)!.GetComponent<Text>()!.text;
            // The player's own hand is described in a text of its own; the other seats carry
            // theirs under the plate.
            var words = seat.isAI ? under : f.Mode.handDescriptionUI!.text;
            var value = PokerHandEvaluator.Evaluate(seat.hand.Concat(f.Mode.GetCommunityCards()).ToList());
            // Only the start is compared, since kickers may follow when another shown hand is of
            // the same kind.
            Assert.StartsWith(value.CategoryName + ", ", words);
            if (!seat.isAI) Assert.DoesNotContain(value.CategoryName, under);
        }
        // A seat that won several pots counts once, because its five cards are marked once.
        var winners = f.Mode.Table.LastPots.SelectMany(p => p.Winners).Distinct().ToList();
        int marked = f.In(() => f.Rt.Scenes.FindObjectsOfType<Image>().Count(i => i.SceneObject.Name == TableHud.WinMarkName));
        // A lone winner has exactly five marked cards. Several winners can share board cards, so
        // the count is only held to a range: it is five when the board itself is the best hand for
        // them.
        if (winners.Count == 1) Assert.Equal(5, marked);
        else Assert.InRange(marked, 5, 10);
        Assert.Contains(winners[0].GetPlayerName(), pots);
    }
}
