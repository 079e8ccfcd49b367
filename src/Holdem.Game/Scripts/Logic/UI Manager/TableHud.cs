using System.Globalization;
using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;

namespace Holdem.Game.Logic;

/// <summary>
/// What a poker player reads off the table, drawn from the table's own state (so the networked table
/// shows the same): each seat's bet this round as a chip stack with its amount in front of the seat,
/// gathered into the pot when the street ends; each seat's last action on the street under its name;
/// and the seat to act lit up with the seconds left of its turn.
/// </summary>
public sealed partial class TableHud : Behaviour
{
    public const string LastActionName = "LastAction";
    public const string CountdownName = "TurnCountdown";
    public const string BetStackPrefix = "BetStack_";

    /// <summary>How far from a seat towards the middle of the table its bet stands.</summary>
    public const float StackShare = 0.38f;

    /// <summary>How long the chips take to slide into the pot at the end of a street, in seconds (half at the Fast speed).</summary>
    public const float GatherSeconds = 0.35f;

    private static readonly Color LitOutline = new(1f, 0.84f, 0.35f);
    private static readonly Color ActionColor = new(0.62f, 0.88f, 1f);

    /// <summary>The table view the stacks stand on (its middle is the table's).</summary>
    public SceneObject? TableView { get; set; }

    /// <summary>Where gathered chips go: the pot's pile.</summary>
    public SceneObject? PotTarget { get; set; }

    /// <summary>The human's hand description, emptied once that seat has folded.</summary>
    public Text? HandDescription { get; set; }

    private readonly Dictionary<PlayerCore, SeatWidgets> seats = new();
    private readonly List<(SceneObject chip, Vector2 from, Vector2 to, float t)> flights = new();

    private sealed class SeatWidgets
    {
        public SceneObject Stack = null!;
        public Image Chip = null!;
        public Text Amount = null!;
        public Text LastAction = null!;
        public SceneObject Countdown = null!;
        public Text Seconds = null!;
        public Image? Plate;
        public int ShownBet;
    }

    protected override void LateUpdate()
    {
        var game = GameManager.Instance;
        var table = game?.Table;
        if (game == null || table == null || TableView == null) return;
        // The seat whose turn runs (the facade keeps it for either engine).
        var current = game.currentPlayer ?? table.Current;
        float secondsLeft = game.GetTurnSecondsLeft();
        // A device that does not run the table (a member of a networked table) knows the seats from the engine's replicated list.
        var atTable = table.Seats.Count > 0 ? table.Seats : game.GetAllPlayers();
        foreach (var seat in atTable)
        {
            if (seat is not { IsAlive: true }) continue;
            var w = WidgetsFor(seat);
            Refresh(w, seat, table, seat == current && secondsLeft > 0, secondsLeft);
        }
        foreach (var (seat, w) in seats.Where(kv => !kv.Key.IsAlive || !atTable.Contains(kv.Key)).ToList())
        {
            w.Stack.Destroy();
            seats.Remove(seat);
        }
        Fly();
        ShowdownStep(game, table);
        DescribeStep(game);
        OddsStep(game, atTable, table);
    }

    private string describedFor = "";

    /// <summary>
    /// The player's own hand, named in full beside their seat: the engine says when there is a hand to
    /// describe (and names its category), the words say which one ("One Pair, Jacks"), down to the
    /// card that sets it apart from another shown hand of its kind at the showdown. The line under the
    /// player's plate then names nothing, so the hand is named once.
    /// </summary>
    private void DescribeStep(GameManager game)
    {
        if (HandDescription == null) return;
        var described = game.GetDescribedSeat();
        if (described is not { IsAlive: true } || HandDescription.text.Length == 0) return;
        if (described.GetFoldStatus() || described.hand.Count < 2)
        {
            HandDescription.text = "";
            return;
        }
        var cards = described.hand.Concat(game.GetCommunityCards()).ToList();
        string situation = "|" + string.Join(" ", cards.Select(c => c.GetFullPokerNotation())) + "|" + shownValues.Count;
        // Unchanged since it was last named: the text is the words written then.
        if (HandDescription.text + situation == describedFor) return;
        var value = PokerHandEvaluator.Evaluate(cards);
        string words = shownValues.ContainsKey(described) ? HandWords.Describe(value, shownValues.Values) : HandWords.Describe(value);
        if (HandDescription.text != words) HandDescription.text = words;
        describedFor = words + situation;
    }

