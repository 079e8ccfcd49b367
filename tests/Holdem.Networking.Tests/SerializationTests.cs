/*
 * Checks the binary form of messages in both directions: what the writer produces, and how the
 * reader treats good, malformed and random input. Values carry no type tag, so the reader has to
 * ask for the same kinds in the same order as they were written. Variable-length values begin with
 * a four-byte count, and that is where most of the malformed cases strike. Bad input must end in a
 * NetworkReadException and in no other error. The Read helper turns a kind's name into one read
 * for the malformed and random tests.
 */
using Holdem.Networking.Serialization;

namespace Holdem.Networking.Tests;

public sealed class SerializationTests
{
    private struct Pair : INetworkSerializable
    {
        public int Number;
        public string? Text;

        /// <summary>
        /// One method serves both writing and reading, so the order of these two calls fixes the
        /// layout for both directions.
        /// </summary>
        public void NetworkSerialize(NetworkSerializer serializer)
        {
            serializer.SerializeValue(ref Number);
            serializer.SerializeValue(ref Text);
        }
    }

    [Fact]
    public void Every_argument_kind_reads_back_as_written_in_order()
    {
        var w = new NetworkWriter(16);
        w.WriteInt32(-1);
        w.WriteUInt64(ulong.MaxValue - 1);
        w.WriteSingle(0.75f);
        w.WriteBool(true);
        // An absent string and an empty one are written next to each other to show that they read
        // back as different values.
        w.WriteString(null);
        w.WriteString("");
        w.WriteString("Zoë 🂡");
        w.WriteFixedString("Ann");
        w.WriteInt32Array([300, -1]);
        w.WriteUInt64Array([]);
        w.WriteByteArray([1, 2, 3]);
        w.WriteObjectReference(new NetworkObjectReference(42));
        w.WriteArray(["a", null, "c"], (x, s) => x.WriteString(s));
        w.WriteValue(new Pair { Number = 7, Text = "seven" });

        var r = new NetworkReader(w.ToArray());
        Assert.Equal(-1, r.ReadInt32());
        Assert.Equal(ulong.MaxValue - 1, r.ReadUInt64());
        Assert.Equal(0.75f, r.ReadSingle());
        Assert.True(r.ReadBool());
        Assert.Null(r.ReadString());
        Assert.Equal("", r.ReadString());
        Assert.Equal("Zoë 🂡", r.ReadString());
        Assert.Equal("Ann", r.ReadFixedString().ToString());
        Assert.Equal([300, -1], r.ReadInt32Array());
        Assert.Empty(r.ReadUInt64Array());
        Assert.Equal([1, 2, 3], r.ReadByteArray());
        Assert.Equal(42UL, r.ReadObjectReference().NetworkObjectId);
        // The 4 matches the least space a string can take, its count alone, as with the absent
        // element here.
        Assert.Equal(new[] { "a", null, "c" }, r.ReadArray(x => x.ReadString(), 4).AsEnumerable());
        var pair = r.ReadValue<Pair>();
        Assert.Equal((7, "seven"), (pair.Number, pair.Text));
        // Fails if bytes are left over, so each read must have taken just what its write produced.
        r.EnsureEnd();
    }

    /// <summary>
    /// Counts are in bytes, not characters: "é" is one character but gives a count of 2, then C3
    /// A9. An absent string has the count -1 and no bytes, which makes it look the same as the
    /// integer -1.
    /// </summary>
    [Theory]
    [InlineData("int -1", "FFFFFFFF")]
    [InlineData("absent string", "FFFFFFFF")]
    [InlineData("empty string", "00000000")]
    [InlineData("string é", "02000000C3A9")]
    [InlineData("float 1", "0000803F")]
    [InlineData("fixed Ab", "020000004162")]
    public void The_wire_form_is_little_endian_with_signed_counts(string what, string hex)
    {
        var w = new NetworkWriter();
        switch (what)
        {
            case "int -1": w.WriteInt32(-1); break;
            case "absent string": w.WriteString(null); break;
            case "empty string": w.WriteString(""); break;
            case "string é": w.WriteString("é"); break;
            case "float 1": w.WriteSingle(1f); break;
            case "fixed Ab": w.WriteFixedString("Ab"); break;
        }
        Assert.Equal(hex, Convert.ToHexString(w.WrittenSpan));
    }

