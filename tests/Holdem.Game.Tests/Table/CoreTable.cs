using Holdem.Game.Logic;

namespace Holdem.Game.Tests.Table;

/// <summary>
/// A bare table of the rules alone: seats by name and money, in seat-list order, play moving down
/// the list as at the single-player table, every seat's forced bet paid.
/// </summary>
internal sealed class CoreTable
{
    public CoreTable(params (string Name, int Money)[] seats) : this(PlayDirection.Down, 1, 2, seats) { }

    public CoreTable(PlayDirection direction, int smallBlindStep, int bigBlindStep, params (string Name, int Money)[] seats)
    {
        Core = new TableCore<CoreSeat>(direction, smallBlindStep, bigBlindStep, 20) { InitialDealerPosition = 5 };
        foreach (var (name, money) in seats) Core.Seats.Add(new CoreSeat(name, money));
    }

    public TableCore<CoreSeat> Core { get; }

    public CoreSeat this[string name] => Core.HandSeats.Concat(Core.Seats).First(s => s.Name == name);

    public CoreTable StartHand()
    {
        Core.StartHand();
        foreach (var s in Core.Seats.ToList()) Core.PostForcedBet(s, Core.BigBlind);
        Core.RestartTurn();
        return this;
    }

    /// <summary>
    /// Plays "Name action [amount]" steps in order, each by the seat whose turn it is (a wrong seat
    /// fails the test): check, call, bet N (staged), raise N, allin, fold, double.
    /// </summary>
    public CoreTable Play(params string[] steps)
    {
        foreach (var step in steps)
        {
            var parts = step.Split(' ');
            var seat = this[parts[0]];
            Assert.True(Core.Current == seat, $"\"{step}\": the turn is {Core.Current?.Name ?? "nobody's"}");
            var booked = parts[1] switch
            {
                "check" => Core.Check(seat),
                "call" => Core.Call(seat),
                "bet" => Stage(seat, int.Parse(parts[2])),
                "raise" => Core.Raise(seat, int.Parse(parts[2])),
                "allin" => Core.AllIn(seat),
                "fold" => Core.Fold(seat),
                "double" => Core.Double(seat),
                _ => throw new ArgumentException(step),
            };
            Assert.NotEqual(SeatAction.None, booked);
            Core.AdvanceTurn();
        }
        return this;
    }

    private SeatAction Stage(CoreSeat seat, int amount)
    {
        seat.StagedBet = amount;
        return Core.Bet(seat);
    }

    /// <summary>Sum of the seats' money and the pot.</summary>
    public int Chips() => Core.HandSeats.Sum(s => s.Money) + Core.Pot;
}
