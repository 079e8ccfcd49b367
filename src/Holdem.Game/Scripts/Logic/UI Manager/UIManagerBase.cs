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

    /// <summary>Chooses the staged bet, from the big blind (0) to the seat's money (1).</summary>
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

    /// <summary>Shows or hides every action button by what the seat may do now.</summary>
    public void PopulateButtons()
    {
        var e = ButtonEligibility.Instance;
        ShowButton(BetButton, e?.BetButton_Eligible() ?? false, "Bet \n", GetBigBlind());
        ShowButton(CallButton, e?.CallButton_Eligible() ?? false, "Call \n", AmountToCall(CurrentPlayer));
        ShowButton(FoldButton, e?.FoldButton_Eligible() ?? false, "", 0);
        ShowButton(CheckButton, e?.CheckButton_Eligible() ?? false, "", 0);
        ShowButton(AllInButton, e?.AllInButton_Eligible() ?? false, "", 0);
        ShowButton(RaiseSection, e?.RaiseButton_Eligible() ?? false, "", 0);
        ShowButton(HalfPotButton, e?.HalfPotButton_Eligible() ?? false, "", 0);
        ShowButton(MinBetButton, e?.MinButton_Eligible() ?? false, "", 0);
        ShowButton(PotButton, e?.PotButton_Eligible() ?? false, "", 0);
    }

    /// <summary>
    /// Refreshes the staged-bet text, the call and bet buttons and the plus and minus buttons for the
    /// current player; runs at the start of a turn and after every scroll bar change.
    /// </summary>
    public void UpdateUI()
    {
        var player = CurrentPlayer;
        if (player == null) return;
        int highest = GetCurrentHighestBet();
        int money = player.GetPlayerMoney();
        // The call is worth what the seat still owes, not the whole highest bet.
        int toCall = AmountToCall(player);
        SetText(currentBetText, string.Format(CultureInfo.InvariantCulture, "Bet: {0:N0}", player.GetStagedBet()));

        bool callIsAllIn = false;
        var callWords = Words(CallButton);
        if (callWords != null)
        {
            if (toCall != 0)
            {
                CallButton!.SetActive(true);
                if (toCall < money)
                {
                    callWords.text = "Call \n" + toCall.ToString(CultureInfo.InvariantCulture);
                }
                else
                {
                    callWords.text = "All In";
                    callIsAllIn = true;
                    BetButton?.SetActive(false);
                    RaiseSection?.SetActive(false);
                }
            }
            else
            {
                CallButton!.SetActive(false);
            }
        }

        var betWords = Words(BetButton);
        // Facing a bet the seat cannot cover, calling is going all in; there is nothing to raise.
        if (betWords != null && !callIsAllIn)
        {
            int staged = player.GetStagedBet();
            if (staged != 0)
            {
                BetButton!.SetActive(true);
                CallButton?.SetActive(false);
                if (staged < highest && highest < money)
                {
                    staged = highest;
                    player.SetStagedBet(staged);
                }
                betWords.text = "Bet \n" + staged.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                BetButton!.SetActive(false);
            }
        }

        int stagedNow = player.GetStagedBet();
        if (decreaseButton != null) decreaseButton.Interactable = GetBigBlind() < stagedNow;
        if (increaseButton != null) increaseButton.Interactable = stagedNow < money;
    }

    /// <summary>Listener of the scroll bar.</summary>
    public void OnScrollbarValueChanged(float value) => UpdateBetFromScrollbar(value);

    /// <summary>
    /// Stages a whole number of big blinds: the big blind at the left end up to the largest multiple
    /// of it not above the seat's money at the right end.
    /// </summary>
    public void UpdateBetFromScrollbar(float scrollValue)
    {
        var player = CurrentPlayer;
        // The bar is the human's: resetting it as a computer seat's turn begins stages nothing for that seat.
        if (player == null || player.isAI) return;
        int bet = StagedBetFor(scrollValue, player.GetPlayerMoney(), GetBigBlind());
        if (bet != player.GetStagedBet())
        {
            player.SetStagedBet(bet);
            UpdateUI();
        }
    }

    /// <summary>The bet the scroll bar at <paramref name="scrollValue"/> stages for a seat with this money.</summary>
    public static int StagedBetFor(float scrollValue, int money, int bigBlind)
    {
        float raw = Math.Clamp(scrollValue, 0f, 1f) * (money - bigBlind) + bigBlind;
        int rounded = (int)MathF.Round(raw, MidpointRounding.ToEven);
        return bigBlind > 0 ? bigBlind * (rounded / bigBlind) : rounded;
    }

    /// <summary>Back to the left end (staging the big blind if the bar moved), and the big blind as the text.</summary>
    public void ResetScrollBar()
    {
        if (betScrollbar != null) betScrollbar.Value = 0;
        SetText(currentBetText, GetBigBlind().ToString(CultureInfo.InvariantCulture));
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

    private static int AmountToCall(PlayerCore? player) =>
        player == null ? GetCurrentHighestBet() : Math.Max(0, GetCurrentHighestBet() - player.GetCurrentBet());

    private static Text? Words(SceneObject? button) => button?.FindChild(WordsChild)?.GetComponent<Text>();

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
