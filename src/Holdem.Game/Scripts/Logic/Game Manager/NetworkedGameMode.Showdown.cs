using System.Collections;
using System.Globalization;
using Holdem.Networking;
using Holdem.Networking.Serialization;
using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>
/// The end of a networked hand: the forced showdown, the contenders' cards shown on every device,
/// the pot paid by the best hands (main pot and side pots by what each seat put in, odd chips to
/// the first winners after the dealer up the seat list), the result announced everywhere, broke
/// seats taken off the host's table, and the table's final winner.
/// </summary>
public partial class NetworkedGameMode
{
    public const float WaitBeforeForcedShowdown = 1.0f;

    /// <summary>Turns the contenders' cards face up everywhere and plays the board out without further betting.</summary>
    public void ForceShowdownServerRpc()
    {
        if (!HostRuns(TableCallIds.ForceShowdownServerRpc)) return;
        Flow.ForceShowdown();
    }

    public IEnumerator ForceShowdownRoutine() => Flow.ForceShowdownRoutine();

    /// <summary>
    /// The hole cards of the contenders, read from the host's deal, in the order they show. A hand
    /// won without a showdown (one seat left) is shown to nobody: its cards go to no device.
    /// </summary>
    private List<ShownHand> ContendersHands()
    {
        var contenders = GetActivePlayers().Where(s => !s.GetFoldStatus() && s.hand.Count > 0).ToList();
        if (contenders.Count < 2) return new List<ShownHand>();
        var order = Table.ShowContenders().Where(contenders.Contains).ToList();
        order.AddRange(contenders.Where(s => !order.Contains(s)));
        return order.Select(s => new ShownHand(RefOf(s), s.hand.Select(c => new CardData(c.Suit, c.Rank)).ToArray())).ToList();
    }

    /// <summary>
    /// On every device: the contenders' hole cards, carried by this call (the only time another seat's
    /// cards reach a device), are put face up on their seats.
    /// </summary>
    public void ShowCardsClientRpc(IReadOnlyList<ShownHand> hands)
    {
        if (!AllRun(new ShowCardsCall(hands))) return;
        foreach (var shown in hands)
        {
            var seat = Resolve(shown.Seat);
            if (seat == null || seat.GetFoldStatus()) continue;
            if (seat.hand.Count == 0)
            {
                seat.DestroyCards();
                foreach (var data in shown.Cards)
                    if (CardDatabase.GetCard(data) is { } card) seat.ReceiveCard(card, showCardBack: false);
            }
        }
        // Only the seats shown turn their cards over: an uncontested winner's stay face down.
        foreach (var shown in hands)
            if (Resolve(shown.Seat) is { } seat && !seat.GetFoldStatus()) seat.ShowHoleCards();
    }

    /// <summary>The showdown, once a hand, when the board is complete.</summary>
    public void DetermineWinnerServerRpc()
    {
        if (!HostRuns(TableCallIds.DetermineWinnerServerRpc)) return;
        Flow.DetermineWinner();
    }

    /// <summary>Ranks the seats still in the hand and pays the pot by what each seat put in.</summary>
    public void DetermineWinnerForPot(int potAmount, List<PlayerCore> eligiblePlayers) => Flow.SettleShowdown(eligiblePlayers);

    /// <summary>The rank sum of the cards: kept for the score shown at the showdown.</summary>
    public static float CalculateHandWeight(List<Card> hand) => HandFlow<PlayerCore>.CalculateHandWeight(hand.Select(c => c.Value));

    /// <summary>Every device sees each contender's share of the scores and the result.</summary>
    public void ShowWinners(List<PlayerCore> winners, Dictionary<PlayerCore, float> playerScores)
    {
        ShowCardsClientRpc(ContendersHands());
        float total = playerScores.Values.Sum();
        foreach (var seat in GetActivePlayers())
        {
            if (total > 0f && playerScores.TryGetValue(seat, out var score))
                seat.GetComponent<NetworkPlayer>()?.ShowWinPercentageClientRpc((int)(score / total * 100f));
            if (winners.Count == 1 && winners[0] == seat) AnnounceWinnersClientRpc(seat.GetPlayerName() + TableTexts.WinnerSuffix);
        }
        if (winners.Count >= 2) AnnounceWinnersClientRpc(TableTexts.Tie(winners.Select(w => w.GetPlayerName())));
    }

