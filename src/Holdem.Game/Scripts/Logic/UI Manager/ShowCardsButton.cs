using Holdem.Engine.Scenes;

namespace Holdem.Game.Logic;

/// <summary>
/// The "Show cards" button: a hand won without a showdown is shown to nobody, and its winner may
/// choose to show it. The button is offered to this device's player while the table's last hand is one
/// their seat won that way, until the next deal, and only until they have shown it. At a networked
/// table the host turns the cards over on every device; at the device's own table they are marked
/// shown on the table.
/// </summary>
public sealed class ShowCardsButton : Behaviour
{
    public const string Caption = "Show cards";

    public SceneObject? Button { get; set; }

    public HandHistory? History { get; set; }

    private HandRecord? lastRecord;
    private object? settledWith;
    private HandRecord? shown;

    protected override void Start() => Button?.SetActive(false);

    protected override void LateUpdate()
    {
        if (Button == null) return;
        bool offered = Offered();
        if (Button.ActiveSelf != offered) Button.SetActive(offered);
    }

    /// <summary>True while this device's player may show the cards of the hand their seat just won without a showdown.</summary>
    public bool Offered()
    {
        var game = GameManager.Instance;
        var table = game?.Table;
        if (History == null || table == null || History.Records.Count == 0) return false;
        var last = History.Records[^1];
        // A record is the table's last hand while the pots it settled are the table's last; the next deal clears them.
        if (!ReferenceEquals(last, lastRecord))
        {
            lastRecord = last;
            settledWith = table.LastPots.FirstOrDefault();
        }
        if (settledWith == null || !ReferenceEquals(table.LastPots.FirstOrDefault(), settledWith) || ReferenceEquals(last, shown)) return false;
        var local = HandHistory.LocalSeat(game);
        return local != null && WonWithoutShowdown(last, local.GetPlayerName());
    }

    /// <summary>True when <paramref name="seat"/> won the hand as the only seat left, with no cards shown.</summary>
    public static bool WonWithoutShowdown(HandRecord record, string seat)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.Void != null || record.Shown is not { Count: 0 }) return false;
        var left = record.Seats.Where(s => !s.Folded).ToList();
        return left.Count == 1 && left[0].Name == seat;
    }

    /// <summary>Shows the cards, once.</summary>
    public void Show()
    {
        if (!Offered()) return;
        shown = History!.Records[^1];
        Button?.SetActive(false);
        var game = GameManager.Instance!;
        if (game.Engine is NetworkedGameMode { IsSpawned: true } networked)
        {
            networked.ShowOwnCardsServerRpc();
            return;
        }
        if (HandHistory.LocalSeat(game) is { } seat && game.Table is { } table && !table.Shown.Contains(seat))
        {
            table.Shown.Add(seat);
            seat.ShowHoleCards();
        }
    }
}
