using System.Globalization;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Logic;

/// <summary>
/// The HUD logic shared by the single-player and the networked table: the action buttons, the raise
/// section with its bet scroll bar, and the staged-bet text. The HUD only stages bets: it writes the
/// current player's staged amount and never what that seat has paid.
/// </summary>
public sealed class UIManagerBase : Behaviour
{
    public const string WordsChild = "Words";

    public CanvasGroup? LoadingScreen;
    public CanvasGroup? GameScreen;
    public CanvasGroup? ActionScreen;
    public CanvasGroup? RaiseScreen;

    public SceneObject? FoldButton;
    public SceneObject? CheckButton;
    public SceneObject? CallButton;
    public SceneObject? BetButton;
    public SceneObject? AllInButton;

    /// <summary>The raise controls as a whole.</summary>
    public SceneObject? RaiseSection;

    public SceneObject? HalfPotButton;
    public SceneObject? MinBetButton;
    public SceneObject? PotButton;

    /// <summary>Chooses the staged bet, from the smallest legal raise (0) to the most short of all in (1).</summary>
    public Scrollbar? betScrollbar;

    public Button? increaseButton;
    public Button? decreaseButton;

    /// <summary>The staged bet text.</summary>
    public Text? currentBetText;

    /// <summary>Scroll bar step of the plus and minus buttons.</summary>
    public float scrollStepSize = 0.05f;

    private bool listening;

    private static GameManager? Game => GameManager.Instance;

    private static PlayerCore? CurrentPlayer => Game?.currentPlayer is { IsAlive: true } p ? p : null;

    /// <summary>At table start: only the table view shows, and the scroll bar stages bets.</summary>
    public void InitiateUI()
    {
        SetCanvasGroup(LoadingScreen, 0);
        SetCanvasGroup(GameScreen, 1);
        SetCanvasGroup(ActionScreen, 0);
        if (betScrollbar != null && !listening)
        {
            betScrollbar.onValueChanged.AddListener(OnScrollbarValueChanged);
            listening = true;
        }
    }

    /// <summary>Fades a panel group; it takes and blocks input exactly while it shows.</summary>
    public void SetCanvasGroup(CanvasGroup? group, float alpha)
    {
        if (group == null) return;
        group.Alpha = alpha;
        group.Interactable = alpha > 0;
        group.BlocksRaycasts = alpha > 0;
    }

    /// <summary>
    /// Shows or hides every action button by what the seat may do now. The quick bets keep their
    /// places and are greyed out when they cannot be used, so the row never jumps about.
    /// </summary>
    public void PopulateButtons()
    {
        var e = ButtonEligibility.Instance;
        var range = RangeFor(CurrentPlayer);
        ShowButton(BetButton, (e?.BetButton_Eligible() ?? false) && range.CanRaise, "", 0);
        ShowButton(CallButton, (e?.CallButton_Eligible() ?? false) && !range.CallIsAllIn, "Call \n", range.ToCall);
        ShowButton(FoldButton, e?.FoldButton_Eligible() ?? false, "", 0);
        ShowButton(CheckButton, e?.CheckButton_Eligible() ?? false, "", 0);
        ShowButton(AllInButton, (e?.AllInButton_Eligible() ?? false) && range.CanGoAllIn(CurrentPlayer?.GetPlayerMoney() ?? 0), "", 0);
        ShowButton(RaiseSection, (e?.RaiseButton_Eligible() ?? false) && range.CanRaise, "", 0);
        EnableQuickBet(HalfPotButton, (e?.HalfPotButton_Eligible() ?? false) && range.Legal(GetPot() / 2) > 0);
        EnableQuickBet(MinBetButton, (e?.MinButton_Eligible() ?? false) && range.CanRaise);
        EnableQuickBet(PotButton, (e?.PotButton_Eligible() ?? false) && range.Legal(GetPot()) > 0);
    }

