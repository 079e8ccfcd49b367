using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Holdem.Game.Logic;

/// <summary>
/// One hand, whole enough to settle any dispute about it: the table and the hand's number, the
/// dealer, the direction of play ("down" the seat list at the single-player table, "up" at the
/// networked one), every seat's stack before its forced bet and that forced bet, each action with the
/// chips it moved, the seat's round bet and the table's highest bet after it and whether the table
/// acted for the seat, the uncalled chips given back, the board, the seats that showed in the order
/// they showed, and each pot with its amount and winners. Amounts are plain integers. A voided hand
/// says why, and every seat's stack is what it was at the start of the hand.
/// </summary>
/// <remarks>
/// One JSON object per line (<see cref="ToJson"/>, <see cref="Read"/>). Every engine writes it the
/// same way, from the table's own state (<see cref="Of{TSeat}"/>), and every history — a simulation's,
/// the game's file, the server's — is a file of these lines.
/// </remarks>
public sealed record HandRecord
{
    private static readonly JsonSerializerOptions Options = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>The table: a number in a simulation, the table's id on the server.</summary>
    [JsonPropertyName("table"), JsonConverter(typeof(TableNameConverter))]
    public string Table { get; init; } = "";

    [JsonPropertyName("hand")]
    public int Hand { get; init; }

    [JsonPropertyName("dealer")]
    public string Dealer { get; init; } = "";

    /// <summary>"down" or "up"; absent in older files, which were all played down the list.</summary>
    [JsonPropertyName("direction")]
    public string? Direction { get; init; }

    /// <summary>Every seat's forced bet; absent in older files, which all used the game's own.</summary>
    [JsonPropertyName("forcedBet")]
    public int? ForcedBet { get; init; }

    /// <summary>Why the hand was voided; null for a hand played to its end.</summary>
    [JsonPropertyName("void")]
    public string? Void { get; init; }

    [JsonPropertyName("board")]
    public List<string> Board { get; init; } = new();

    /// <summary>The seats dealt in, in seat-list order.</summary>
    [JsonPropertyName("seats")]
    public List<SeatRecord> Seats { get; init; } = new();

    [JsonPropertyName("actions")]
    public List<ActionRecord> Actions { get; init; } = new();

    [JsonPropertyName("returned")]
    public List<ReturnRecord>? Returned { get; init; }

    [JsonPropertyName("pots")]
    public List<PotRecord>? Pots { get; init; }

    /// <summary>The seats that showed their cards, in the order they showed; none for a hand won without a showdown.</summary>
    [JsonPropertyName("shown")]
    public List<string>? Shown { get; init; }

    /// <summary>Names a direction of play as the record writes it.</summary>
    public static string DirectionName(PlayDirection direction) => direction == PlayDirection.Up ? "up" : "down";

    /// <summary>
    /// The record of the hand the table has just settled, from the table's own record of it: its
    /// seats in seat-list order with their stacks before the forced bet and the forced bet each paid,
    /// the actions, the uncalled returns, the pots and who showed.
    /// </summary>
    /// <param name="holeCards">A seat's hole cards as the table dealt them.</param>
    public static HandRecord Of<TSeat>(string table, int hand, TableCore<TSeat> core, IEnumerable<Card> board, Func<TSeat, IEnumerable<Card>> holeCards)
        where TSeat : class, ITableSeat
    {
        ArgumentNullException.ThrowIfNull(core);
        ArgumentNullException.ThrowIfNull(holeCards);
        return new HandRecord
        {
            Table = table,
            Hand = hand,
            Dealer = core.Dealer?.State.Name ?? "",
            Direction = DirectionName(core.Direction),
            ForcedBet = core.BigBlind,
            Board = board.Select(c => c.GetFullPokerNotation()).ToList(),
            Seats = core.HandSeats.Select(seat => new SeatRecord
            {
                Name = seat.State.Name,
                Start = core.StartStack(seat),
                Forced = core.ForcedBetOf(seat),
                Hole = holeCards(seat).Select(c => c.GetFullPokerNotation()).ToList(),
                Paid = seat.State.HandTotal,
                Won = core.Received.GetValueOrDefault(seat),
                Folded = seat.State.Folded,
            }).ToList(),
            Actions = core.Actions.Select(a => new ActionRecord
            {
                Street = a.Street.ToString(),
                Seat = a.Seat,
                Action = a.Action.ToString(),
                Paid = a.Paid,
                Bet = a.Bet,
                Highest = a.Highest,
                Auto = a.Auto ? true : null,
            }).ToList(),
            Returned = core.UncalledReturns.Select(r => new ReturnRecord(r.Street.ToString(), r.Seat, r.Amount)).ToList(),
            Shown = core.Shown.Select(s => s.State.Name).ToList(),
            Pots = core.LastPots.Select(p => new PotRecord(p.Amount, p.Winners.Select(w => w.State.Name).ToList(), p.Returned)).ToList(),
        };
    }

