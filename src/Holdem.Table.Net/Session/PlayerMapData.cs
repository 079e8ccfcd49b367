using System.Text;
using Holdem.Game.Multiplayer;
using Holdem.Networking.Serialization;

namespace Holdem.Game.Logic;

/// <summary>
/// The table of seated players (client id → lobby player record) flattened for one remote call: the
/// host builds it with <see cref="Create"/> and sends it to every client, and each client rebuilds
/// its own table from it with <see cref="TryRebuild{TRecord}"/>. Index i of the first four arrays
/// belongs to the same player; the names' UTF-8 bytes are concatenated in player order.
/// </summary>
/// <remarks>
/// Wire form, nothing before or after it: each array as a signed 32-bit little-endian count and its
/// elements (ids 8 bytes, integers 4 bytes, little-endian; name bytes raw), in field order, so a
/// record of N players with B name bytes is 20 + 20·N + B bytes. A reader takes the counts as they
/// come (bounded by the bytes left); it does not require the first four arrays to agree.
/// </remarks>
public struct PlayerMapData : INetworkSerializable
{
    public const string PlayerNameKey = "PlayerName";
    public const string PlayerMoneyKey = "PlayerMoney";
    public const string PlayerAvatarKey = "PlayerAvatar";

    public ulong[] ClientIds;
    public int[] PlayerMoneys;
    public int[] PlayerAvatars;
    public int[] PlayerNameLengths;
    public byte[] PlayerNameBytes;

    /// <summary>
    /// Flattens the host's table, in its own enumeration order. Every record needs the entries
    /// "PlayerName", "PlayerMoney" and "PlayerAvatar", the last two decimal integers; otherwise
    /// nothing is built and a <see cref="FormatException"/> says which player and entry.
    /// </summary>
    public static PlayerMapData Create(IEnumerable<KeyValuePair<ulong, IReadOnlyDictionary<string, string>>> table)
    {
        var ids = new List<ulong>();
        var moneys = new List<int>();
        var avatars = new List<int>();
        var lengths = new List<int>();
        var names = new List<byte>();
        foreach (var (clientId, entries) in table)
        {
            var name = Entry(entries, clientId, PlayerNameKey);
            int money = Integer(entries, clientId, PlayerMoneyKey);
            int avatar = Integer(entries, clientId, PlayerAvatarKey);
            var bytes = Encoding.UTF8.GetBytes(name);
            ids.Add(clientId);
            moneys.Add(money);
            avatars.Add(avatar);
            lengths.Add(bytes.Length);
            names.AddRange(bytes);
        }
        return new PlayerMapData
        {
            ClientIds = ids.ToArray(),
            PlayerMoneys = moneys.ToArray(),
            PlayerAvatars = avatars.ToArray(),
            PlayerNameLengths = lengths.ToArray(),
            PlayerNameBytes = names.ToArray(),
        };
    }

    /// <summary>Flattens the host's table of lobby player records (see the other overload).</summary>
    public static PlayerMapData Create(IEnumerable<KeyValuePair<ulong, LobbyPlayerRecord>> table) =>
        Create(table.Select(p => KeyValuePair.Create(p.Key,
            (IReadOnlyDictionary<string, string>)p.Value.Data.ToDictionary(e => e.Key, e => e.Value.Value, StringComparer.Ordinal))));

    /// <summary>
    /// Rebuilds a client's table of lobby player records: each player becomes a record with no player
    /// id and exactly the entries "PlayerName", "PlayerMoney" and "PlayerAvatar", visible to members only.
    /// </summary>
    public readonly bool TryRebuild(IDictionary<ulong, LobbyPlayerRecord> table) =>
        TryRebuild(table, (name, money, avatar) =>
        {
            var record = new LobbyPlayerRecord();
            record.Data[PlayerNameKey] = (name, true);
            record.Data[PlayerMoneyKey] = (money, true);
            record.Data[PlayerAvatarKey] = (avatar, true);
            return record;
        });

    /// <summary>
    /// The names in player order, each decoded from its share of <see cref="PlayerNameBytes"/>. A
    /// <see cref="FormatException"/> when a length is negative or the lengths run past the bytes.
    /// </summary>
    public readonly string[] DeserializePlayerNames()
    {
        var lengths = PlayerNameLengths ?? [];
        var bytes = PlayerNameBytes ?? [];
        var names = new string[lengths.Length];
        int offset = 0;
        for (int i = 0; i < lengths.Length; i++)
        {
            int length = lengths[i];
            if (length < 0 || length > bytes.Length - offset)
                throw new FormatException($"Name {i} of {length} bytes runs past the {bytes.Length} name bytes.");
            names[i] = Encoding.UTF8.GetString(bytes, offset, length);
            offset += length;
        }
        return names;
    }

    /// <summary>
    /// A client's rebuild of its table: the names are decoded first, so a record whose name lengths
    /// do not fit changes nothing and gives false. Otherwise the table is emptied and holds, for each
    /// player, <paramref name="makeRecord"/>(name, money text, avatar text) under its client id (a
    /// repeated id keeps the later player). Players are those the first four arrays all describe.
    /// </summary>
    public readonly bool TryRebuild<TRecord>(IDictionary<ulong, TRecord> table, Func<string, string, string, TRecord> makeRecord)
    {
        string[] names;
        try
        {
            names = DeserializePlayerNames();
        }
        catch (FormatException)
        {
            return false;
        }
        var ids = ClientIds ?? [];
        var moneys = PlayerMoneys ?? [];
        var avatars = PlayerAvatars ?? [];
        int count = Math.Min(Math.Min(ids.Length, moneys.Length), Math.Min(avatars.Length, names.Length));
        table.Clear();
        for (int i = 0; i < count; i++)
            table[ids[i]] = makeRecord(names[i], moneys[i].ToString(System.Globalization.CultureInfo.InvariantCulture),
                avatars[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    public void NetworkSerialize(NetworkSerializer serializer)
    {
        if (serializer.IsWriter)
        {
            // A record is never sent with an absent array: an absent one goes as empty.
            ClientIds ??= [];
            PlayerMoneys ??= [];
            PlayerAvatars ??= [];
            PlayerNameLengths ??= [];
            PlayerNameBytes ??= [];
        }
        serializer.SerializeValue(ref ClientIds);
        serializer.SerializeValue(ref PlayerMoneys);
        serializer.SerializeValue(ref PlayerAvatars);
        serializer.SerializeValue(ref PlayerNameLengths);
        serializer.SerializeValue(ref PlayerNameBytes);
    }

    private static string Entry(IReadOnlyDictionary<string, string> entries, ulong clientId, string key) =>
        entries.TryGetValue(key, out var value) && value is not null
            ? value
            : throw new FormatException($"The lobby record of client {clientId} has no \"{key}\" entry.");

    /// <summary>A decimal signed 32-bit integer: an optional "-" and the digits 0-9, nothing else.</summary>
    private static int Integer(IReadOnlyDictionary<string, string> entries, ulong clientId, string key)
    {
        var text = Entry(entries, clientId, key);
        var digits = text.StartsWith('-') ? text.AsSpan(1) : text.AsSpan();
        bool plain = digits.Length > 0;
        foreach (var c in digits) plain &= c is >= '0' and <= '9';
        if (plain && int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value))
            return value;
        throw new FormatException($"The \"{key}\" entry of client {clientId} is not a decimal integer: \"{text}\".");
    }
}
