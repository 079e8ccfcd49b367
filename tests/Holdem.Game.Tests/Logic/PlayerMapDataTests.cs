/*
 * Checks how PlayerMapData packs a table of players into parallel arrays, travels as bytes and is
 * turned back into records. Most tests follow one path: Build creates the data from string
 * records, Bytes writes it, Read reads it back, and Rebuilt fills a table through TryRebuild.
 * Others assemble the arrays by hand or feed in random bytes, to pin what happens when counts and
 * lengths do not fit together. The last test covers the byte form of single cards and card arrays.
 */
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Networking.Serialization;

namespace Holdem.Game.Tests.Logic;

public class PlayerMapDataTests
{
    /// <summary>
    /// The id and the hand are included so that tests can show that they do not survive the trip.
    /// </summary>
    private static Dictionary<string, string> Record(string name, string money, string avatar) =>
        new() { ["PlayerName"] = name, ["PlayerMoney"] = money, ["PlayerAvatar"] = avatar, ["PlayerId"] = "p-" + name, ["PlayerHand"] = "AhKh" };

    /// <summary>
    /// Takes a list of pairs and not a dictionary, so the caller fixes the order of the fields. The
    /// cast is needed because KeyValuePair is a struct and does not convert between value types.
    /// </summary>
    private static PlayerMapData Build(params (ulong Id, Dictionary<string, string> Record)[] players) =>
        PlayerMapData.Create(players.Select(p => KeyValuePair.Create(p.Id, (IReadOnlyDictionary<string, string>)p.Record)));

    private static byte[] Bytes(PlayerMapData data)
    {
        var writer = new NetworkWriter();
        writer.WriteValue(data);
        return writer.ToArray();
    }

    private static PlayerMapData Read(byte[] bytes)
    {
        var reader = new NetworkReader(bytes);
        var data = reader.ReadValue<PlayerMapData>();
        reader.EnsureEnd();
        return data;
    }

    /// <summary>
    /// The callback receives only name, money and avatar, so a rebuilt record can hold nothing
    /// else. Passing a table in lets a test see what happens to entries already there.
    /// </summary>
    private static Dictionary<ulong, Dictionary<string, string>> Rebuilt(PlayerMapData data, Dictionary<ulong, Dictionary<string, string>>? table = null)
    {
        table ??= new();
        Assert.True(data.TryRebuild(table, (name, money, avatar) => new Dictionary<string, string>
        {
            ["PlayerName"] = name,
            ["PlayerMoney"] = money,
            ["PlayerAvatar"] = avatar,
        }));
        return table;
    }

    [Fact]
    public void An_empty_table_is_five_zero_counts_and_rebuilds_an_empty_table()
    {
        var bytes = Bytes(Build());
        // Five arrays with a four-byte count each make 20 bytes, all zero when there are no
        // players.
        Assert.Equal(new byte[20], bytes);
        // A successful rebuild replaces the table's content, so the old player 5 must be gone.
        var stale = new Dictionary<ulong, Dictionary<string, string>> { [5] = Record("Old", "1", "1") };
        Assert.Empty(Rebuilt(Read(bytes), stale));
    }

    [Fact]
    public void Two_players_of_300_named_A_and_B_take_62_bytes_in_field_order()
    {
        var data = Build((0, Record("A", "300", "2")), (1, Record("B", "300", "-1")));
        var bytes = Bytes(data);

        // Five counts take 20 bytes, two ids 16, the moneys, avatars and name lengths 8 each, and
        // the names 2.
        Assert.Equal(62, bytes.Length);
        // The order is ids, moneys, avatars, name lengths, name bytes. Numbers are little-endian:
        // 300 is 2C010000 and -1 is FFFFFFFF. The last count is the total of name bytes, not the
        // number of players.
        Assert.Equal(
            "02000000" + "0000000000000000" + "0100000000000000"
            + "02000000" + "2C010000" + "2C010000"
            + "02000000" + "02000000" + "FFFFFFFF"
            + "02000000" + "01000000" + "01000000"
            + "02000000" + "4142",
            Convert.ToHexString(bytes));

        var table = Rebuilt(Read(bytes));
        Assert.Equal(new ulong[] { 0, 1 }, table.Keys);
        Assert.Equal(("B", "300", "-1"), (table[1]["PlayerName"], table[1]["PlayerMoney"], table[1]["PlayerAvatar"]));
        Assert.All(table.Values, r => Assert.False(r.ContainsKey("PlayerId") || r.ContainsKey("PlayerHand")));
    }