    /// <summary>
    /// Each row breaks one rule. For example, 64000000 claims 100 bytes where three follow,
    /// FEFFFFFF is a count of -2, and 1E000000 is 30, one over the limit for fixed text. The ids
    /// row claims two eight-byte values but has only ten bytes. A count of -1 means absent for a
    /// string but is refused for an array.
    /// </summary>
    [Theory]
    [InlineData("int", "010203", "ends early")]
    [InlineData("string", "64000000414243", "does not fit")]
    [InlineData("string", "FEFFFFFF", "cannot hold")]
    [InlineData("string", "02000000C328", "UTF-8")]
    [InlineData("bool", "02", "0 or 1")]
    [InlineData("fixed", "1E000000", "0 to 29")]
    [InlineData("fixed", "02000000FFFF", "UTF-8")]
    [InlineData("ints", "FFFFFF7F00000000", "does not fit")]
    [InlineData("ints", "FFFFFFFF", "cannot hold")]
    [InlineData("ids", "0200000001000000000000000200", "does not fit")]
    [InlineData("bytes", "05000000010203", "does not fit")]
    public void Malformed_input_fails_with_a_clear_read_error(string kind, string hex, string message)
    {
        var error = Assert.Throws<NetworkReadException>(() => Read(kind, new NetworkReader(Convert.FromHexString(hex))));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Random_bytes_give_a_value_or_a_read_error_and_never_allocate_for_counts_they_do_not_hold()
    {
        // The fixed seed makes a failing run repeatable.
        var random = new Random(20261223);
        string[] kinds = ["int", "string", "bool", "fixed", "ints", "ids", "bytes", "array", "float", "ref"];
        for (int i = 0; i < 5000; i++)
        {
            var bytes = new byte[random.Next(0, 40)];
            random.NextBytes(bytes);
            foreach (var kind in kinds)
            {
                // Each kind starts again from the first byte. The loop below ends only because
                // every read takes at least one byte or throws.
                var reader = new NetworkReader(bytes);
                try
                {
                    while (reader.Remaining > 0) Read(kind, reader);
                }
                catch (NetworkReadException) { }
            }
        }

        // A count of two billion with four bytes behind it is refused before any array is made.
        var huge = Convert.FromHexString("FFFFFF7F00000000");
        // Measured per thread, so work on other threads does not count. The limit of 64 KB leaves
        // room for the exceptions, while an array of the claimed length would take gigabytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var kind in new[] { "ints", "ids", "bytes", "array", "string" })
            Assert.Throws<NetworkReadException>(() => Read(kind, new NetworkReader(huge)));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024);
    }

    /// <summary>
    /// The limit is 29 bytes of UTF-8, and a character that does not fit whole is dropped. Fifteen
    /// "é" need 30 bytes, so fourteen are kept, giving 28. After 26 letters a four-byte card would
    /// reach 30 and is left out, but after 25 it ends at exactly 29 and stays.
    /// </summary>
    [Theory]
    [InlineData("", 0, "")]
    [InlineData("Ann", 3, "Ann")]
    [InlineData("abcdefghijklmnopqrstuvwxyzABC", 29, "abcdefghijklmnopqrstuvwxyzABC")]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCD", 29, "abcdefghijklmnopqrstuvwxyzABC")]
    [InlineData("ééééééééééééééé", 28, "éééééééééééééé")]
    [InlineData("abcdefghijklmnopqrstuvwxyz🂡", 26, "abcdefghijklmnopqrstuvwxyz")]
    [InlineData("abcdefghijklmnopqrstuvwxy🂡z", 29, "abcdefghijklmnopqrstuvwxy🂡")]
    public void Fixed_text_keeps_the_longest_whole_character_prefix_of_29_bytes(string text, int bytes, string kept)
    {
        FixedString32 value = text;
        Assert.Equal(bytes, value.Length);
        Assert.Equal(kept, value.ToString());
        Assert.Equal(value, new FixedString32(kept));
        var w = new NetworkWriter();
        w.WriteFixedString(value);
        // The wire holds a four-byte count and only the bytes kept, with no padding up to the
        // limit.
        Assert.Equal(4 + bytes, w.Length);
        Assert.Equal(value, new NetworkReader(w.ToArray()).ReadFixedString());
    }

    /// <summary>
    /// Makes one read of the named kind and drops the value, as callers care only whether it
    /// throws. A name without a case reads nothing, which would keep the random test's loop from
    /// ending, so a kind added there needs a case here.
    /// </summary>
    private static void Read(string kind, NetworkReader r)
    {
        switch (kind)
        {
            case "int": r.ReadInt32(); break;
            case "float": r.ReadSingle(); break;
            case "ref": r.ReadObjectReference(); break;
            case "string": r.ReadString(); break;
            case "bool": r.ReadBool(); break;
            case "fixed": r.ReadFixedString(); break;
            case "ints": r.ReadInt32Array(); break;
            case "ids": r.ReadUInt64Array(); break;
            case "bytes": r.ReadByteArray(); break;
            case "array": r.ReadArray(x => x.ReadString(), 4); break;
        }
    }
}
