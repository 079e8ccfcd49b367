using System.Globalization;
using System.Text;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Logic;

/// <summary>
/// The table's hand history, kept from the table's own record of each hand (<see cref="HandRecord"/>):
/// the last <see cref="Kept"/> hands in a panel the player can open and scroll, and every hand written
/// as a JSON line to a file of this table in the user's data folder. The panel and the file show this
/// device's player their own cards and those shown, never another seat's hidden ones; the records
/// kept in memory on the device that deals (the single-player table, a networked host) are whole.
/// A member of a networked table keeps the records its host sends.
/// </summary>
public sealed class HandHistory : Behaviour
{
    public const int Kept = 20;
    public const string FolderName = "hand-history";

    /// <summary>Lines of text the panel shows at once.</summary>
    public const int VisibleLines = 18;

    public SceneObject? Panel { get; set; }

    public Text? Body { get; set; }

    public Scrollbar? Bar { get; set; }

    /// <summary>The file this table's hands are written to; null when the game keeps no data folder.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The table's name in its records: this file's, unless the table is given one (the server's table id).</summary>
    public string TableName { get; set; } = "";

    /// <summary>Raised on the dealing device with each hand's whole record, once its cards have been shown.</summary>
    public event Action<HandRecord>? Recorded;

    private readonly List<HandRecord> records = new();
    private readonly List<List<string>> potWords = new();
    private List<string> lines = new();
    private object? settledSeen;
    private int hands;

    public IReadOnlyList<HandRecord> Records => records;

    protected override void Awake()
    {
        // Named from the clock only, never from anything a player typed.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        TableName = "table-" + stamp;
        var folder = Runtime.Options.DataDirectory;
        if (folder == null) return;
        FilePath = Path.Combine(folder, FolderName, $"{TableName}.jsonl");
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
        // A member's table does not deal: its records come from the host (Receive).
        if (settled != null && Deals(game)) Add(Capture(game, table), PotWords.Describe(table.LastPots, s => s.GetPlayerName()), publish: true);
    }

    /// <summary>The hand just settled, whole, from the table's record of it.</summary>
    public HandRecord Capture(GameManager game, TableCore<PlayerCore> table)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(table);
        hands++;
        return HandRecord.Of(TableName, hands, table, game.GetCommunityCards(), s => s.hand);
    }

    /// <summary>A hand's record sent by the dealing device: its hidden cards left out, this device's own put back.</summary>
    public void Receive(HandRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var game = GameManager.Instance;
        var local = LocalSeat(game);
        if (local != null && local.hand.Count > 0)
        {
            var own = local.hand.Select(c => c.GetFullPokerNotation()).ToList();
            record = record with { Seats = record.Seats.Select(s => s.Name == local.GetPlayerName() && s.Hole.Count == 0 ? s with { Hole = own } : s).ToList() };
        }
        var words = game?.Table is { } table ? PotWords.Describe(table.LastPots, s => s.GetPlayerName()) : new List<string>();
        Add(record, words, publish: false);
    }

    // The single-player table deals on this device, and so does a networked host; a member does not.
    private static bool Deals(GameManager game) => game.Engine is not NetworkedGameMode networked || networked.IsHost || !networked.IsSpawned;

    // The seat this device's player holds, if any: the human seat of the single-player table, the owned seat of a networked one.
    internal static PlayerCore? LocalSeat(GameManager? game)
    {
        if (game == null) return null;
        if (game.Engine is NetworkedGameMode networked) return networked.OwnSeat();
        return game.GetAllPlayers().FirstOrDefault(p => p is { IsAlive: true } && !p.isAI);
    }

    private void Add(HandRecord record, List<string> words, bool publish)
    {
        records.Add(record);
        potWords.Add(words);
        if (records.Count > Kept)
        {
            records.RemoveAt(0);
            potWords.RemoveAt(0);
        }
        var seen = record.SeenBy(LocalSeat(GameManager.Instance)?.GetPlayerName());
        Write(seen);
        lines = records.Zip(potWords).SelectMany(r => HandLines.Of(r.First.SeenBy(LocalSeat(GameManager.Instance)?.GetPlayerName()), r.Second).Append("")).ToList();
        Refresh();
        if (!publish) return;
        Recorded?.Invoke(record);
        if (GameManager.Instance?.Engine is NetworkedGameMode networked) networked.ShareHandRecord(record);
    }

    private void Write(HandRecord record)
    {
        if (FilePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, record.ToJson() + "\n", new UTF8Encoding(false));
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