    /// <summary>
    /// Refreshes the staged-bet text, the call, bet and all-in buttons and the plus and minus buttons
    /// for the current player; runs at the start of a turn and after every scroll bar change. Each
    /// button says exactly what its press puts in front of the seat.
    /// </summary>
    public void UpdateUI()
    {
        var player = CurrentPlayer;
        if (player == null) return;
        int money = player.GetPlayerMoney();
        var range = RangeFor(player);
        int staged = player.GetStagedBet();
        // Nothing below a legal raise is ever left staged (an earlier street's or turn's amount included).
        if (staged != 0 && (staged < range.MinTo || staged > range.MaxTo))
        {
            staged = range.Legal(staged);
            player.SetStagedBet(staged);
        }
        SetText(currentBetText, string.Format(CultureInfo.InvariantCulture, "Bet: {0:N0}", staged));

        if (Words(CallButton) is { } callWords)
        {
            // Facing a bet the seat cannot cover, calling is going all in: the All In button does it.
            bool call = range.ToCall > 0 && !range.CallIsAllIn;
            CallButton!.SetActive(call);
            if (call) callWords.text = "Call \n" + range.ToCall.ToString(CultureInfo.InvariantCulture);
        }
        if (Words(AllInButton) is { } allInWords && money > 0)
            allInWords.text = "All In \n" + (player.GetCurrentBet() + money).ToString(CultureInfo.InvariantCulture);
        if (!range.CanRaise)
        {
            BetButton?.SetActive(false);
            RaiseSection?.SetActive(false);
        }
        else if (Words(BetButton) is { } betWords)
        {
            BetButton!.SetActive(staged != 0);
            if (staged != 0)
                betWords.text = (GetCurrentHighestBet() == 0 ? "Bet \n" : "Raise to \n") + staged.ToString(CultureInfo.InvariantCulture);
        }

        if (decreaseButton != null) decreaseButton.Interactable = staged > range.MinTo;
        if (increaseButton != null) increaseButton.Interactable = range.CanRaise && staged < range.MaxTo;
    }

    /// <summary>Listener of the scroll bar.</summary>
    public void OnScrollbarValueChanged(float value) => UpdateBetFromScrollbar(value);

    /// <summary>
    /// Stages a legal raise in whole big blinds: the smallest raise at the left end, the most the seat
    /// can raise to while keeping a chip at the right end.
    /// </summary>
    public void UpdateBetFromScrollbar(float scrollValue)
    {
        var player = CurrentPlayer;
        // The bar is the human's: resetting it as a computer seat's turn begins stages nothing for that seat.
        if (player == null || player.isAI) return;
        int bet = RangeFor(player).Staged(scrollValue);
        if (bet != player.GetStagedBet())
        {
            player.SetStagedBet(bet);
            UpdateUI();
        }
    }

    /// <summary>What the seat may stage and press now.</summary>
    public BetRange RangeFor(PlayerCore? player) => PlayerActions.RangeFor(player);

    private static void EnableQuickBet(SceneObject? button, bool usable)
    {
        if (button == null) return;
        button.SetActive(true);
        if (button.GetComponent<Button>() is { } b) b.Interactable = usable;
    }

    /// <summary>Back to the left end (staging the big blind if the bar moved), and the big blind as the text.</summary>
    public void ResetScrollBar()
    {
        if (betScrollbar != null) betScrollbar.Value = 0;
        SetText(currentBetText, GetBigBlind().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Stages a round bet for the current player, as typed or stepped from the keyboard, and moves the
    /// scroll bar to where that amount sits without staging through it.
    /// </summary>
    public void StageBet(int bet)
    {
        var player = CurrentPlayer;
        if (player == null || player.isAI) return;
        var range = RangeFor(player);
        bet = range.Legal(bet);
        if (bet == 0) return;
        if (betScrollbar != null && range.MaxTo > range.MinTo)
            betScrollbar.SetValueWithoutNotify((bet - range.MinTo) / (float)(range.MaxTo - range.MinTo));
        if (bet != player.GetStagedBet()) player.SetStagedBet(bet);
        UpdateUI();
    }

    /// <summary>Stages nothing for the current player.</summary>
    public void ClearStagedBet() => CurrentPlayer?.SetStagedBet(0);

    public void IncreaseBet()
    {
        if (betScrollbar != null) betScrollbar.Value = Math.Min(betScrollbar.Value + scrollStepSize, 1f);
    }

    public void DecreaseBet()
    {
        if (betScrollbar != null) betScrollbar.Value = Math.Max(betScrollbar.Value - scrollStepSize, 0f);
    }

    /// <summary>Shows the button exactly when <paramref name="show"/>; a positive value is written into its "Words" label after the prefix.</summary>
    public void ShowButton(SceneObject? button, bool show, string prefix, int value)
    {
        if (button == null) return;
        button.SetActive(show);
        if (value > 0 && Words(button) is { } words) words.text = prefix + value.ToString(CultureInfo.InvariantCulture);
    }

    public int GetBigBlind() => Game?.GetBigBlind() ?? 0;

    private static int GetCurrentHighestBet() => Game?.GetCurrentHighestBet() ?? 0;

    private static int GetPot() => Game?.GetPotAmount() ?? 0;

    private static int AmountToCall(PlayerCore? player) =>
        player == null ? GetCurrentHighestBet() : Math.Max(0, GetCurrentHighestBet() - player.GetCurrentBet());

    private static Text? Words(SceneObject? button) => button?.FindChild(WordsChild)?.GetComponent<Text>();

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
