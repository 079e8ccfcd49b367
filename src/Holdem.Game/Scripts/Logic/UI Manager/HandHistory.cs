using System.Globalization;
using System.Text;
using System.Text.Json;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Logic;

/// <summary>
/// The table's hand history, kept from the table's own record of each hand: the last
/// <see cref="Kept"/> hands in a panel the player can open and scroll, and every hand written as a
/// JSON line to a file of this table in the user's data folder.
/// </summary>
public sealed class HandHistory : Behaviour
{
    public const int Kept = 20;
    public const string FolderName = "hand-history";

    /// <summary>Lines of text the panel shows at once.</summary>
    public const int VisibleLines = 18;

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public SceneObject? Panel { get; set; }

    public Text? Body { get; set; }

    public Scrollbar? Bar { get; set; }

    /// <summary>The file this table's hands are written to; null when the game keeps no data folder.</summary>
    public string? FilePath { get; private set; }

    private readonly List<HandRecord> records = new();
    private readonly List<List<string>> potWords = new();
    private List<string> lines = new();
    private object? settledSeen;
    private int hands;

    public IReadOnlyList<HandRecord> Records => records;

    protected override void Awake()
    {
        var folder = Runtime.Options.DataDirectory;
        if (folder == null) return;
        // Named from the clock only, never from anything a player typed.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        FilePath = Path.Combine(folder, FolderName, $"table-{stamp}.jsonl");
    }

    protected override void Start()
    {
        Bar?.onValueChanged.AddListener(_ => Refresh());
        Panel?.SetActive(false);
    }

    /// <summary>Opens or closes the panel; it opens on the latest hand.</summary>
    public void Toggle()
    {
        if (Panel == null) return;
        bool open = !Panel.ActiveSelf;
        Panel.SetActive(open);
        // Opened, it lies over whatever else is on the table (the table's result included).
        if (open) Panel.SetAsLastSibling();
        if (open && Bar != null) Bar.Value = 1f;
        Refresh();
    }

    protected override void LateUpdate()
    {
        var game = GameManager.Instance;
        var table = game?.Table;
        if (game == null || table == null) return;
        object? settled = table.LastPots.Count > 0 ? table.LastPots[0] : null;
        if (settled == settledSeen) return;
        settledSeen = settled;
        if (settled != null) Add(Capture(game, table));
    }

    /// <summary>The hand just settled, from the table's record.</summary>
    public HandRecord Capture(GameManager game, TableCore<PlayerCore> table)
    {
        hands++;
        var board = game.GetCommunityCards().Select(c => c.GetFullPokerNotation()).ToArray();
        var contenders = TableHud.Contenders(table);
        var won = new Dictionary<PlayerCore, int>();
        foreach (var pot in table.LastPots)
        {
            if (pot.Winners.Count == 0) continue;
            int share = pot.Amount / pot.Winners.Count, odd = pot.Amount % pot.Winners.Count;
            for (int i = 0; i < pot.Winners.Count; i++)
                won[pot.Winners[i]] = won.GetValueOrDefault(pot.Winners[i]) + share + (i < odd ? 1 : 0);
        }
        // A member of a networked table knows the seats from the engine's replicated list.
        var dealt = table.HandSeats.Count > 0 ? table.HandSeats : game.GetAllPlayers();
        var values = TableHud.ShownValues(contenders, game.GetCommunityCards());
        var seats = dealt.Where(s => s is { IsAlive: true }).Select(s =>
        {
            bool contended = values.ContainsKey(s);
            bool shows = s.hand.Count >= 2 && (!s.isAI || contended);
            string? cards = shows ? string.Join(" ", s.hand.Select(c => c.GetFullPokerNotation())) : null;
            string? hand = contended ? HandWords.Describe(values[s], values.Values) : null;
            return new HandRecord.SeatLine(s.GetPlayerName(), cards, hand, won.GetValueOrDefault(s));
        }).ToList();
        var streets = table.Actions
            .Select((a, i) => (a, i))
            .GroupBy(x => x.a.Street)
            .Select(g => new HandRecord.StreetLine(StreetName(g.Key), g.Select(x => $"{x.a.Seat} {SeatActionText.Describe(table.Actions, x.i)}").ToList()))
            .ToList();
        var pots = table.LastPots.Select(p => new HandRecord.PotLine(p.Amount, p.Winners.Select(w => w.GetPlayerName()).ToArray(), p.Returned)).ToList();
        potWords.Add(PotWords.Describe(table.LastPots, s => s.GetPlayerName()));
        return new HandRecord(hands, board, seats, streets, pots);
    }

    private void Add(HandRecord record)
    {
        records.Add(record);
        if (records.Count > Kept)
        {
            records.RemoveAt(0);
            potWords.RemoveAt(0);
        }
        Write(record);
        lines = records.Zip(potWords).SelectMany(r => r.First.Lines(r.Second).Append("")).ToList();
        Refresh();
    }

    private void Write(HandRecord record)
    {
        if (FilePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, JsonSerializer.Serialize(record, Json) + "\n", new UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The hand history could not be written to {FilePath}: {ex.Message}");
            FilePath = null;
        }
    }

    // The panel shows a window of the lines; the bar picks where it starts (1 is the latest hand).
    private void Refresh()
    {
        if (Body == null || Panel is not { ActiveSelf: true }) return;
        if (lines.Count == 0)
        {
            Body.text = "No hand has finished at this table yet.";
            return;
        }
        int first = Math.Max(0, lines.Count - VisibleLines);
        int start = (int)MathF.Round((Bar?.Value ?? 1f) * first);
        Body.text = string.Join("\n", lines.Skip(start).Take(VisibleLines));
    }

    public static string StreetName(GamePhase street) => street switch
    {
        GamePhase.PreFlop => "Pre-flop",
        GamePhase.Flop => "Flop",
        GamePhase.Turn => "Turn",
        _ => "River",
    };
}