    [Fact]
    public void Lobby_records_rebuild_as_member_only_name_money_and_avatar_with_no_player_id()
    {
        var host = new LobbyPlayerRecord { Id = "auth-ann" };
        host.Data["PlayerName"] = ("Ann", false);
        host.Data["PlayerMoney"] = ("300", true);
        host.Data["PlayerAvatar"] = ("-1", true);
        host.Data["PlayerHand"] = ("AhKh", true);
        // Both records carry id 7, so the table ends with one entry, and the later one wins.
        var data = Read(Bytes(PlayerMapData.Create([KeyValuePair.Create(7UL, host), KeyValuePair.Create(7UL, LobbyPlayerRecord.Seat("Bo", 200, 3))])));

        var table = new Dictionary<ulong, LobbyPlayerRecord>();
        Assert.True(data.TryRebuild(table));
        var record = Assert.Single(table).Value;
        Assert.Null(record.Id);
        Assert.Equal(["PlayerAvatar", "PlayerMoney", "PlayerName"], record.Data.Keys.Order());
        Assert.All(record.Data.Values, e => Assert.True(e.MembersOnly));
        Assert.Equal(("Bo", "200", "3"), (record.Get("PlayerName"), record.Get("PlayerMoney"), record.Get("PlayerAvatar")));
    }

    [Fact]
    public void Multi_byte_names_round_trip_with_their_byte_lengths()
    {
        var data = Read(Bytes(Build((3, Record("Zoë", "10", "0")), (2, Record("日本", "20", "1")), (1, Record("", "0", "3")))));

        // Lengths count UTF-8 bytes and not characters: ë takes two and each Japanese character
        // three. An empty name keeps its place with length 0.
        Assert.Equal([4, 6, 0], data.PlayerNameLengths);
        Assert.Equal(["Zoë", "日本", ""], data.DeserializePlayerNames());
        // Each player adds 20 bytes, 8 for the id and 4 each for money, avatar and name length.
        // The ten name bytes come on top.
        Assert.Equal(20 + 20 * 3 + 10, Bytes(data).Length);
    }

    /// <summary>
    /// A null value stands for a removed entry. 2147483648 is one more than an int can hold.
    /// </summary>
    [Theory]
    [InlineData("PlayerMoney", null, "no \"PlayerMoney\" entry")]
    [InlineData("PlayerAvatar", null, "no \"PlayerAvatar\" entry")]
    [InlineData("PlayerName", null, "no \"PlayerName\" entry")]
    [InlineData("PlayerMoney", "12.5", "not a decimal integer")]
    [InlineData("PlayerMoney", "+12", "not a decimal integer")]
    [InlineData("PlayerMoney", " 12", "not a decimal integer")]
    [InlineData("PlayerAvatar", "-", "not a decimal integer")]
    [InlineData("PlayerMoney", "2147483648", "not a decimal integer")]
    public void A_record_missing_an_entry_or_with_a_bad_number_builds_nothing(string key, string? value, string message)
    {
        var bad = Record("C", "300", "1");
        if (value is null) bad.Remove(key);
        else bad[key] = value;
        // The bad record comes second, so the message must name the client at fault and not just
        // the first one. One bad record stops the whole build.
        var error = Assert.Throws<FormatException>(() => Build((0, Record("A", "300", "0")), (1, bad)));
        Assert.Contains(message, error.Message);
        Assert.Contains("client 1", error.Message);
    }

    [Fact]
    public void Fields_of_different_lengths_are_read_and_rebuild_the_players_all_of_them_describe()
    {
        var data = new PlayerMapData
        {
            ClientIds = [4, 5, 6],
            PlayerMoneys = [100, 200],
            PlayerAvatars = [1, 2, 3, 4],
            PlayerNameLengths = [1, 1, 1],
            PlayerNameBytes = "XYZ"u8.ToArray(),
        };
        var read = Read(Bytes(data));
        // The arrays keep their own lengths when read. The rebuild goes only as far as the
        // shortest, here the two moneys, so client 6 is left out.
        Assert.Equal([100, 200], read.PlayerMoneys);
        Assert.Equal(new ulong[] { 4, 5 }, Rebuilt(read).Keys);
    }

