using Holdem.Engine.Scenes;
using Holdem.Game.Multiplayer;
using Holdem.Networking;

namespace Holdem.Game.Logic;

/// <summary>
/// The networked half of a seat at a networked table: the seat's shared state as values the host
/// writes and every device reads, the calls through which that state changes on the host, and the
/// calls through which the host makes every device show something for the seat (its cards, its
/// action text, the winner's billboard, the own hand's strength). It draws nothing: a device's seat
/// (<c>NetworkPlayer</c>) shows what the hooks below are told; a table host without a screen uses
/// this class as it stands. The table rules keep the seat's state here (<see cref="State"/>): reads
/// are the replicated values and writes become calls to the host.
/// </summary>
/// <remarks>
/// Beside the round bet (<see cref="currentBet"/>, what the seat has put in this betting round) the
/// host keeps what the seat has put in this hand and the amount its owner has staged for a pending
/// bet, so staging a bet from the owner's device never changes what was paid.
/// </remarks>
public partial class NetworkSeat : NetworkBehaviour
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

    /// <summary>The description of the seat's best hand: on the owner's device, and on the host at the showdown.</summary>
    public string playerHandDescription = "";

    public float playerHandStrength;

    /// <summary>Host only: the seat has paid its forced bet in the current hand.</summary>
    public bool hasPostedBlind;

    // On the owner's device: the amount it staged, shown until the host's value catches up.
    private int? ownStaged;

    public NetworkSeat() => RegisterCalls();

    private NetworkSeatState? state;

    /// <summary>The seat's state as the table rules read and write it.</summary>
    public ISeatState State => state ??= new NetworkSeatState(this);

    protected override void Awake()
    {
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

    private void OnMoneyChanged(int previous, int value) => ShowMoney();

    private void OnRecentActionChanged(FixedString32 previous, FixedString32 value) => ShowActionText(value.ToString());

    /// <summary>
    /// A fold shows on every device. Only the host books the fold itself (through the table's
    /// rules), so a device that sees the change does not fold again.
    /// </summary>
    private void OnFoldChanged(bool previous, bool value) => ShowFolded(value);

    private void OnStagedChanged(int previous, int value) => ownStaged = null;

    /// <summary>
    /// Shows the seat as its replicated values stand now: a device that came back to the table got
    /// them with the seat, and then the calls of the table so far, so what those calls showed is redrawn.
    /// </summary>
    public void ShowAsItStands()
    {
        ShowMoney();
        ShowFolded(hasFolded.Value);
        ShowActionText(recentAction.Value.ToString());
    }

    /// <summary>The staged amount as this device should show it: its own pending choice on the owner's device.</summary>
    internal int StagedForDisplay => ownStaged ?? stagedBet.Value;

    /// <summary>True on the host, or before the seat is spawned (a seat being set up writes its values directly).</summary>
    internal bool CanWrite => !IsSpawned || IsHost;

    // What a device shows of the seat; a machine without a screen shows nothing.

    /// <summary>The seat's money changed.</summary>
    protected virtual void ShowMoney() { }

    /// <summary>The seat's action text.</summary>
    protected virtual void ShowActionText(string text) { }

    /// <summary>The seat folded (darkened, its cards put away) or is back in a hand.</summary>
    protected virtual void ShowFolded(bool folded) { }

    /// <summary>Name, money and picture at seat set-up, before the replicated values arrive.</summary>
    protected virtual void ShowSeatDetails(string name, int money, int avatar) { }

    /// <summary>The seat's hole cards as this device was sent them: the cards for its owner (and the host), none for everyone else.</summary>
    protected virtual void ShowHoleCards(CardData[]? cards, bool own) { }

    /// <summary>On the seat owner's device: the own hand's description and strength with the board.</summary>
    protected virtual void ShowOwnHandStrength() { }

    protected virtual void ShowWinPercentage(float percentageChance) { }

    protected virtual void HideWinningBillboard() { }

    /// <summary>The seat anchors of the table, by index (the owner's device moves its own seat to anchor 0).</summary>
    protected virtual IReadOnlyList<SceneObject> SeatAnchors => TableSession.Instance?.playWithFriends?.SeatAnchors ?? Array.Empty<SceneObject>();

    /// <summary>The seat's hole cards as the host dealt them; none where the seat keeps no cards.</summary>
    public virtual IReadOnlyList<Card>? HoleCards => null;

    /// <summary>True once the seat's table-side part is attached, so the host can book its forced bet.</summary>
    protected virtual bool SeatReady => true;

    /// <summary>Host: books the seat's forced bet through the table's rules.</summary>
    protected virtual void PayForcedBet(int amount) { }
}