    private void Refresh(SeatWidgets w, PlayerCore seat, TableCore<PlayerCore> table, bool toAct, float secondsLeft)
    {
        string said = SeatActionText.LastOnStreet(table, seat);
        // At the showdown the line under the name names the hand the seat showed (the player's own is named beside the seat).
        if (shownHands.TryGetValue(seat, out var handName) && !(HandDescription != null && seat == GameManager.Instance?.GetDescribedSeat())) said = handName;
        // Chips stand in front of a seat only while the street it bet them on lasts: once the street is
        // over they are the pot's, even while the round bet is still on record (a folded seat's, or
        // until the next street's cards are down).
        // Once the hand is paid no chips are left in front of anyone.
        bool paid = table.LastPots.Count > 0;
        int bet = paid || said.Length == 0 || shownHands.ContainsKey(seat) ? 0 : seat.State.RoundBet;
        if (bet != w.ShownBet)
        {
            // A stack that empties while the pot keeps its chips was gathered into it.
            if (bet == 0 && w.ShownBet > 0 && PotTarget != null) Gather(w);
            w.ShownBet = bet;
            w.Stack.SetActive(bet > 0);
            if (bet > 0)
            {
                w.Amount.text = bet.ToString("N0", CultureInfo.CurrentCulture);
                w.Chip.Sprite = Sprite.Chip(ChipFor(bet));
            }
        }
        if (w.LastAction.text != said) w.LastAction.text = said;
        w.LastAction.SceneObject.SetActive(said.Length > 0);

        w.Countdown.SetActive(toAct);
        if (toAct)
        {
            string seconds = ((int)MathF.Ceiling(secondsLeft)).ToString(CultureInfo.InvariantCulture);
            if (w.Seconds.text != seconds) w.Seconds.text = seconds;
        }
        if (w.Plate != null)
        {
            w.Plate.OutlineColor = toAct ? LitOutline : Color.clear;
            w.Plate.OutlineWidth = toAct ? 3 : 0;
        }
    }

    /// <summary>The chip a bet is shown with: the largest common value it holds.</summary>
    public static int ChipFor(int bet) => bet >= 500 ? 500 : bet >= 100 ? 100 : bet >= 25 ? 25 : bet >= 5 ? 5 : 1;

    private SeatWidgets WidgetsFor(PlayerCore seat)
    {
        if (seats.TryGetValue(seat, out var known)) return known;
        var w = new SeatWidgets();
        var anchor = seat.SceneObject.Parent is { } p ? p.Transform.AnchoredPosition : seat.Transform.AnchoredPosition;
        w.Stack = new SceneObject(BetStackPrefix + seat.GetPlayerName(), TableView);
        w.Stack.Transform.Place(0.5f, 0.5f, anchor.X * (1 - StackShare), anchor.Y * (1 - StackShare), 150, 44);
        var chip = new SceneObject("Chip", w.Stack);
        chip.Transform.Place(0.5f, 0.5f, -40, 0, 40, 40);
        w.Chip = chip.AddComponent<Image>(i => { i.Sprite = Sprite.Chip(1); i.PreserveAspect = true; i.RaycastTarget = false; });
        var amount = new SceneObject("Amount", w.Stack);
        amount.Transform.Place(0.5f, 0.5f, 28, 0, 90, 36);
        w.Amount = amount.AddComponent<Text>(t => { t.FontSize = 24; t.Bold = true; t.Color = LitOutline; t.Alignment = TextAlign.Left; t.Shadow = 2; });
        w.Stack.SetActive(false);

        // Under the name plate: the last action of the street; at the plate's corner: the seconds left.
        var said = new SceneObject(LastActionName, seat.SceneObject);
        said.Transform.Place(0.5f, 0.5f, 24, -122, 230, 30);
        w.LastAction = said.AddComponent<Text>(t => { t.FontSize = 22; t.Bold = true; t.Color = ActionColor; t.Shadow = 2; });
        said.SetActive(false);
        w.Countdown = new SceneObject(CountdownName, seat.SceneObject);
        w.Countdown.Transform.Place(0.5f, 0.5f, 139, 2, 44, 44);
        w.Countdown.AddComponent<Image>(i => { i.Sprite = Sprite.Circle; i.Color = LitOutline; i.RaycastTarget = false; });
        var seconds = new SceneObject("Seconds", w.Countdown);
        seconds.Transform.Place(0.5f, 0.5f, 0, 0, 40, 36);
        w.Seconds = seconds.AddComponent<Text>(t => { t.FontSize = 24; t.Bold = true; t.Color = new Color(0.12f, 0.09f, 0.02f); });
        w.Countdown.SetActive(false);
        w.Plate = seat.SceneObject.FindChild("Plate")?.GetComponent<Image>();
        seats[seat] = w;
        return w;
    }

    private void Gather(SeatWidgets w)
    {
        var chip = new SceneObject("Gathering", TableView);
        var from = w.Stack.Transform.AnchoredPosition + new Vector2(-40, 0);
        chip.Transform.Place(0.5f, 0.5f, from.X, from.Y, 40, 40);
        chip.AddComponent<Image>(i => { i.Sprite = w.Chip.Sprite; i.PreserveAspect = true; i.RaycastTarget = false; });
        flights.Add((chip, from, PotTarget!.Transform.AnchoredPosition, 0f));
    }

    private void Fly()
    {
        for (int i = flights.Count - 1; i >= 0; i--)
        {
            var (chip, from, to, t) = flights[i];
            t += Holdem.Engine.Time.deltaTime / TablePace.Scale(TablePace.Get(Runtime), GatherSeconds);
            if (t >= 1f || !chip.IsAlive)
            {
                if (chip.IsAlive) chip.Destroy();
                flights.RemoveAt(i);
                continue;
            }
            chip.Transform.AnchoredPosition = Vector2.Lerp(from, to, t * t * (3 - 2 * t));
            flights[i] = (chip, from, to, t);
        }
    }
}
