namespace Holdem.Game.Logic;

/// <summary>
/// The betting actions as the seats and the HUD call them. The money rules are the table's
/// (<see cref="TableCore{TSeat}"/>); here each action is applied to the table through the facade
/// and then shown: the seat's money, its action word, and a report when it has no chips left.
/// </summary>
public sealed partial class PlayerActions
{
    private static TableCore<PlayerCore>? Table => Game?.Table;

    public void Check(PlayerCore player) => Show(player, Table?.Check(player));

    /// <summary>Pays what the seat owes (nothing when already on the highest bet); all in when it cannot cover it.</summary>
    public void Call(PlayerCore player) => Show(player, Table?.Call(player));

    /// <summary>
    /// Bets the staged amount: the seat's round bet becomes that amount (at least the highest bet,
    /// and the big blind when opening). All in when the seat cannot pay it.
    /// </summary>
    public void Bet(PlayerCore player) => Show(player, Table?.Bet(player));

    /// <summary>Stages the smallest raise (the big blind at an unopened table) and bets it.</summary>
    public void BetMinimum(PlayerCore player) => BetTo(player, RangeOf(player).MinTo);

    public void BetHalfPot(PlayerCore player) => BetTo(player, Pot / 2);

    public void BetPot(PlayerCore player) => BetTo(player, Pot);

    /// <summary>
    /// Bets a quick amount made legal: at least the smallest raise, so a quick bet never turns into a
    /// call; one that would take all the seat's chips does nothing (the All In button does that).
    /// </summary>
    private void BetTo(PlayerCore player, int wanted)
    {
        int bet = RangeOf(player).Legal(wanted);
        if (bet == 0) return;
        player.SetStagedBet(bet);
        Game?.SetBigSpender(player);
        Bet(player);
    }

    private BetRange RangeOf(PlayerCore player) => RangeFor(player);

    /// <summary>
    /// What the seat may stage and press now: the minimum raise and whether the seat may raise come
    /// from the table's rules (at a networked member's table, as the host last told every device).
    /// </summary>
    public static BetRange RangeFor(PlayerCore? player)
    {
        var game = Game;
        int highest = game?.GetCurrentHighestBet() ?? 0;
        int bigBlind = game?.GetBigBlind() ?? 0;
        int? minimumTo = game?.Engine == null ? null : game.GetMinimumRaiseTo();
        bool mayRaise = player == null || game == null || game.MayRaise(player);
        return BetRange.For(highest, player?.GetCurrentBet() ?? 0, player?.GetPlayerMoney() ?? 0, bigBlind, minimumTo, mayRaise);
    }

    /// <summary>
    /// Raises the seat's round bet to <paramref name="amount"/>, paying the difference. A raise to no
    /// more than the highest bet is a call, one below the minimum raise goes to the minimum, and one
    /// the seat cannot pay goes all in. A full raise makes every other seat act again.
    /// </summary>
    public void Raise(PlayerCore player, int amount) => Show(player, Table?.Raise(player, amount));

    /// <summary>Raises to twice the highest bet (twice the big blind at an unopened table); changes nothing when the seat cannot pay it.</summary>
    public void Double(PlayerCore player) => Show(player, Table?.Double(player));

    /// <summary>Whether the seat can pay a double: twice the highest bet (at least twice the big blind), less what it has in.</summary>
    public bool CanDouble(PlayerCore player) => Table?.CanDouble(player) ?? false;

    /// <summary>Puts all the seat's money in; short of the highest bet it is a call for less and lowers no bet.</summary>
    public void All_In(PlayerCore player) => Show(player, Table?.AllIn(player));

    /// <summary>
    /// Folds. A computer seat holding a pair or better calls instead (the expert level folds what it
    /// means to fold), and a seat that owes nothing checks.
    /// </summary>
    public void Fold(PlayerCore player)
    {
        if (player.isAI && player.aiDifficulty != PlayerCore.AIDifficulty.Expert && player.HoldsPairOrBetter())
        {
            Call(player);
            return;
        }
        Show(player, Table?.Fold(player));
    }

    // Shows what the table booked: the money, the action word, the seats that fold.
    private void Show(PlayerCore player, SeatAction? booked)
    {
        if (booked is null or SeatAction.None) return;
        player.UpdateMoneyUI();
        switch (booked)
        {
            case SeatAction.Fold:
                player.HideHoleCards();
                player.DarkenImageColor(true);
                player.ToggleActionText("Fold");
                return;
            case SeatAction.Bet or SeatAction.Raise or SeatAction.AllIn:
                AuditPlayer(player);
                break;
        }
        UpdateAction(booked.Value);
        player.ToggleActionText(ActionWord(booked.Value));
    }

    /// <summary>The word a seat shows for an action.</summary>
    public static string ActionWord(SeatAction action) => action switch
    {
        SeatAction.Check => "Check",
        SeatAction.Bet => "Bet",
        SeatAction.Call => "Call",
        SeatAction.Raise => "Raise",
        SeatAction.Fold => "Fold",
        SeatAction.AllIn => "All In",
        _ => "",
    };
}
