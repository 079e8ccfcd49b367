using Holdem.Engine;
using Holdem.Game.Logic;
using Holdem.Game.Scenes;

namespace Holdem.Sim;

internal sealed record TableResult(int Hands, int? WinnerSeat, string? Result, List<string> Violations, List<HandRecord> History);

/// <summary>
/// Plays one single-player table headless on the manual clock, the human's seat played by a simple
/// policy, and checks the money invariants after every action, at the end of every street and of
/// every hand.
/// </summary>
internal sealed class TableRun
{
    private const double MaxHandSeconds = 900;

    private readonly SimOptions options;
    private readonly int tableNumber;
    private readonly List<string> violations = new();
    private readonly List<HandRecord> history = new();
    private Runtime runtime = null!;
    private BaseGameMode engine = null!;
    private List<PlayerCore> seats = new();
    private int handChips;
    private int handNumber;
    private double handStarted;
    private bool handOpen;

    public TableRun(SimOptions options, int tableNumber)
    {
        this.options = options;
        this.tableNumber = tableNumber;
    }

    public TableResult Play()
    {
        runtime = new Runtime(new RuntimeOptions { RandomSeed = options.Seed * 1_000_003UL + (ulong)tableNumber, FixedStep = options.Step });
        TableEngineBuilder.Table table;
        using (runtime.Enter())
        {
            table = TableEngineBuilder.Build(options.Players, e => e.favoredDealingOverride = options.FavoredDealing);
        }
        engine = table.Engine;
        runtime.Tick();
        using (runtime.Enter())
        {
            engine.SpawnPlayers();
            seats = engine.AllPlayers.ToList();
            engine.ActionTaken += _ => CheckMoney("after an action");
            engine.BettingRoundEnded += _ => CheckStreetEnd();
            engine.HandSettled += (_, received) => SettleHand(received);
            engine.DealHoleCards();
        }
        int seenRound = 0;
        while (engine.TableResult == null && handNumber <= options.MaxHands)
        {
            if (engine.roundNumber != seenRound)
            {
                seenRound = engine.roundNumber;
                StartHand();
            }
            if (handOpen && runtime.GameTime - handStarted > MaxHandSeconds)
            {
                violations.Add($"table {tableNumber} hand {handNumber}: the hand never ended");
                break;
            }
            using (runtime.Enter()) PlayHuman();
            runtime.Tick();
        }
        int? winnerSeat = engine.TableWinner == null ? null : seats.IndexOf(engine.TableWinner);
        string? result = engine.TableResult;
        runtime.Dispose();
        return new TableResult(handNumber, winnerSeat, result, violations, history);
    }

    private void StartHand()
    {
        handNumber = engine.roundNumber;
        handOpen = true;
        handStarted = runtime.GameTime;
        using (runtime.Enter()) handChips = engine.HandSeatsOfThisHand.Sum(p => p.GetPlayerMoney()) + engine.PotAmount;
    }

    /// <summary>The human's seat: checks when it can, calls small bets, sometimes bets, folds to big ones.</summary>
    private void PlayHuman()
    {
        var player = engine.gameManager?.currentPlayer;
        if (!engine.waitingForPlayerAction || player == null || player.isAI) return;
        // Act like a person a moment into the turn, not in its first frame.
        if (runtime.Random.Value > 0.2f) return;
        int owed = player.GetAmountToCall();
        float roll = runtime.Random.Value;
        if (owed == 0)
        {
            if (roll < 0.15f) engine.PlayerAction_Double();
            else if (roll < 0.2f) engine.PlayerAction_BetHalfPot();
            else engine.PlayerAction_Check();
        }
        else if (owed <= 60 || roll < 0.3f) engine.PlayerAction_Call();
        else if (roll < 0.35f) engine.PlayerAction_All_In();
        else engine.PlayerAction_Fold();
    }

    private void CheckMoney(string when)
    {
        var hand = engine.HandSeatsOfThisHand;
        int chips = hand.Sum(p => p.GetPlayerMoney()) + engine.PotAmount;
        if (chips != handChips) Add($"chips {(chips > handChips ? "created" : "lost")} {when}: {chips} on the table, {handChips} at the start");
        if (engine.PotAmount < 0) Add($"negative pot {engine.PotAmount} {when}");
        foreach (var p in hand)
            if (p.GetPlayerMoney() < 0) Add($"negative stack {p.GetPlayerMoney()} for {p.GetPlayerName()} {when}");
        int paid = hand.Sum(p => p.GetHandTotal());
        if (!engine.isWinnerDetermined && paid != engine.PotAmount)
            Add($"the pot {engine.PotAmount} differs from what the seats paid {paid} {when} (a bet paid twice or not at all)");
    }

    private void CheckStreetEnd()
    {
        CheckMoney("at the end of a street");
        if (engine.ShowDownActive) return;
        foreach (var p in engine.ActivePlayers)
            if (p.GetPlayerMoney() > 0 && p.GetCurrentBet() < engine.currentHighestBet)
                Add($"street {engine.currentPhase} ended with {p.GetPlayerName()} at {p.GetCurrentBet()} below the highest bet {engine.currentHighestBet}");
    }

    private void SettleHand(IReadOnlyDictionary<PlayerCore, int> received)
    {
        handOpen = false;
        var hand = engine.HandSeatsOfThisHand;
        int chips = hand.Sum(p => p.GetPlayerMoney()) + engine.PotAmount;
        if (chips != handChips) Add($"chips {(chips > handChips ? "created" : "lost")} at the showdown: {chips} after, {handChips} before");
        if (engine.PotAmount != 0) Add($"the pot holds {engine.PotAmount} after the payout");
        if (options.HistoryFile == null) return;
        history.Add(new HandRecord(tableNumber, handNumber,
            engine.communityCards.Select(c => c.GetFullPokerNotation()).ToList(),
            hand.Select(p => new SeatRecord(p.GetPlayerName(), p.hand.Select(c => c.GetFullPokerNotation()).ToList(),
                p.GetHandTotal(), received.GetValueOrDefault(p), p.GetFoldStatus())).ToList()));
    }

    private void Add(string message)
    {
        if (violations.Count < 50) violations.Add($"table {tableNumber} hand {handNumber}: {message}");
    }
}