    /// <summary>True when exactly one seat of the list has chips.</summary>
    public bool IsUltimateWinner(List<PlayerCore> players) => players.Count(p => p.IsAlive && p.GetPlayerMoney() > 0) == 1;

    public void MadeBroke(PlayerCore? player) => Flow.MadeBroke(player);

    /// <summary>The broke losers leave the host's table; the next hand follows while two or more seats remain.</summary>
    /// <remarks>
    /// A seat is noted as broke when a bet leaves it without chips (an all in), but the hand's end
    /// may give it chips again: an uncalled part of its bet, or a side pot it won while losing the
    /// main one. Only a seat still without chips leaves.
    /// </remarks>
    public void PromoteWinners(List<PlayerCore> winners) => Flow.PromoteWinners(winners);

    /// <summary>
    /// The seat leaves the host's table: the table's rules no longer deal it in. Its seat and its
    /// place in the seat list stay on every device; a role it holds stays with it until the hand ends.
    /// </summary>
    public void RemovePlayer(PlayerCore? player)
    {
        if (player == null || !Table.Seats.Contains(player)) return;
        Flow.RemoveSeat(player);
    }

    private bool tableDecided;

    /// <summary>The table has its final winner: announced everywhere, and its prize asked for once.</summary>
    private void DecideTable(PlayerCore winner)
    {
        if (tableDecided) return;
        tableDecided = true;
        AwardFinalWinnerClientRpc(RefOf(winner));
        TableDecided?.Invoke(this, winner);
        ProcessUltimateWinnerAsync(RefOf(winner));
    }

    /// <summary>Every device announces the table's final winner and shows the close button.</summary>
    public void AwardFinalWinnerClientRpc(NetworkObjectReference winnerObject)
    {
        if (!AllRun(new AwardFinalWinnerCall(winnerObject))) return;
        var winner = Resolve(winnerObject);
        if (winner == null) return;
        FinalWinner = winner;
        DrawFinalWinner(winner.GetPlayerName() + TableTexts.WinnerSuffix + LocalResultWords(winner));
    }

    /// <summary>What the table's end means for this device's player, in UGX: nothing for a device without a seat or a table without money.</summary>
    private string LocalResultWords(PlayerCore winner)
    {
        var local = NetworkManager.LocalClientId;
        bool seated = AllPlayers.Any(p => p != null && p.GetComponent<NetworkObject>()?.OwnerClientId == local);
        bool won = winner.GetComponent<NetworkObject>()?.OwnerClientId == local;
        // The device knows its own stake from its buy-in; a table the server deals replicates no pool of its own.
        int stake = DataManager.Instance?.BuyInPrice ?? 0;
        float prize = rewardMoney.Value > 0 ? GetRewardMoney() : stake * AllPlayers.Count * WinnerShare;
        // A table this device hosts moves no money (the server deals every table with a stake).
        bool free = IsPracticeTable || IsHost && Runtime.Services.TryGet<Multiplayer.ITablePayout>() is null;
        return ResultWords(free, seated, won, prize, stake);
    }

    /// <summary>"You won UGX 3,800" or "You lost your stake of UGX 1,000"; empty for a table without money or a device without a seat.</summary>
    public static string ResultWords(bool practice, bool seated, bool won, float prize, int stake)
    {
        if (practice || !seated || stake <= 0) return "";
        return won ? "You won " + Bank.MoneyText.WithCurrency(prize) : "You lost your stake of " + Bank.MoneyText.WithCurrency(stake);
    }

    private static string Amount(float value) => value.ToString("N0", CultureInfo.InvariantCulture);
}
