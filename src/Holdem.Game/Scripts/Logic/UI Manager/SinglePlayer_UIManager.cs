using Holdem.Engine;
using Holdem.Engine.Scenes;

namespace Holdem.Game.Logic;

/// <summary>The single-player front of the HUD: opens and closes the action screen when the engine asks.</summary>
public sealed class SinglePlayer_UIManager : Behaviour
{
    private static readonly SceneSingleton<SinglePlayer_UIManager> instance = new();

    public static SinglePlayer_UIManager? Instance => instance.Current;

    /// <summary>The shared HUD logic; the one on the same object when the scene sets none.</summary>
    public UIManagerBase? BaseLogic;

    protected override void Awake()
    {
        BaseLogic ??= GetComponent<UIManagerBase>();
        instance.Claim(this);
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    protected override void Start()
    {
        BaseLogic?.InitiateUI();
        SetInitialBet();
    }

    /// <summary>Opens the action screen at the start of the human's turn and closes it at its end.</summary>
    public void ToggleActionScreen(bool status)
    {
        if (BaseLogic == null) return;
        BaseLogic.ResetScrollBar();
        // A turn opens with nothing staged, so the call button shows whenever a bet is faced; moving
        // the bar back to its left end from an earlier turn must not leave a bet waiting there.
        if (status) BaseLogic.ClearStagedBet();
        BaseLogic.SetCanvasGroup(BaseLogic.ActionScreen, status ? 1 : 0);
        BaseLogic.SetCanvasGroup(BaseLogic.RaiseScreen, 1);
        BaseLogic.PopulateButtons();
    }

    private void SetInitialBet()
    {
        if (BaseLogic?.betScrollbar == null) return;
        BaseLogic.betScrollbar.Value = 0;
        BaseLogic.UpdateBetFromScrollbar(0);
    }
}
