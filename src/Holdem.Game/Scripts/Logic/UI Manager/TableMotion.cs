using System.Globalization;
using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;

namespace Holdem.Game.Logic;

/// <summary>
/// The table in motion: each hole card flies from the dealer's place to its seat, each card of the
/// board is turned over, the pot's chips fly to their winners once a hand is paid, and a seat's stack
/// counts to its new amount. It only watches what the table shows and moves pictures about, so the
/// table's own clock and turns never wait for it; at the Fast speed every move takes half as long.
/// </summary>
public sealed class TableMotion : Behaviour
{
    public const float DealSeconds = 0.32f;
    public const float TurnSeconds = 0.3f;
    public const float PayoutSeconds = 0.4f;
    public const float CountSeconds = 0.36f;

    /// <summary>The card back laid over a board card while it turns.</summary>
    public const string TurningBackName = "TurningBack";

    /// <summary>The table view the flying pictures are drawn on (its middle is the table's).</summary>
    public SceneObject? TableView { get; set; }

    /// <summary>Where the cards are dealt from: the dealer button, else the middle of the table.</summary>
    public SceneObject? DealerButton { get; set; }

    /// <summary>The board's card holder.</summary>
    public SceneObject? Board { get; set; }

    /// <summary>The pot's pile, where the chips of a paid hand fly from.</summary>
    public SceneObject? PotTarget { get; set; }

    private sealed class Flight
    {
        public required SceneObject Ghost;
        public required Vector2 From, To;
        public required float Seconds;
        public float Delay;
        public float T;

        /// <summary>The real picture, kept out of sight until the flight lands.</summary>
        public SceneObject? Hidden;
        public Vector3 HiddenScale;
    }

    private sealed class Turn
    {
        public required SceneObject Card;
        public required SceneObject Back;
        public required SceneObject Face;
        public required Vector3 Scale;
        public required float Seconds;
        public float T;
    }

    private sealed class Count
    {
        public int From, To, Shown;
        public float T;
        public string Written = "";
    }

    private readonly List<Flight> flights = new();
    private readonly List<Turn> turns = new();
    private readonly HashSet<SceneObject> seen = new();
    private readonly Dictionary<PlayerCore, Count> counts = new();
    private object? paidShown;
    private bool primed;

    /// <summary>How long a move lasts at the table's speed.</summary>
    private float Paced(float seconds) => TablePace.Scale(TablePace.Get(Runtime), seconds);

    /// <summary>Whether any move is under way (the window draws every frame meanwhile).</summary>
    public bool Moving => flights.Count > 0 || turns.Count > 0 || counts.Values.Any(c => c.T < 1f);

    protected override void LateUpdate()
    {
        var game = GameManager.Instance;
        var table = game?.Table;
        if (game == null || table == null || TableView is not { IsAlive: true }) return;
        var atTable = (table.Seats.Count > 0 ? table.Seats : game.GetAllPlayers()).Where(s => s is { IsAlive: true }).ToList();
        float dt = Holdem.Engine.Time.deltaTime;

        // What was on the table before the first look stays where it is: only what changes moves.
        var fresh = new List<(SceneObject Card, PlayerCore? Seat)>();
        foreach (var seat in atTable)
            foreach (var card in seat.playerCards)
                if (card.IsAlive && seen.Add(card)) fresh.Add((card, seat));
        if (Board != null)
            foreach (var card in Board.Children)
                if (card.IsAlive && seen.Add(card)) fresh.Add((card, null));
        seen.RemoveWhere(c => !c.IsAlive);
        if (primed && fresh.Count > 0) Start(fresh);

        object? paid = table.LastPots.Count > 0 ? table.LastPots[0] : null;
        if (paid != paidShown)
        {
            if (primed && paid != null) Payout(table);
            paidShown = paid;
        }
        foreach (var seat in atTable) CountStep(seat, dt);
        foreach (var gone in counts.Keys.Where(s => !s.IsAlive).ToList()) counts.Remove(gone);
        primed = true;

        Fly(dt);
        TurnStep(dt);
    }

