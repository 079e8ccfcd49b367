using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Logic;

/// <summary>
/// Boxes the player ticks before their turn: "Check/Fold", "Call any" or "Check". When the turn comes
/// the ticked one acts at once and is cleared: check when nothing is owed (else fold), call whatever
/// is owed (check when nothing is), or check (left for the player to decide when a bet is owed).
/// </summary>
public sealed class PreActions : Behaviour
{
    public enum Choice { None, CheckFold, CallAny, Check }

    private static readonly Color Ticked = new(0.91f, 0.72f, 0.29f);
    private static readonly Color Unticked = new(0.2f, 0.27f, 0.36f);

    /// <summary>The boxes' row, shown while the player waits in the hand.</summary>
    public SceneObject? Row { get; set; }

    public Button? CheckFoldBox { get; set; }
    public Button? CallAnyBox { get; set; }
    public Button? CheckBox { get; set; }

    /// <summary>The turn's actions as the HUD's buttons call them.</summary>
    public Action? Check { get; set; }
    public Action? Fold { get; set; }
    public Action? Call { get; set; }

    public Choice Selected { get; private set; }

    protected override void Awake()
    {
        CheckFoldBox?.onClick.AddListener(() => Tick(Choice.CheckFold));
        CallAnyBox?.onClick.AddListener(() => Tick(Choice.CallAny));
        CheckBox?.onClick.AddListener(() => Tick(Choice.Check));
    }

    /// <summary>Ticks a box (ticking the ticked one again clears it).</summary>
    public void Tick(Choice choice)
    {
        Selected = Selected == choice ? Choice.None : choice;
        Paint();
    }

    /// <summary>From the keyboard: ticks the next box along the row, and after the last none.</summary>
    public void TickNext() => Tick(Selected switch
    {
        Choice.None => Choice.CheckFold,
        Choice.CheckFold => Choice.CallAny,
        Choice.CallAny => Choice.Check,
        _ => Choice.Check,
    });

    protected override void LateUpdate()
    {
        var game = GameManager.Instance;
        var hud = SinglePlayer_UIManager.Instance?.BaseLogic ?? GetComponent<UIManagerBase>();
        var me = game?.GetDescribedSeat();
        if (game == null || hud == null || me is not { IsAlive: true }) return;
        // Once the hand is paid there is nothing left to act on in it.
        bool inHand = !me.GetFoldStatus() && me.GetPlayerMoney() > 0 && me.hand.Count >= 2 && game.Table?.InHand.Contains(me) == true
            && game.Table.LastPots.Count == 0;
        bool myTurn = hud.ActionScreen is { Alpha: > 0 } && game.currentPlayer == me;
        if (!inHand && Selected != Choice.None) Tick(Selected);
        Row?.SetActive(inHand && !myTurn);
        if (!myTurn || Selected == Choice.None) return;

        int owed = Math.Max(0, game.GetCurrentHighestBet() - me.GetCurrentBet());
        var choice = Selected;
        Tick(choice);
        switch (choice)
        {
            case Choice.CheckFold:
                (owed == 0 ? Check : Fold)?.Invoke();
                break;
            case Choice.CallAny:
                (owed == 0 ? Check : Call)?.Invoke();
                break;
            case Choice.Check when owed == 0:
                Check?.Invoke();
                break;
        }
    }

    private void Paint()
    {
        Set(CheckFoldBox, Selected == Choice.CheckFold);
        Set(CallAnyBox, Selected == Choice.CallAny);
        Set(CheckBox, Selected == Choice.Check);
    }

    private static void Set(Button? box, bool ticked)
    {
        if (box?.GetComponent<Image>() is { } image) image.Color = ticked ? Ticked : Unticked;
    }
}
