using System.Globalization;
using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>
/// The end of a hand as the flow plays it (cards face up, the board played out when forced, pots
/// paid by the best hands, the next hand or the end of the table) and as the engine shows it: the
/// shares of the scores, the winner announcement and the table's result.
/// </summary>
public partial class BaseGameMode
{
    public const float WaitBeforeForcedShowdown = HandFlow<PlayerCore>.WaitBeforeForcedShowdown;
    public const string HumanLostText = TableTexts.HumanLost;

    /// <summary>The table's final result text once decided (also shown by the Spin &amp; Go mode), or null.</summary>
    public string? TableResult => Flow.TableResult;

    /// <summary>The player holding every chip once the table is decided, or null.</summary>
    public PlayerCore? TableWinner => Flow.TableWinner;

    /// <summary>Raised after each showdown's payout, with the chips each seat received.</summary>
    public event Action<BaseGameMode, IReadOnlyDictionary<PlayerCore, int>>? HandSettled;

    /// <summary>Raised when the rest of the hand is to be played out without betting.</summary>
    public event Action<BaseGameMode>? ShowdownForced;

    /// <summary>Raised once when the table is decided.</summary>
    public event Action<BaseGameMode>? TableDecided;

    /// <summary>Turns the cards face up and plays the hand out without further betting.</summary>
    public void ForceShowdown() => Flow.ForceShowdown();

    /// <summary>The showdown, once per hand, when the board is complete.</summary>
    public void DetermineWinner() => Flow.DetermineWinner();

    /// <summary>Ranks the unfolded seats and pays the main pot and any side pots to the best hands that reached them.</summary>
    public void DetermineWinnerForMainPot(int potAmount, List<PlayerCore> eligiblePlayers) => Flow.SettleShowdown(eligiblePlayers);

    /// <summary>Everyone else folded: the last seat in the hand takes the pot as it stands.</summary>
    public void WinUncontested() => Flow.WinUncontested();

    /// <summary>The rank sum of the cards, as a float: kept for the score shown at the showdown.</summary>
    public static float CalculateHandWeight(IEnumerable<int> rankValues) => HandFlow<PlayerCore>.CalculateHandWeight(rankValues);

    /// <summary>Shows the cards, each contender's share of the scores and the winner announcement.</summary>
    public void ShowWinners(List<PlayerCore> winners, Dictionary<PlayerCore, float> playerScores)
    {
        ShowCards();
        float total = 0f;
        foreach (var (player, score) in playerScores)
            if (!FoldedPlayers.Contains(player)) total += score;
        foreach (var player in ActivePlayers)
        {
            if (player.winningUI != null && playerScores.TryGetValue(player, out var score) && total > 0f)
                player.winningUI.text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(score / total * 100f));
            if (winners.Count == 1 && winners[0] == player && WinnerCardUI != null)
                WinnerCardUI.text = player.GetPlayerName() + TableTexts.WinnerSuffix;
        }
        if (winners.Count >= 2 && WinnerCardUI != null)
            WinnerCardUI.text += TableTexts.Tie(winners.Select(w => w.GetPlayerName()));
    }

    /// <summary>True when a human seat has no chips left.</summary>
    public bool WasHumanKnockedOut(List<PlayerCore> allPlayers) =>
        allPlayers.Any(p => !p.isAI && p.GetPlayerMoney() == 0);

    /// <summary>True when exactly one player has chips.</summary>
    public bool IsUltimateWinner(List<PlayerCore> players) =>
        players.Count(p => p.GetPlayerMoney() > 0) == 1;

    /// <summary>Starts the next hand after the wait between hands.</summary>
    public void PromoteWinners(List<PlayerCore> winners) => Flow.StartNextHand();

    /// <summary>The table is decided: the human knocked out ("You Lost!"), or one player holding every chip.</summary>
    protected void DecideTable() => Flow.DecideTable();

    /// <summary>Shows the result of a table the human has lost; the Spin &amp; Go mode shows it on its own label.</summary>
    protected virtual void AnnounceResult(string text)
    {
        if (WinnerCardUI != null && string.IsNullOrEmpty(WinnerCardUI.text)) WinnerCardUI.text = text;
    }

    /// <summary>Hands the table's winner on; the Spin &amp; Go mode pays the prize and shows the result.</summary>
    protected virtual void AwardWinner(PlayerCore winner)
    {
        if (WinnerCardUI != null) WinnerCardUI.text = winner.GetPlayerName() + TableTexts.WinnerSuffix;
    }

    public void MadeBroke(PlayerCore? player) => Flow.MadeBroke(player);

    /// <summary>A fold: the player leaves the hand.</summary>
    public void EliminatePlayer(PlayerCore player) => Flow.EliminateSeat(player);

    /// <summary>A seat leaves the table.</summary>
    public void RemovePlayer(PlayerCore player) => Flow.RemoveSeat(player);

    /// <summary>
    /// After a seat has left the hand or the table: the roles belong to their seats for the whole
    /// hand, so nothing moves; the flags and the button are put back as they were.
    /// </summary>
    public void ReEvaluatePlayerPositions(int removedPlayerIndex) => ReAssignRoles();

    public void ProceedToReIncarnet(List<PlayerCore> players) => Flow.ReadySeatsForNextHand(players);
}