    /// <summary>
    /// A hand that was dealt but not played to its end: it counts for nothing, so every seat keeps
    /// the stack it started with; the actions taken before it stopped are kept for the record.
    /// </summary>
    public static HandRecord Voided<TSeat>(string table, int hand, TableCore<TSeat> core, string reason, Func<TSeat, IEnumerable<Card>> holeCards)
        where TSeat : class, ITableSeat
    {
        var played = Of(table, hand, core, Array.Empty<Card>(), holeCards);
        return played with
        {
            Void = reason,
            Seats = played.Seats.Select(s => s with { Paid = 0, Won = 0, Forced = 0 }).ToList(),
            Returned = new List<ReturnRecord>(),
            Pots = new List<PotRecord>(),
            Shown = new List<string>(),
        };
    }

    /// <summary>
    /// The record as a seat's owner may see it: its own hole cards and those of the seats that showed;
    /// every other seat's are left out. Null shows only the shown ones.
    /// </summary>
    public HandRecord SeenBy(string? seat)
    {
        var shown = Shown ?? new List<string>();
        return this with
        {
            Seats = Seats.Select(s => s.Name == seat || shown.Contains(s.Name) ? s : s with { Hole = new List<string>() }).ToList(),
        };
    }

    /// <summary>The stack each seat holds once the hand is over.</summary>
    public int StackAfter(SeatRecord seat) => Void != null ? seat.Start : seat.Start - seat.Paid + seat.Won;

    /// <summary>One line of a history file: plain integers, no indentation.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Reads one line of a history file; null for a blank line or one that holds no hand.</summary>
    /// <exception cref="JsonException">The line is not a hand record.</exception>
    public static HandRecord? Read(string line)
    {
        if (string.IsNullOrWhiteSpace(line)) return null;
        var record = JsonSerializer.Deserialize<HandRecord>(line, Options);
        if (record == null || record.Seats.Count == 0) return null;
        return record;
    }

    // A table is named by a number in a simulation and by an id on the server; older files wrote the number bare.
    private sealed class TableNameConverter : JsonConverter<string>
    {
        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.Number => reader.GetInt64().ToString(CultureInfo.InvariantCulture),
            JsonTokenType.String => reader.GetString() ?? "",
            _ => throw new JsonException("A table is named by a number or a string."),
        };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }
}

/// <summary>A seat of the hand: chips before the forced bet, the forced bet, its hole cards, chips put in (the forced bet included), chips won.</summary>
public sealed record SeatRecord
{
    [JsonPropertyName("name")]
    public string Name { get; init; } = "";

    [JsonPropertyName("start")]
    public int Start { get; init; }

    /// <summary>The forced bet it paid; absent in older files, where it was the forced bet or the whole stack when less.</summary>
    [JsonPropertyName("forced")]
    public int? Forced { get; init; }

    /// <summary>The hole cards ("Ah", "Kd"), or none where they are not known to the reader.</summary>
    [JsonPropertyName("hole")]
    public List<string> Hole { get; init; } = new();

    [JsonPropertyName("paid")]
    public int Paid { get; init; }

    [JsonPropertyName("won")]
    public int Won { get; init; }

    [JsonPropertyName("folded")]
    public bool Folded { get; init; }

    /// <summary>The account that held the seat, at tables the server deals.</summary>
    [JsonPropertyName("player")]
    public string? Player { get; init; }
}

/// <summary>
/// One booked action: the chips it moved, the seat's round bet and the table's highest bet after it,
/// and whether the table took it for the seat (its time ran out, or it was away).
/// </summary>
public sealed record ActionRecord
{
    [JsonPropertyName("street")]
    public string Street { get; init; } = "";

    [JsonPropertyName("seat")]
    public string Seat { get; init; } = "";

    [JsonPropertyName("action")]
    public string Action { get; init; } = "";

    [JsonPropertyName("paid")]
    public int Paid { get; init; }

    [JsonPropertyName("bet")]
    public int Bet { get; init; }

    [JsonPropertyName("highest")]
    public int Highest { get; init; }

    [JsonPropertyName("auto")]
    public bool? Auto { get; init; }
}

/// <summary>The part of a street's highest bet that nobody matched, given back to its seat.</summary>
public sealed record ReturnRecord(
    [property: JsonPropertyName("street")] string Street,
    [property: JsonPropertyName("seat")] string Seat,
    [property: JsonPropertyName("amount")] int Amount);

/// <summary>One pot of the settled hand and who took it (the seat that put it in, when it went back).</summary>
public sealed record PotRecord(
    [property: JsonPropertyName("amount")] int Amount,
    [property: JsonPropertyName("winners")] List<string> Winners,
    [property: JsonPropertyName("returned")] bool Returned);