    [Fact]
    public void Name_lengths_that_run_past_the_name_bytes_leave_the_table_unchanged()
    {
        var random = new Random(36);
        for (int run = 0; run < 2000; run++)
        {
            int players = random.Next(0, 5);
            // About one length in five is an arbitrary int, the others lie between -1 and 5, so
            // both fitting and failing inputs turn up.
            var lengths = Enumerable.Range(0, players).Select(_ => random.Next(5) == 0 ? random.Next(int.MinValue, int.MaxValue) : random.Next(-1, 6)).ToArray();
            var names = new byte[random.Next(0, 16)];
            random.NextBytes(names);
            var data = Read(Bytes(new PlayerMapData
            {
                ClientIds = Enumerable.Range(0, players).Select(i => (ulong)i).ToArray(),
                PlayerMoneys = new int[players],
                PlayerAvatars = new int[players],
                PlayerNameLengths = lengths,
                PlayerNameBytes = names,
            }));
            var table = new Dictionary<ulong, string> { [9] = "before" };

            // Works out separately whether the names fit: no length is negative and none runs past
            // the bytes. Lengths 3 and 4 over 6 bytes fail, since 3 + 4 is 7, while unused bytes
            // at the end are allowed. The offset is a long so that huge lengths cannot overflow
            // it.
            bool fits = true;
            long offset = 0;
            foreach (var length in lengths)
            {
                fits &= length >= 0 && offset + length <= names.Length;
                offset += Math.Max(0, length);
            }
            Assert.Equal(fits, data.TryRebuild(table, (name, _, _) => name));
            // Id 9 is never among the players, so the count also shows that the old entry was
            // cleared. On failure it must still be there, with nothing half written.
            if (fits) Assert.Equal(players, table.Count);
            else Assert.Equal(new Dictionary<ulong, string> { [9] = "before" }, table);
        }
    }

    [Fact]
    public void Random_bytes_read_as_a_record_or_fail_with_a_read_error()
    {
        var random = new Random(362);
        int read = 0;
        for (int run = 0; run < 5000; run++)
        {
            var bytes = new byte[random.Next(0, 64)];
            random.NextBytes(bytes);
            // Small counts now and then, so that some inputs get past the first fields.
            for (int i = 0; i + 4 <= bytes.Length; i += 4 * random.Next(1, 4)) if (random.Next(2) == 0) BitConverter.TryWriteBytes(bytes.AsSpan(i), random.Next(0, 3));
            try
            {
                // Only NetworkReadException is caught, so any other exception fails the test.
                new NetworkReader(bytes).ReadValue<PlayerMapData>();
                read++;
            }
            catch (NetworkReadException) { }
        }
        // Both outcomes must occur, or the random inputs would have tested one path only.
        Assert.InRange(read, 1, 4999);

        // The first count is int.MaxValue with only four bytes behind it. The reader must refuse
        // it before allocating, as that many ids would take about 16 GB. The measure covers this
        // thread alone, so tests running in parallel do not disturb it.
        var huge = Convert.FromHexString("FFFFFF7F" + "00000000");
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<NetworkReadException>(() => new NetworkReader(huge).ReadValue<PlayerMapData>());
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024);
    }

    [Fact]
    public void A_card_travels_as_its_eight_bytes()
    {
        var writer = new NetworkWriter();
        writer.WriteCardData(new CardData(Suit.Spades, Rank.Ace));
        writer.WriteCardDataArray([new CardData(Suit.Hearts, Rank.Two), new CardData(Suit.Clubs, Rank.King)]);
        var bytes = writer.ToArray();
        Assert.Equal(new CardData(Suit.Spades, Rank.Ace).ToBytes(), bytes[..8]);
        var reader = new NetworkReader(bytes);
        Assert.Equal(new CardData(Suit.Spades, Rank.Ace), reader.ReadCardData());
        Assert.Equal([new CardData(Suit.Hearts, Rank.Two), new CardData(Suit.Clubs, Rank.King)], reader.ReadCardDataArray());
        // One byte short of a card has to be a read error.
        Assert.Throws<NetworkReadException>(() => new NetworkReader(bytes[..7]).ReadCardData());
    }
}
