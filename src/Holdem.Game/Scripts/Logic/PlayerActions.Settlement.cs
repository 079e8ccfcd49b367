namespace Holdem.Game.Logic;

public sealed partial class PlayerActions
{
    /// <summary>
    /// Ends the hand early when only one seat is left unfolded, or when the rest of the board must be
    /// dealt without betting: two or more seats in the hand, at most one with chips, and that one on
    /// the highest bet. A seat without chips does not end the hand while another still owes.
    /// </summary>
    public void CheckForShowdown()
    {
        var game = Game;
        var table = game?.Table;
        if (game == null || table == null) return;
        int unfolded = game.GetActivePlayers().Count(p => !p.GetFoldStatus());
        if (unfolded == 1 || table.RunOut) game.ForceShowDown();
    }

    /// <summary>Reports a seat left with no chips after a bet or raise.</summary>
    private static void AuditPlayer(PlayerCore player)
    {
        if (player.GetPlayerMoney() == 0) Game?.PlayerBroke(player);
    }
}
