using System.Collections;
using System.Globalization;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Randomness;
using Holdem.Engine.Routines;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.SlotMachines;

namespace Holdem.Game.Logic;

/// <summary>
/// The Spin &amp; Go table: the prize is drawn between 3 and 7 buy-ins when the table opens and shown
/// on the reel; four seconds later the players are seated and the first hand is dealt; the table is
/// played until the human is knocked out or one player holds every chip.
/// </summary>
public sealed class SpinAndGo : BaseGameMode
{
    public const string LobbyScene = Holdem.Game.Scenes.GameScenes.Lobby;
    public const float ReelSeconds = 4f;
    public const float MinPrizeFactor = 3f;
    public const float MaxPrizeFactor = 7f;
    public const string WinText = TableTexts.HumanWon;
    public const string ComputerWonText = TableTexts.ComputerWon;

    private static readonly SceneSingleton<SpinAndGo> instance = new();

    /// <summary>The first Spin &amp; Go table of the current runtime that is still alive.</summary>
    public static SpinAndGo? Instance => instance.Current;

    /// <summary>The result announcement.</summary>
    public Text? rewardText;

    /// <summary>The prize in plain words once the table ends.</summary>
    public Text? prizeWordsUI;

    /// <summary>The table's speed, as the player chose it in the lobby.</summary>
    public Text? speedUI;

    /// <summary>The price paid for this table.</summary>
    public int buyInPrice;

    /// <summary>Leads back to the lobby once the table is decided.</summary>
    public Button? Restart_SpinAndGo;

    /// <summary>The table's prize reel.</summary>
    public SlotMachine? slotMachine;

    /// <summary>The panel that holds the result and the restart button; shown with them.</summary>
    public SceneObject? resultPanel;

    /// <summary>The plain notice that computer opponents may be dealt premium hands; shown only when that is on.</summary>
    public SceneObject? favoredDealingNotice;

    /// <summary>The notice that no money moves at this table; shown only at a practice table.</summary>
    public SceneObject? practiceNotice;