    private void Start(List<(SceneObject Card, PlayerCore? Seat)> fresh)
    {
        var ui = Runtime.Ui;
        ui.Layout();
        var from = DealerButton is { IsAlive: true, ActiveInHierarchy: true } button ? Local(button.Transform.ScreenRect.Center) : Vector2.Zero;
        int dealt = 0;
        foreach (var (card, seat) in fresh)
        {
            var image = card.GetComponent<Image>();
            if (image == null || !card.ActiveInHierarchy) continue;
            if (seat == null)
            {
                TurnOver(card, image);
                continue;
            }
            var to = Local(card.Transform.ScreenRect.Center);
            var size = card.Transform.ScreenRect.Width > 0 ? new Vector2(card.Transform.ScreenRect.Width, card.Transform.ScreenRect.Height) / Scale() : new Vector2(88, 124);
            var ghost = Ghost("DealtCard", image.Sprite, from, size);
            // Cards that come together are dealt one after the other, as a dealer would.
            flights.Add(new Flight
            {
                Ghost = ghost,
                From = from,
                To = to,
                Seconds = Paced(DealSeconds),
                Delay = Paced(0.06f) * dealt++,
                Hidden = card,
                HiddenScale = card.Transform.LocalScale,
            });
            card.Transform.LocalScale = Vector3.Zero;
        }
    }

    // A board card turns over: a back laid over it narrows to nothing, then its face widens to full;
    // the card itself is out of sight meanwhile. Both halves are drawn at the card's shown size.
    private void TurnOver(SceneObject card, Image image)
    {
        var scale = card.Transform.LocalScale;
        float w = card.Transform.SizeDelta.X * scale.X, h = card.Transform.SizeDelta.Y * scale.Y;
        // The picture keeps a card's proportions inside its rectangle.
        float fw = Math.Min(w, h * 5f / 7f), fh = fw * 7f / 5f;
        SceneObject Half(string name, Sprite? sprite)
        {
            var o = new SceneObject(name, card.Parent);
            o.Transform.AnchorMin = card.Transform.AnchorMin;
            o.Transform.AnchorMax = card.Transform.AnchorMax;
            o.Transform.Pivot = card.Transform.Pivot;
            o.Transform.AnchoredPosition = card.Transform.AnchoredPosition;
            o.Transform.SizeDelta = new Vector2(fw, fh);
            o.Transform.IgnoreLayout = true;
            o.AddComponent<Image>(i => { i.Sprite = sprite; i.RaycastTarget = false; });
            seen.Add(o);
            return o;
        }
        var back = Half(TurningBackName, Sprite.CardBack);
        var face = Half("TurningFace", image.Sprite);
        face.Transform.LocalScale = new Vector3(0, 1, 1);
        turns.Add(new Turn { Card = card, Back = back, Face = face, Scale = scale, Seconds = Paced(TurnSeconds) });
        card.Transform.LocalScale = Vector3.Zero;
    }

    // Each pot's chips fly from the pot to the seats that won them (chips nobody matched go home the same way).
    private void Payout(TableCore<PlayerCore> table)
    {
        if (PotTarget is not { IsAlive: true }) return;
        var ui = Runtime.Ui;
        ui.Layout();
        var from = Local(PotTarget.Transform.ScreenRect.Center);
        int n = 0;
        foreach (var pot in table.LastPots)
        {
            if (pot.Winners.Count == 0 || pot.Amount <= 0) continue;
            int share = pot.Amount / pot.Winners.Count;
            foreach (var winner in pot.Winners)
            {
                if (winner is not { IsAlive: true }) continue;
                var plate = winner.SceneObject.FindChild("Plate") ?? winner.SceneObject;
                var to = Local(plate.Transform.ScreenRect.Center);
                var ghost = Ghost("PaidChips", Sprite.Chip(TableHud.ChipFor(share)), from, new Vector2(44, 44));
                flights.Add(new Flight { Ghost = ghost, From = from, To = to, Seconds = Paced(PayoutSeconds), Delay = Paced(0.08f) * n++ });
            }
        }
    }

