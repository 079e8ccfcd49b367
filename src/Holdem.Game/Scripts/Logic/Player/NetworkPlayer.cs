using Holdem.Networking;

namespace Holdem.Game.Logic;

/// <summary>
/// The networked half of a seat at a networked table: the seat's shared state as values the host
/// writes and every device reads, the calls through which that state changes on the host, and the
/// calls through which the host makes every device show something for the seat (its cards, its
/// action text, the winner's billboard, the own hand's strength). The seat's <see cref="PlayerCore"/>
/// keeps its state here (<see cref="PlayerCore.UseState"/>): its reads are the replicated values and
/// its writes become calls to the host.
/// </summary>
/// <remarks>
/// Beside the round bet (<see cref="currentBet"/>, what the seat has put in this betting round) the
/// host keeps what the seat has put in this hand and the amount its owner has staged for a pending
/// bet, so staging a bet from the owner's device never changes what was paid.
/// </remarks>
public sealed partial class NetworkPlayer : NetworkBehaviour
{
    // Replicated, in registration order (the order is part of the wire form).

    /// <summary>The seat has acted in the current betting round.</summary>
    public readonly NetworkVariable<bool> HasPerformedAction = new(true);

    public readonly NetworkVariable<FixedString32> playerName = new();

    /// <summary>Chips in front of the seat.</summary>
    public readonly NetworkVariable<int> playerMoney = new();

    /// <summary>Chips put in during the current betting round (the round bet).</summary>
    public readonly NetworkVariable<int> currentBet = new();

    /// <summary>Avatar picture index into the seat's picture list.</summary>
    public readonly NetworkVariable<int> playerImageIndex = new();

    public readonly NetworkVariable<bool> hasFolded = new();

    /// <summary>The owning client's id as decimal text.</summary>
    public readonly NetworkVariable<FixedString32> playerID = new();

    /// <summary>A change is shown as the seat's action text; nothing in the game writes it today.</summary>
    public readonly NetworkVariable<FixedString32> recentAction = new();

    /// <summary>Chips put in during the current hand, forced bet included, refunds taken off.</summary>
    public readonly NetworkVariable<int> handTotal = new();

    /// <summary>The amount the owner has staged for a pending bet; it moves no chips.</summary>
    public readonly NetworkVariable<int> stagedBet = new();

    /// <summary>The seat holds its two hole cards (every device knows this; only the owner knows the cards).</summary>
    public readonly NetworkVariable<bool> holdsCards = new();

    /// <summary>The seat's last action this hand (<see cref="SeatAction"/>) and the chips it moved.</summary>
    public readonly NetworkVariable<int> lastAction = new();

    public readonly NetworkVariable<int> lastActionPaid = new();

    /// <summary>The seat's <see cref="PlayerCore"/>, set by the seat set-up.</summary>
    public PlayerCore? player;

    /// <summary>The description of the seat's best hand: on the owner's device, and on the host at the showdown.</summary>
    public string playerHandDescription = "";

    public float playerHandStrength;

    /// <summary>Host only: the seat has paid its forced bet in the current hand.</summary>
    public bool hasPostedBlind;

    // On the owner's device: the amount it staged, shown until the host's value catches up.
    private int? ownStaged;

    public NetworkPlayer() => RegisterCalls();

    protected override void Awake()
    {
        AttachToSeat();
        playerMoney.OnValueChanged += OnMoneyChanged;
        recentAction.OnValueChanged += OnRecentActionChanged;
        hasFolded.OnValueChanged += OnFoldChanged;
        stagedBet.OnValueChanged += OnStagedChanged;
    }

    protected override void OnDestroy()
    {
        playerMoney.OnValueChanged -= OnMoneyChanged;
        recentAction.OnValueChanged -= OnRecentActionChanged;
        hasFolded.OnValueChanged -= OnFoldChanged;
        stagedBet.OnValueChanged -= OnStagedChanged;
    }

    /// <summary>Makes the seat on this object keep its state here.</summary>
    public void AttachToSeat()
    {
        player ??= GetComponent<PlayerCore>();
        if (player == null) return;
        player.UseState(new NetworkSeatState(this));
        player.activeMode = PlayerCore.PlayingMode.Multiplayer;
    }

    private void OnMoneyChanged(int previous, int value) => player?.UpdateMoneyUI();

    private void OnRecentActionChanged(FixedString32 previous, FixedString32 value) => player?.UpdateActionText(value.ToString());

    /// <summary>
    /// A fold shows on every device: the seat is darkened and its cards put away. Only the host books
    /// the fold itself (through the table's rules), so a device that sees the change does not fold again.
    /// </summary>
    private void OnFoldChanged(bool previous, bool value)
    {
        if (player == null) return;
        player.DarkenImageColor(value);
        if (value) player.HideHoleCards();
    }

    private void OnStagedChanged(int previous, int value) => ownStaged = null;

    /// <summary>The staged amount as this device should show it: its own pending choice on the owner's device.</summary>
    internal int StagedForDisplay => ownStaged ?? stagedBet.Value;

    /// <summary>True on the host, or before the seat is spawned (a seat being set up writes its values directly).</summary>
    internal bool CanWrite => !IsSpawned || IsHost;
}
