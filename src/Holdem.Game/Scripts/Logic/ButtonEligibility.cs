using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;

namespace Holdem.Game.Logic;

/// <summary>
/// Which actions the HUD offers: for the seat whose buttons are shown, an action is offered when this
/// device may act for the seat, the seat's own test allows it, and the seat is still in the hand.
/// </summary>
public sealed class ButtonEligibility : Behaviour
{
    private static readonly SceneSingleton<ButtonEligibility> instance = new();

    public static ButtonEligibility? Instance => instance.Current;

    /// <summary>The seat whose buttons are evaluated.</summary>
    public PlayerCore? playerOfInterest;

    public int playerOfInterestIndex = -1;

    /// <summary>Authored: true on the networked table's HUD.</summary>
    public bool networked;

    protected override void Awake()
    {
        instance.Claim(this);
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    /// <summary>
    /// Networked: the seat whose turn it is. Otherwise the first human seat still in the hand; when
    /// there is none the previous seat is kept.
    /// </summary>
    public void SetPlayerOfInterest()
    {
        var game = GameManager.Instance;
        if (networked)
        {
            playerOfInterest = game?.currentPlayer;
            return;
        }
        var active = game?.GetActivePlayers();
        playerOfInterestIndex = active?.FindIndex(p => p != null && !p.isAI && !p.GetFoldStatus()) ?? -1;
        if (playerOfInterestIndex >= 0) playerOfInterest = active![playerOfInterestIndex];
    }

    /// <summary>Whether this device may act for the seat of interest.</summary>
    public bool VerifyOwner()
    {
        SetPlayerOfInterest();
        if (!networked) return true;
        // A networked seat's networked object says which device owns it; a seat without one cannot be acted for.
        if (playerOfInterest?.GetComponent<Holdem.Networking.NetworkObject>() is { IsSpawned: true } seat) return seat.IsOwner;
        if (playerOfInterest != null) Log.Error($"The seat {playerOfInterest.GetPlayerName()} has no networked object.");
        return false;
    }

    private bool Offered(Func<PlayerCore, bool> seatTest)
    {
        if (!VerifyOwner()) return false;
        var p = playerOfInterest;
        return p is { IsAlive: true } && seatTest(p) && !p.GetFoldStatus();
    }

    public bool CheckButton_Eligible() => Offered(p => p.CheckButton_Eligible());
    public bool FoldButton_Eligible() => Offered(p => p.FoldButton_Eligible());
    public bool RaiseButton_Eligible() => Offered(p => p.RaiseButton_Eligible());
    public bool CallButton_Eligible() => Offered(p => p.CallButton_Eligible());
    public bool BetButton_Eligible() => Offered(p => p.BetButton_Eligible());
    public bool AllInButton_Eligible() => Offered(p => p.AllInButton_Eligible());
    public bool HalfPotButton_Eligible() => Offered(p => p.HalfPotButton_Eligible());
    public bool MinButton_Eligible() => Offered(p => p.MinButton_Eligible());
    public bool PotButton_Eligible() => Offered(p => p.PotButton_Eligible());
}
