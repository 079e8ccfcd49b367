using System.Collections;
using System.Globalization;
using Holdem.Engine.Routines;

namespace Holdem.Game.Logic;

/// <summary>
/// The end of a hand: cards face up, the board played out when forced, pots paid by the best
/// hands, the result announced, seats taken out of the hand or off the table, and the next hand
/// or the end of the table.
/// </summary>
public partial class BaseGameMode
{
    public const float WaitBeforeForcedShowdown = 1.0f;
    public const string HumanLostText = TableTexts.HumanLost;

    /// <summary>The table's final result text once decided (also shown by the Spin &amp; Go mode), or null.</summary>
    public string? TableResult { get; private set; }

    /// <summary>The player holding every chip once the table is decided, or null.</summary>
    public PlayerCore? TableWinner { get; private set; }

    /// <summary>Raised after each showdown's payout, with the chips each seat received.</summary>
    public event Action<BaseGameMode, IReadOnlyDictionary<PlayerCore, int>>? HandSettled;

    /// <summary>Raised when the rest of the hand is to be played out without betting.</summary>
    public event Action<BaseGameMode>? ShowdownForced;

    /// <summary>Raised once when the table is decided.</summary>
    public event Action<BaseGameMode>? TableDecided;

    /// <summary>Turns the cards face up and plays the hand out without further betting.</summary>
    public void ForceShowdown()
    {
        ShowCards();
        if (ShowDownActive) return;
        ShowDownActive = true;
        ShowdownForced?.Invoke(this);
        StartCoroutine(ForceShowdownRoutine());
    }

    private IEnumerator ForceShowdownRoutine()
    {
        while (true)
        {
            if (currentPhase == GamePhase.River)
            {
                yield return new WaitForSeconds(Paced(WaitBeforeForcedShowdown));
                DetermineWinner();
                yield break;
            }
            if (isDealingCards)
            {
                yield return null;
                continue;
            }
            yield return StartCoroutine(StartNextPhase());
        }
    }

    /// <summary>The showdown, once per hand, when the board is complete.</summary>
    public void DetermineWinner()
    {
        if (CommunityCardCount != 5 || isWinnerDetermined) return;
        isWinnerDetermined = true;
        DetermineWinnerForMainPot(PotAmount, ActivePlayers);
    }

    /// <summary>
    /// Ranks the unfolded seats and pays the pot by what each seat put in: the main pot and any
    /// side pots go to the best hands that reached them, odd chips included.
    /// </summary>
    public void DetermineWinnerForMainPot(int potAmount, List<PlayerCore> eligiblePlayers)
    {
        var contenders = eligiblePlayers.Where(p => !p.GetFoldStatus()).ToList();
        if (contenders.Count == 0) return;

        var scores = new Dictionary<PlayerCore, float>();
        foreach (var c in contenders)
        {
            var (name, score) = RecordShowdownHand(c);
            scores[c] = score;
            c.winningBillboard?.SetActive(true);
        }

        var received = Table.Settle(CompareShowdownHands);
        var firstContested = Table.LastPots.FirstOrDefault(p => !p.Returned) ?? Table.LastPots.FirstOrDefault();
        var winners = firstContested == null ? new List<PlayerCore> { contenders[0] } : firstContested.Winners.ToList();

        HandSettled?.Invoke(this, received);
        ShowWinners(winners, scores);

        if (WasHumanKnockedOut(AllPlayers) || IsUltimateWinner(AllPlayers))
            DecideTable();
        else
            PromoteWinners(winners);
    }

