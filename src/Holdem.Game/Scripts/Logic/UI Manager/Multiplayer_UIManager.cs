using Holdem.Engine;

namespace Holdem.Game.Logic;

/// <summary>
/// The networked front of the table HUD: the host opens and closes the action buttons, and only the
/// device that owns the seat whose turn it is shows them (never for a folded seat).
/// </summary>
public sealed class Multiplayer_UIManager : NetworkedActionScreen
{
    private static readonly SceneSingleton<Multiplayer_UIManager> instance = new();

    public static Multiplayer_UIManager? Instance => instance.Current;

    /// <summary>The shared HUD logic; the one on the same object when the scene sets none.</summary>
    public UIManagerBase? BaseLogic;

    protected override void Awake()
    {
        BaseLogic ??= GetComponent<UIManagerBase>();
        instance.Claim(this);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
        base.OnDestroy();
    }

    protected override void Start()
    {
        BaseLogic?.InitiateUI();
        SetInitialBet();
    }

    /// <summary>On the device that owns the acting seat: shows (for a seat still in the hand) or hides the action and raise panels.</summary>
    protected override void ShowActionScreen(bool status)
    {
        if (BaseLogic == null) return;
        if (ButtonEligibility.Instance?.VerifyOwner() != true) return;
        if (status) status = GameManager.Instance?.currentPlayer is { } p && !p.GetFoldStatus();
        BaseLogic.ResetScrollBar();
        // A turn opens with nothing staged, so the call button shows whenever a bet is faced.
        if (status) BaseLogic.ClearStagedBet();
        BaseLogic.SetCanvasGroup(BaseLogic.ActionScreen, status ? 1 : 0);
        BaseLogic.SetCanvasGroup(BaseLogic.RaiseScreen, status ? 1 : 0);
        BaseLogic.PopulateButtons();
        if (status) BaseLogic.UpdateUI();
    }

    private void SetInitialBet()
    {
        if (BaseLogic?.betScrollbar == null) return;
        BaseLogic.betScrollbar.Value = 0;
        BaseLogic.UpdateBetFromScrollbar(0);
    }
}
