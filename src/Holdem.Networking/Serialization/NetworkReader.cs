using System.Buffers.Binary;
using System.Text;

namespace Holdem.Networking.Serialization;

/// <summary>
/// Reads what <see cref="NetworkWriter"/> wrote. Every read checks the bytes left first: a message
/// that ends early, a negative count or a count larger than the bytes left fails with a
/// <see cref="NetworkReadException"/> before anything is allocated for it, so no input can make a
/// reader allocate more than the message holds.
/// </summary>
public sealed class NetworkReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly ReadOnlyMemory<byte> data;
    private int position;

    public NetworkReader(ReadOnlyMemory<byte> data) => this.data = data;

    public NetworkReader(byte[] data) : this(data.AsMemory()) { }

    public int Position => position;

    public int Remaining => data.Length - position;

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new NetworkReadException($"A boolean is 0 or 1, not {b}."),
    };

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>Raw bytes with no count in front.</summary>
    public ReadOnlySpan<byte> ReadRaw(int count)
    {
        if (count < 0) throw new NetworkReadException($"Cannot read {count} bytes.");
        return Take(count);
    }

    /// <summary>A string, or null when it was written as absent.</summary>
    public string? ReadString()
    {
        int count = ReadInt32();
        if (count == -1) return null;
        CheckCount(count, 1, "string");
        try
        {
            return StrictUtf8.GetString(Take(count));
        }
        catch (DecoderFallbackException)
        {
            throw new NetworkReadException("A string is not valid UTF-8.");
        }
    }

    public FixedString32 ReadFixedString()
    {
        int count = ReadInt32();
        if (count < 0 || count > FixedString32.MaxBytes)
            throw new NetworkReadException($"Fixed text holds 0 to {FixedString32.MaxBytes} bytes, not {count}.");
        CheckCount(count, 1, "fixed text");
        return FixedString32.FromUtf8(Take(count));
    }

    public NetworkObjectReference ReadObjectReference() => new(ReadUInt64());

    public byte[] ReadByteArray()
    {
        int count = ReadInt32();
        CheckCount(count, 1, "byte array");
        return Take(count).ToArray();
    }

    public int[] ReadInt32Array()
    {
        int count = ReadInt32();
        CheckCount(count, 4, "integer array");
        var bytes = Take(4 * count);
        var values = new int[count];
        for (int i = 0; i < count; i++) values[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes[(4 * i)..]);
        return values;
    }

    public ulong[] ReadUInt64Array()
    {
        int count = ReadInt32();
        CheckCount(count, 8, "id array");
        var bytes = Take(8 * count);
        var values = new ulong[count];
        for (int i = 0; i < count; i++) values[i] = BinaryPrimitives.ReadUInt64LittleEndian(bytes[(8 * i)..]);
        return values;
    }

    /// <summary>
    /// An array of any element kind. <paramref name="minItemSize"/> is the fewest bytes one element
    /// takes on the wire; a count that cannot fit in the bytes left fails at once.
    /// </summary>
    public T[] ReadArray<T>(Func<NetworkReader, T> readItem, int minItemSize)
    {
        int count = ReadInt32();
        CheckCount(count, Math.Max(1, minItemSize), "array");
        var values = new T[count];
        for (int i = 0; i < count; i++) values[i] = readItem(this);
        return values;
    }

    /// <summary>A value with its own routine.</summary>
    public T ReadValue<T>() where T : INetworkSerializable, new()
    {
        var value = new T();
        value.NetworkSerialize(new NetworkSerializer(this));
        return value;
    }

    /// <summary>Fails unless every byte has been read (a message with trailing bytes is malformed).</summary>
    public void EnsureEnd()
    {
        if (Remaining != 0) throw new NetworkReadException($"{Remaining} unexpected bytes after the end of the message.");
    }

    private void CheckCount(int count, int itemSize, string what)
    {
        if (count < 0) throw new NetworkReadException($"A {what} cannot hold {count} elements.");
        if (count > Remaining / itemSize)
            throw new NetworkReadException($"A {what} of {count} elements does not fit in the {Remaining} bytes left.");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining) throw new NetworkReadException($"The message ends early: {count} bytes needed, {Remaining} left.");
        var span = data.Span.Slice(position, count);
        position += count;
        return span;
    }
}
