namespace Holdem.Game.Logic;

public sealed partial class PlayerActions
{
    /// <summary>
    /// Ends the hand early when only one seat is left unfolded, or when some seat has no chips
    /// and every seat is on the highest bet (nothing more can be wagered against it).
    /// </summary>
    public void CheckForShowdown()
    {
        var game = Game;
        if (game == null) return;
        var active = game.GetActivePlayers();
        int highest = Highest;
        int n = 0;
        bool anyBroke = false, allMatched = true;
        foreach (var p in active)
        {
            if (!p.GetFoldStatus()) n++;
            if (p.GetPlayerMoney() == 0) anyBroke = true;
            if (p.GetCurrentBet() != highest) allMatched = false;
        }
        if (n == 1 || (anyBroke && allMatched)) game.ForceShowDown();
    }

    /// <summary>Reports a seat left with no chips after a bet or raise.</summary>
    private static void AuditPlayer(PlayerCore player)
    {
        if (player.GetPlayerMoney() == 0) Game?.PlayerBroke(player);
    }

    /// <summary>
    /// Settles the seats that have acted this round against a new round bet: a seat above it gets
    /// the excess back from the pot. The highest bet is then the largest round bet of the seats in
    /// the hand, and every seat that acted, still has chips and is below it must act again.
    /// </summary>
    private static void CheckAllPlayersMatchBet(int target)
    {
        var game = Game;
        if (game == null) return;
        foreach (var seat in game.GetPlayedPlayers())
        {
            int bet = seat.GetCurrentBet();
            if (bet <= target) continue;
            int excess = bet - target;
            game.ReduceFromPot(excess);
            seat.IncreasePlayerMoney(excess);
            seat.DecreaseCurrentBet(excess);
            seat.SetHandTotal(seat.GetHandTotal() - excess);
            seat.UpdateMoneyUI();
        }
        int largest = 0;
        foreach (var seat in game.GetActivePlayers()) largest = Math.Max(largest, seat.GetCurrentBet());
        game.SetCurrentHighestBet(largest);
        var behind = game.GetPlayedPlayers().Where(s => s.GetCurrentBet() < largest && s.GetPlayerMoney() > 0).ToList();
        foreach (var seat in behind) game.UpdatePlayedPlayers(seat);
    }
}