    protected override void Awake()
    {
        instance.Claim(this);
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    /// <summary>Opens the table: draws the prize, turns the reel, then seats the players and deals.</summary>
    public override void Initialize(GameManager gameManager)
    {
        var data = DataManager.Instance;
        if (data == null)
        {
            // Nobody chose a game: there is no buy-in to play for.
            SceneManager.LoadScene(LobbyScene);
            return;
        }
        base.Initialize(gameManager);
        if (Restart_SpinAndGo != null)
        {
            Restart_SpinAndGo.onClick.RemoveAllListeners();
            Restart_SpinAndGo.onClick.AddListener(GotoLobby);
            Restart_SpinAndGo.SceneObject.SetActive(false);
        }
        resultPanel?.SetActive(false);
        // The button has no seat to sit by until the players are seated.
        dealerButton?.SetActive(false);
        favoredDealingNotice?.SetActive(FavoredDealingEnabled);
        practiceNotice?.SetActive(data.practice);
        if (speedUI != null) speedUI.text = TablePace.Caption(Speed);
        buyInPrice = data.BuyInPrice;
        // A paid table plays for the prize the backend drew with the buy-in.
        RewardAmount = data.drawnPrize ?? DrawPrize(buyInPrice);
        StartCoroutine(RollRewardAnimation());
    }

    /// <summary>A prize uniformly between 3 and 7 buy-ins, both ends included, without its fraction.</summary>
    public static int DrawPrize(int buyIn) =>
        (int)SharedRandom.Range(MinPrizeFactor * buyIn, MaxPrizeFactor * buyIn);

    /// <summary>Shows the prize on the reel, then seats the players and deals the first hand.</summary>
    public IEnumerator RollRewardAnimation()
    {
        if (rewardText != null) rewardText.text = "";
        slotMachine?.SpinWheel(RewardAmount);
        yield return new WaitForSeconds(ReelSeconds);
        SpawnPlayers();
        // A paid table's computer seats are experts; a practice table plays the level it was opened with.
        var level = DataManager.Instance is { practice: true } data ? data.computerLevel : PlayerCore.AIDifficulty.Expert;
        foreach (var seat in AllPlayers) if (seat.isAI) seat.aiDifficulty = level;
        dealerButton?.SetActive(true);
        DealHoleCards();
    }

    protected override void AnnounceResult(string text)
    {
        AnnounceSpinAndGoResults(text);
        ShowPrizeWords(humanWon: false);
    }

    /// <summary>Where the credit of a won prize stands.</summary>
    public enum PrizeCredit
    {
        /// <summary>The credit is sent and the server has not answered yet.</summary>
        Pending,

        /// <summary>The server confirmed the credit.</summary>
        Credited,

        /// <summary>The server refused the credit, could not be reached, or no wallet was connected.</summary>
        Failed,
    }

    /// <summary>What the table's end means for the player's money, in plain words.</summary>
    public static string PrizeWords(bool humanWon, bool practice, float prize, PrizeCredit credit = PrizeCredit.Credited)
    {
        string amount = Holdem.Game.Bank.MoneyText.WithCurrency(prize);
        if (practice) return humanWon ? "You won the table. This practice table moves no money." : "This practice table moves no money.";
        if (!humanWon) return $"The prize of {amount} stays with the table.";
        return credit switch
        {
            PrizeCredit.Pending => $"You won {amount}. Crediting it to your balance…",
            PrizeCredit.Credited => $"You won {amount}, credited to your balance.",
            _ => $"You won {amount}, but the server did not confirm the credit: it is not in your balance.",
        };
    }

    private void ShowPrizeWords(bool humanWon, PrizeCredit credit = PrizeCredit.Credited)
    {
        // The answer to a credit may come after the player has left the table.
        if (prizeWordsUI is not { SceneObject.IsAlive: true }) return;
        bool practice = DataManager.Instance is not { practice: false };
        prizeWordsUI.text = PrizeWords(humanWon, practice, gameManager?.GetRewardMoney() ?? RewardAmount, credit);
    }

    protected override void AwardWinner(PlayerCore winner) => AwardSpinAndGoWinner(winner);

    /// <summary>The table is won: the human is paid the prize; either way the result and the winner are shown.</summary>
    public void AwardSpinAndGoWinner(PlayerCore winner)
    {
        AnnounceSpinAndGoResults(winner.isAI ? ComputerWonText : WinText);
        // Until the server confirms the credit the prize is said to be on its way.
        ShowPrizeWords(!winner.isAI, PrizeCredit.Pending);
        if (!winner.isAI) CreditPrize(gameManager?.GetRewardMoney() ?? RewardAmount);
        if (WinnerCardUI != null) WinnerCardUI.text = winner.GetPlayerName() + TableTexts.WinnerSuffix;
    }

    /// <summary>Shows the result and the way back to the lobby.</summary>
    public void AnnounceSpinAndGoResults(string announcement)
    {
        if (rewardText != null) rewardText.text = announcement;
        resultPanel?.SetActive(true);
        Restart_SpinAndGo?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The one place the human winner's prize is credited. A practice table moves no money; without
    /// a wallet component the credit is logged and the table goes on. The prize is called credited
    /// only once the server has confirmed it.
    /// </summary>
    private void CreditPrize(float amount)
    {
        string text = amount.ToString("N0", CultureInfo.InvariantCulture);
        if (DataManager.Instance is { practice: true })
        {
            Log.Info($"Practice table: the prize of {text} UGX is not credited.");
            return;
        }
        var wallet = Holdem.Game.Bank.MoneyTransactionsManager.Instance;
        var account = Holdem.Game.Multiplayer.Auth.AuthManager.Instance;
        if (wallet == null || account == null)
        {
            Log.Warning($"No wallet is connected: the prize of {text} UGX could not be credited.");
            ShowPrizeWords(humanWon: true, PrizeCredit.Failed);
            return;
        }
        ShowPrizeWords(humanWon: true, PrizeCredit.Pending);
        // The wallet lives across scenes, so the credit goes through even if the player leaves the table at once.
        wallet.StartCoroutine(wallet.RewardRoutine(account.authenticatedUserID, amount,
            confirmed => ShowPrizeWords(humanWon: true, confirmed ? PrizeCredit.Credited : PrizeCredit.Failed)));
    }
}
