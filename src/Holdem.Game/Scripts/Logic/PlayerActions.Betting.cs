namespace Holdem.Game.Logic;

public sealed partial class PlayerActions
{
    public void Check(PlayerCore player)
    {
        // A check only stands when nothing is owed; otherwise the seat must pay to stay in.
        if (!player.CheckButton_Eligible())
        {
            Call(player);
            return;
        }
        player.SetHasPerformedAction(true);
        player.SetStagedBet(0);
        player.ToggleActionText("Check");
        UpdateAction(Action.Check);
    }

    /// <summary>Pays what the seat owes (nothing when already on the highest bet); all in when it cannot cover it.</summary>
    public void Call(PlayerCore player)
    {
        int owed = Math.Max(0, Highest - player.GetCurrentBet());
        if (owed > 0 && owed >= player.GetPlayerMoney())
        {
            All_In(player);
            return;
        }
        Pay(player, owed);
        player.SetStagedBet(0);
        player.UpdateMoneyUI();
        player.SetHasPerformedAction(true);
        UpdateAction(Action.Call);
        player.ToggleActionText("Call");
    }

    /// <summary>
    /// Bets the staged amount: the seat's round bet becomes that amount (at least the highest bet,
    /// and the big blind when opening). All in when the seat cannot pay it.
    /// </summary>
    public void Bet(PlayerCore player)
    {
        int staged = player.GetStagedBet();
        int money = player.GetPlayerMoney();
        if (staged == 0 && money > BigBlind && Highest == 0)
        {
            staged = BigBlind;
        }
        else if (money <= BigBlind)
        {
            All_In(player);
            return;
        }
        int target = Math.Max(staged, Highest);
        int toPay = target - player.GetCurrentBet();
        if (money - toPay <= 0)
        {
            All_In(player);
            return;
        }
        Pay(player, toPay);
        RaiseHighestTo(player, target);
        player.SetStagedBet(0);
        player.UpdateMoneyUI();
        player.SetHasPerformedAction(true);
        AuditPlayer(player);
        CheckAllPlayersMatchBet(player.GetCurrentBet());
        player.ToggleActionText("Bet");
        UpdateAction(Action.Bet);
    }

    /// <summary>Stages the minimum (the highest bet, or the big blind at an unopened table) and bets it.</summary>
    public void BetMinimum(PlayerCore player)
    {
        if (player.GetPlayerMoney() - BigBlind <= 0) return;
        if (Highest >= 2)
        {
            player.SetStagedBet(Highest);
        }
        else
        {
            player.SetStagedBet(BigBlind);
            Game?.SetBigSpender(player);
        }
        Bet(player);
    }

    public void BetHalfPot(PlayerCore player) => BetFraction(player, Pot / 2);

    public void BetPot(PlayerCore player) => BetFraction(player, Pot);

    private void BetFraction(PlayerCore player, int amount)
    {
        if (player.GetPlayerMoney() - amount <= 0) return;
        if (amount < Highest)
        {
            player.SetStagedBet(Highest);
        }
        else
        {
            player.SetStagedBet(amount);
            Game?.SetBigSpender(player);
        }
        Bet(player);
    }

    /// <summary>
    /// Raises the seat's round bet to <paramref name="amount"/>, paying the difference. A raise to no
    /// more than the highest bet is a call; one the seat cannot pay goes all in. Seats that acted
    /// and are now below the new bet must act again.
    /// </summary>
    public void Raise(PlayerCore player, int amount)
    {
        int money = player.GetPlayerMoney();
        int owed = Math.Max(0, Highest - player.GetCurrentBet());
        if (owed >= money)
        {
            All_In(player);
            return;
        }
        if (amount <= Highest)
        {
            Call(player);
            return;
        }
        int toPay = amount - player.GetCurrentBet();
        if (toPay >= money)
        {
            All_In(player);
            return;
        }
        RaiseTo(player, amount, toPay);
    }

    /// <summary>Raises to twice the highest bet (twice the big blind at an unopened table); changes nothing when the seat cannot pay it.</summary>
    public void Double(PlayerCore player)
    {
        if (!CanDouble(player)) return;
        int amount = 2 * Math.Max(Highest, BigBlind);
        int toPay = amount - player.GetCurrentBet();
        RaiseTo(player, amount, toPay);
    }

    /// <summary>Pays the raise to <paramref name="amount"/> and settles the seats that are now below it.</summary>
    private void RaiseTo(PlayerCore player, int amount, int toPay)
    {
        Pay(player, toPay);
        RaiseHighestTo(player, amount);
        player.SetStagedBet(0);
        player.UpdateMoneyUI();
        player.SetHasPerformedAction(true);
        AuditPlayer(player);
        CheckAllPlayersMatchBet(amount);
        UpdateAction(Action.Raise);
        player.ToggleActionText("Raise");
    }

    /// <summary>Whether the seat can pay a double: twice the highest bet (at least twice the big blind), less what it has in.</summary>
    public bool CanDouble(PlayerCore player) =>
        player.GetPlayerMoney() >= 2 * Math.Max(Highest, BigBlind) - player.GetCurrentBet();

    /// <summary>Puts all the seat's money in; a short all in settles the seats that bet more down to it.</summary>
    public void All_In(PlayerCore player)
    {
        int m = player.GetPlayerMoney();
        if (m <= 0) return;
        Pay(player, m);
        RaiseHighestTo(player, player.GetCurrentBet());
        player.SetStagedBet(0);
        CheckAllPlayersMatchBet(player.GetCurrentBet());
        player.UpdateMoneyUI();
        player.SetHasPerformedAction(true);
        AuditPlayer(player);
        UpdateAction(Action.AllIn);
        player.ToggleActionText("All In");
    }

    /// <summary>
    /// Folds. A computer seat holding a pair or better calls instead, and a seat that owes nothing checks.
    /// </summary>
    public void Fold(PlayerCore player)
    {
        if (player.isAI && player.HoldsPairOrBetter())
        {
            Call(player);
            return;
        }
        if (player.GetAmountToCall() == 0)
        {
            Check(player);
            return;
        }
        player.SetFoldStatus(true);
        player.SetHasPerformedAction(true);
        player.SetStagedBet(0);
        player.HideHoleCards();
        player.DarkenImageColor(true);
        player.ToggleActionText("Fold");
    }

    // Moves chips from the seat into the pot: its money, round bet and hand total all change together.
    private static void Pay(PlayerCore player, int amount)
    {
        if (amount <= 0) return;
        player.DecreasePlayerMoney(amount);
        player.IncreaseCurrentBet(amount);
        player.SetHandTotal(player.GetHandTotal() + amount);
        Game?.AddToPot(amount);
    }

    private static void RaiseHighestTo(PlayerCore player, int bet)
    {
        if (bet <= Highest) return;
        Game?.SetCurrentHighestBet(bet);
        Game?.SetBigSpender(player);
    }
}