    /// <summary>
    /// Everyone else folded: the last seat in the hand takes the pot as it stands, without the rest of
    /// the board and without showing its cards, and the table goes on as after any payout.
    /// </summary>
    public void WinUncontested()
    {
        if (isWinnerDetermined || ActivePlayers.Count != 1) return;
        isWinnerDetermined = true;
        var winner = ActivePlayers[0];
        // Nobody is left to compare hands with: every chip in the pot is the last seat's.
        var received = Table.Settle(static (_, _) => 0);
        HandSettled?.Invoke(this, received);
        if (WinnerCardUI != null) WinnerCardUI.text = winner.GetPlayerName() + TableTexts.WinnerSuffix;

        if (WasHumanKnockedOut(AllPlayers) || IsUltimateWinner(AllPlayers))
            DecideTable();
        else
            PromoteWinners(new List<PlayerCore> { winner });
    }

    /// <summary>The rank sum of the cards, as a float: kept for the score shown at the showdown.</summary>
    public static float CalculateHandWeight(IEnumerable<int> rankValues) => rankValues.Sum();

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
        {
            var names = TableTexts.TiePrefix + string.Concat(winners.Select(w => w.GetPlayerName() + ", "));
            WinnerCardUI.text += names.TrimEnd(',', ' ') + "!";
        }
    }

    /// <summary>True when a human seat has no chips left.</summary>
    public bool WasHumanKnockedOut(List<PlayerCore> allPlayers) =>
        allPlayers.Any(p => !p.isAI && p.GetPlayerMoney() == 0);

    /// <summary>True when exactly one player has chips.</summary>
    public bool IsUltimateWinner(List<PlayerCore> players) =>
        players.Count(p => p.GetPlayerMoney() > 0) == 1;

    /// <summary>
    /// Starts the next hand. The losers left without chips stay at the table, their shown hands in
    /// view, for the wait between hands; they leave it before the next deal, with every seat that
    /// cannot cover the big blind.
    /// </summary>
    public void PromoteWinners(List<PlayerCore> winners)
    {
        BrokePlayers.Clear();
        StartCoroutine(WaitAndStartNextHand());
    }

    /// <summary>
    /// The table is decided: the human knocked out ("You Lost!"), or one player holding every chip.
    /// </summary>
    protected void DecideTable()
    {
        if (TableResult != null) return;
        if (WasHumanKnockedOut(AllPlayers))
        {
            TableResult = HumanLostText;
            AnnounceResult(HumanLostText);
        }
        else
        {
            var holders = AllPlayers.Where(p => p.GetPlayerMoney() > 0).ToList();
            TableWinner = holders.Count == 1 ? holders[0] : AllPlayers.FirstOrDefault();
            TableResult = TableWinner is { isAI: false } ? TableTexts.HumanWon : TableTexts.ComputerWon;
            if (TableWinner != null) AwardWinner(TableWinner);
        }
        TableDecided?.Invoke(this);
    }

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

    public void MadeBroke(PlayerCore? player)
    {
        if (player != null) BrokePlayers.Add(player);
    }

    /// <summary>A fold: the player leaves the hand.</summary>
    public void EliminatePlayer(PlayerCore player)
    {
        int r = ActivePlayers.IndexOf(player);
        ActivePlayers.Remove(player);
        PlayedPlayers.Remove(player);
        if (!FoldedPlayers.Contains(player)) FoldedPlayers.Add(player);
        ReEvaluatePlayerPositions(r);
    }

    /// <summary>A seat leaves the table.</summary>
    public void RemovePlayer(PlayerCore player)
    {
        int r = ActivePlayers.IndexOf(player);
        Table.RemoveSeat(player);
        ReEvaluatePlayerPositions(r);
        player.SceneObject.Destroy();
    }

    /// <summary>
    /// After a seat has left the hand or the table: the roles belong to their seats for the whole
    /// hand, so nothing moves; the flags and the button are put back as they were.
    /// </summary>
    public void ReEvaluatePlayerPositions(int removedPlayerIndex) => ReAssignRoles();

    public void ProceedToReIncarnet(List<PlayerCore> players)
    {
        for (int i = 0; i < players.Count; i++)
        {
            players[i].ReIncarnet();
            players[i].winningBillboard?.SetActive(false);
        }
    }
}
