using Holdem.Engine;
using Holdem.Engine.Scenes;

namespace Holdem.Game.Logic;

/// <summary>
/// The table-wide betting actions. Money moves between a seat and the pot through the facade.
/// A seat's chips are kept in three places: its money, its round bet (put in this betting round)
/// and its hand total (put in this hand); the staged amount of a pending bet is apart from them
/// and moves nothing. Every action pays from the round bet: a call pays what is owed, a bet or
/// raise to X pays X less the round bet, all in pays all the seat's money.
/// </summary>
public sealed partial class PlayerActions : Behaviour
{
    private static readonly SceneSingleton<PlayerActions> instance = new();

    /// <summary>The table's actions of the current runtime; the first one created wins.</summary>
    public static PlayerActions? Instance => instance.Current;

    /// <summary>The last action recorded.</summary>
    public SeatAction PreviousAction { get; private set; } = SeatAction.None;

    /// <summary>Side pots keyed by amount with the seats eligible for each; read by the networked showdown.</summary>
    public Dictionary<int, List<PlayerCore>> sidePots = new();

    protected override void Awake()
    {
        instance.Claim(this);
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    public void ResetActions() => PreviousAction = SeatAction.None;

    /// <summary>Records an action as the previous one, unless it is <c>None</c> or <c>Fold</c>.</summary>
    public void UpdateAction(SeatAction action)
    {
        if (action is SeatAction.None or SeatAction.Fold) return;
        PreviousAction = action;
    }

    public bool CanCheck(PlayerCore player) => player.CheckButton_Eligible();

    private static GameManager? Game => GameManager.Instance;

    private static int Highest => Game?.GetCurrentHighestBet() ?? 0;

    private static int BigBlind => Game?.GetBigBlind() ?? 0;

    private static int Pot => Game?.GetPotAmount() ?? 0;
}
