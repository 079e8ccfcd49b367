using System.Globalization;
using Holdem.Engine;
using Holdem.Game.Logic;
using Holdem.Game.Scenes;

namespace Holdem.Sim;

internal sealed record TableResult(int Hands, int? WinnerSeat, string? Result, List<string> Violations, List<HandRecord> History);

/// <summary>
/// Plays one single-player table headless on the manual clock, the human's seat played by a simple
/// policy, and checks the table's rules as it goes: the money after every action; at the end of every
/// street (forced run-outs included) and of every hand that no seat with chips is left below the
/// highest bet; that no seat is asked to act twice in a street with nothing to answer; and every
/// hand's record against the betting rules of <see cref="TableCheck"/> (turn order, minimum raises,
/// no bet lowered but the uncalled return, no seat taken off holding chips, the button).
/// </summary>
internal sealed class TableRun
{
    private const double MaxHandSeconds = 900;

    private readonly SimOptions options;
    private readonly int tableNumber;
    private readonly List<string> violations = new();
    private readonly List<HandRecord> history = new();
    private readonly TableCheck check = new(BaseGameMode.DefaultBigBlind);
    private Runtime runtime = null!;
    private BaseGameMode engine = null!;
    private List<PlayerCore> seats = new();
    private int handChips;
    private int handNumber;
    private double handStarted;
    private bool handOpen;
    private readonly HashSet<PlayerCore> actedThisStreet = new();
    private GamePhase street;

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
            table = TableEngineBuilder.Build(options.Players, e =>
            {
                e.favoredDealingOverride = options.FavoredDealing;
                e.playerTemplate = SeatTemplate.Create(difficulty: options.Level);
            });
        }
        engine = table.Engine;
        runtime.Tick();
        using (runtime.Enter())
        {
            engine.SpawnPlayers();
            seats = engine.AllPlayers.ToList();
            engine.HandStarted += _ => OnHandStarted();
            engine.TurnStarted += CheckTurn;
            engine.ActionTaken += AfterAction;
            engine.BettingRoundEnded += _ => CheckStreetEnd("a street");
            engine.ShowdownForced += _ => CheckStreetEnd("a street cut short for the showdown");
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

    /// <summary>The human's seat, played by the run's policy a moment into its turn.</summary>
    private void PlayHuman()
    {
        var player = engine.gameManager?.currentPlayer;
        if (!engine.waitingForPlayerAction || player == null || player.isAI) return;
        // Act like a person a moment into the turn, not in its first frame.
        if (runtime.Random.Value > 0.2f) return;
        int owed = player.GetAmountToCall();
        switch (options.Policy.Play)
        {
            case HumanPolicy.Kind.AllIn:
                engine.PlayerAction_All_In();
                break;
            case HumanPolicy.Kind.Call:
                if (owed == 0) engine.PlayerAction_Check();
                else engine.PlayerAction_Call();
                break;
            case HumanPolicy.Kind.Tight:
                if (HumanPolicy.IsTightHand(player.hand)) engine.PlayerAction_All_In();
                else if (owed == 0) engine.PlayerAction_Check();
                else engine.PlayerAction_Fold();
                break;
            case HumanPolicy.Kind.Computer:
                PlayAsComputer(player);
                break;
            default:
                PlayDefault(owed);
                break;
        }
    }

    /// <summary>Checks when it can, calls small bets, sometimes bets, folds to big ones.</summary>
    private void PlayDefault(int owed)
    {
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

    /// <summary>
    /// The human's seat decides as a computer seat of the policy's level would, its rules included
    /// (the seat counts as a computer seat while it decides), and the turn ends as a computer turn does.
    /// </summary>
    private void PlayAsComputer(PlayerCore player)
    {
        player.isAI = true;
        player.aiDifficulty = options.Policy.Level;
        try
        {
            player.StartAIDecision();
        }
        finally
        {
            player.isAI = false;
        }
        engine.ProcessPlayerAction(player);
        engine.FinishPlayerAction();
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

    /// <summary>At the start of a hand the street's checks start again.</summary>
    private void OnHandStarted()
    {
        actedThisStreet.Clear();
        street = GamePhase.PreFlop;
    }

    /// <summary>A seat asked to act again in a street must have a higher bet to answer.</summary>
    private void CheckTurn(PlayerCore seat)
    {
        if (engine.currentPhase != street)
        {
            street = engine.currentPhase;
            actedThisStreet.Clear();
        }
        if (actedThisStreet.Contains(seat) && seat.GetCurrentBet() >= engine.currentHighestBet)
            Add($"{seat.GetPlayerName()} was asked to act again on the {street} with nothing to answer (bet {seat.GetCurrentBet()}, highest {engine.currentHighestBet})");
    }

    private void AfterAction(PlayerCore seat)
    {
        CheckMoney("after an action");
        actedThisStreet.Add(seat);
        var last = seat.State.LastAction;
        int left = seat.GetPlayerMoney();
        if (seat.isAI && last is SeatAction.Bet or SeatAction.Raise && left > 0 && left <= engine.bigBlind)
            Add($"a computer {last} left {seat.GetPlayerName()} with {left} chips, no more than the forced bet");
    }

    private void CheckStreetEnd(string what)
    {
        CheckMoney($"at the end of {what}");
        CheckNobodyOwes($"{what} on the {engine.currentPhase} ended");
    }

    private void CheckNobodyOwes(string what)
    {
        foreach (var p in engine.ActivePlayers)
            if (p.GetPlayerMoney() > 0 && p.GetCurrentBet() < engine.currentHighestBet)
                Add($"{what} with {p.GetPlayerName()} at {p.GetCurrentBet()} below the highest bet {engine.currentHighestBet}");
    }

    private void SettleHand(IReadOnlyDictionary<PlayerCore, int> received)
    {
        handOpen = false;
        foreach (var p in engine.ActivePlayers)
            if (p.GetPlayerMoney() - received.GetValueOrDefault(p) > 0 && p.GetCurrentBet() < engine.currentHighestBet)
                Add($"the hand ended with {p.GetPlayerName()} at {p.GetCurrentBet()} below the highest bet {engine.currentHighestBet}");
        var hand = engine.HandSeatsOfThisHand;
        int chips = hand.Sum(p => p.GetPlayerMoney()) + engine.PotAmount;
        if (chips != handChips) Add($"chips {(chips > handChips ? "created" : "lost")} at the showdown: {chips} after, {handChips} before");
        if (engine.PotAmount != 0) Add($"the pot holds {engine.PotAmount} after the payout");
        var record = HandRecord.Of(tableNumber.ToString(CultureInfo.InvariantCulture), handNumber, engine.Table, engine.communityCards, p => p.hand);
        check.Check(record, Add);
        if (options.HistoryFile != null) history.Add(record);
    }

    private void Add(string message)
    {
        if (violations.Count < 50) violations.Add($"table {tableNumber} hand {handNumber}: {message}");
    }
}