    // The stack under a seat's name runs up or down to the amount the table wrote there.
    private void CountStep(PlayerCore seat, float dt)
    {
        var label = seat.moneyText;
        if (label == null) return;
        if (!counts.TryGetValue(seat, out var c))
        {
            if (int.TryParse(label.text, NumberStyles.None, CultureInfo.InvariantCulture, out int first))
                counts[seat] = new Count { From = first, To = first, Shown = first, T = 1f, Written = label.text };
            return;
        }
        if (label.text != c.Written)
        {
            if (!int.TryParse(label.text, NumberStyles.None, CultureInfo.InvariantCulture, out int target)) return;
            if (!primed || target == c.Shown)
            {
                c.From = c.To = c.Shown = target;
                c.T = 1f;
                c.Written = label.text;
                return;
            }
            c.From = c.Shown;
            c.To = target;
            c.T = 0f;
        }
        if (c.T >= 1f) return;
        c.T = Math.Min(1f, c.T + dt / Paced(CountSeconds));
        float eased = c.T * c.T * (3 - 2 * c.T);
        c.Shown = c.T >= 1f ? c.To : (int)MathF.Round(c.From + (c.To - c.From) * eased);
        c.Written = c.Shown.ToString(CultureInfo.InvariantCulture);
        label.text = c.Written;
    }

    private void Fly(float dt)
    {
        for (int i = flights.Count - 1; i >= 0; i--)
        {
            var f = flights[i];
            if (f.Delay > 0)
            {
                f.Delay -= dt;
                continue;
            }
            f.T += dt / f.Seconds;
            // The real card may be rescaled by the table meanwhile; it stays out of sight until the landing.
            if (f.Hidden is { IsAlive: true } hidden && hidden.Transform.LocalScale != Vector3.Zero)
            {
                f.HiddenScale = hidden.Transform.LocalScale;
                hidden.Transform.LocalScale = Vector3.Zero;
            }
            if (f.T >= 1f || !f.Ghost.IsAlive)
            {
                if (f.Ghost.IsAlive) f.Ghost.Destroy();
                if (f.Hidden is { IsAlive: true } card) card.Transform.LocalScale = f.HiddenScale;
                flights.RemoveAt(i);
                continue;
            }
            float e = f.T * f.T * (3 - 2 * f.T);
            f.Ghost.Transform.AnchoredPosition = Vector2.Lerp(f.From, f.To, e);
        }
    }

    private void TurnStep(float dt)
    {
        for (int i = turns.Count - 1; i >= 0; i--)
        {
            var t = turns[i];
            t.T += dt / t.Seconds;
            if (t.T >= 1f || !t.Card.IsAlive)
            {
                if (t.Back.IsAlive) t.Back.Destroy();
                if (t.Face.IsAlive) t.Face.Destroy();
                if (t.Card.IsAlive) t.Card.Transform.LocalScale = t.Scale;
                turns.RemoveAt(i);
                continue;
            }
            // The table may place the card anew meanwhile; it stays out of sight until the turn is done.
            if (t.Card.Transform.LocalScale != Vector3.Zero)
            {
                t.Scale = t.Card.Transform.LocalScale;
                t.Card.Transform.LocalScale = Vector3.Zero;
            }
            // First half: the back narrows; second half: the face widens.
            float back = t.T < 0.5f ? 1 - t.T * 2 : 0;
            float face = t.T < 0.5f ? 0 : (t.T - 0.5f) * 2;
            t.Back.Transform.LocalScale = new Vector3(back, 1, 1);
            t.Face.Transform.LocalScale = new Vector3(face, 1, 1);
        }
    }

    private SceneObject Ghost(string name, Sprite? sprite, Vector2 at, Vector2 size)
    {
        var ghost = new SceneObject(name, TableView);
        ghost.Transform.Place(0.5f, 0.5f, at.X, at.Y, size.X, size.Y);
        ghost.AddComponent<Image>(i => { i.Sprite = sprite; i.PreserveAspect = true; i.RaycastTarget = false; });
        return ghost;
    }

    private float Scale()
    {
        var rect = TableView!.Transform.ScreenRect;
        return rect.Width > 0 ? rect.Width / 1920f : 1f;
    }

    /// <summary>A point on the screen as a place on the table view, from its middle, y up.</summary>
    private Vector2 Local(Vector2 screen)
    {
        var rect = TableView!.Transform.ScreenRect;
        float k = Scale();
        return new Vector2((screen.X - rect.Center.X) / k, -(screen.Y - rect.Center.Y) / k);
    }
}
