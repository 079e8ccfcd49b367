using System.Text.Json;
using Holdem.Contracts;
using Holdem.Server.Lobbies.Storage;

namespace Holdem.Server.Lobbies;

/// <summary>A lobby row with its JSON columns read: what a change works on and what the cache keeps.</summary>
internal sealed class LobbyState
{
    /// <summary>
    /// Read and Store share these options, so a change here also affects how rows already stored
    /// are parsed.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private LobbyState(LobbyRecord record, List<StoredLobbyPlayer> players, Dictionary<string, LobbyDataEntry> data)
    {
        Record = record;
        Players = players;
        Data = data;
    }

    public LobbyRecord Record { get; }
    public List<StoredLobbyPlayer> Players { get; }
    public Dictionary<string, LobbyDataEntry> Data { get; }

    /// <summary>
    /// A column holding the JSON literal null gives an empty collection, while malformed JSON
    /// throws.
    /// </summary>
    public static LobbyState Read(LobbyRecord record) =>
        new(record,
            JsonSerializer.Deserialize<List<StoredLobbyPlayer>>(record.PlayersJson, Json) ?? new(),
            JsonSerializer.Deserialize<Dictionary<string, LobbyDataEntry>>(record.DataJson, Json) ?? new());

    /// <summary>Writes the players and entries back into the row.</summary>
    public void Store()
    {
        // PlayerCount is recounted from the same list, which keeps the column in step with the
        // JSON.
        Record.PlayersJson = JsonSerializer.Serialize(Players, Json);
        Record.DataJson = JsonSerializer.Serialize(Data, Json);
        Record.PlayerCount = Players.Count;
    }

    /// <summary>
    /// The stake in hundredths of a UGX; 0 for a free lobby. A row from before the stake had a column
    /// of its own has it only in its entries.
    /// </summary>
    public long StakeCents =>
        Record.StakeCents > 0 ? Record.StakeCents
        : Data.TryGetValue(LobbyKeys.StakeAmount, out var entry)
          && decimal.TryParse(entry.Value, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out var stake)
          && stake is > 0 and < 1_000_000_000_000m
            ? (long)Math.Round(stake * 100m, MidpointRounding.AwayFromZero)
            : 0;

    public StoredLobbyPlayer? Player(string playerId) => Players.Find(p => p.Id == playerId);

    public bool IsMember(string playerId) => Player(playerId) is not null;

    public bool IsGone(DateTime now, TimeSpan heartbeatTimeout) => IsGone(Record, now, heartbeatTimeout);

    /// <summary>
    /// The comparison is strict: with a 30 s timeout at 12:00:00, a heartbeat from 11:59:30 still
    /// counts and an older one does not.
    /// </summary>
    public static bool IsGone(LobbyRecord record, DateTime now, TimeSpan heartbeatTimeout) =>
        record.EndedAt is not null || record.LastHeartbeatAt < now - heartbeatTimeout;

    /// <summary>The lobby as <paramref name="callerId"/> may see it.</summary>
    public LobbyResponse View(string callerId)
    {
        var member = IsMember(callerId);
        return new LobbyResponse(
            Record.Id,
            Record.Name,
            member ? Record.Code : null,
            Record.HostPlayerId,
            Record.MaxPlayers,
            Math.Max(0, Record.MaxPlayers - Players.Count),
            Record.IsPrivate,
            Utc(Record.CreatedAt),
            Utc(Record.UpdatedAt),
            Players.Select(p => new LobbyPlayerResponse(p.Id, Utc(p.Joined), Visible(p.Data, member))).ToList(),
            Visible(Data, member),
            Record.Kind);
    }

    private static Dictionary<string, LobbyDataEntry> Visible(Dictionary<string, LobbyDataEntry> data, bool member)
    {
        // Members get a new dictionary, so adding or removing keys in the response leaves Data
        // untouched.
        if (member) return new Dictionary<string, LobbyDataEntry>(data);
        var visible = new Dictionary<string, LobbyDataEntry>();
        foreach (var (key, entry) in data)
            if (entry.Visibility == LobbyVisibility.Public) visible[key] = entry;
        return visible;
    }

    // SQLite hands times back without their kind; they were written as UTC.
    private static DateTime Utc(DateTime time) => DateTime.SpecifyKind(time, DateTimeKind.Utc);
}
