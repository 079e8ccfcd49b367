using System.Buffers.Binary;
using System.Text;

namespace Holdem.Networking.Serialization;

/// <summary>
/// Writes values little-endian into a growing buffer: integers, 32-bit floats, strings as a signed
/// 32-bit byte count and UTF-8 (count -1 for an absent string, so it differs from an empty one),
/// arrays as a signed 32-bit count and the elements, references to networked objects as their ids,
/// and values with their own routine.
/// </summary>
public sealed class NetworkWriter
{
    private static readonly UTF8Encoding Utf8 = new(false, true);

    private byte[] buffer;
    private int length;

    public NetworkWriter(int capacity = 256) => buffer = new byte[Math.Max(16, capacity)];

    /// <summary>Bytes written so far.</summary>
    public int Length => length;

    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, length);

    public ReadOnlyMemory<byte> WrittenMemory => buffer.AsMemory(0, length);

    public byte[] ToArray() => WrittenSpan.ToArray();

    public void Clear() => length = 0;

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    /// <summary>Raw bytes with no count in front.</summary>
    public void WriteRaw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>A string: its UTF-8 byte count (−1 when absent), then the bytes.</summary>
    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteInt32(-1);
            return;
        }
        int count = Utf8.GetByteCount(value);
        WriteInt32(count);
        Utf8.GetBytes(value, Reserve(count));
    }

    /// <summary>Fixed-capacity text: its byte count, then the bytes.</summary>
    public void WriteFixedString(in FixedString32 value)
    {
        WriteInt32(value.Length);
        WriteRaw(value.Bytes);
    }

    /// <summary>A reference to a networked object, as its id (0 for none or an object that is not spawned).</summary>
    public void WriteObjectReference(NetworkObject? value) => WriteUInt64(value is { IsSpawned: true } ? value.NetworkObjectId : 0);

    public void WriteObjectReference(NetworkObjectReference value) => WriteUInt64(value.NetworkObjectId);

    public void WriteByteArray(byte[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        WriteInt32(values.Length);
        WriteRaw(values);
    }

    public void WriteInt32Array(int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        WriteInt32(values.Length);
        var span = Reserve(4 * values.Length);
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(span[(4 * i)..], values[i]);
    }

    public void WriteUInt64Array(ulong[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        WriteInt32(values.Length);
        var span = Reserve(8 * values.Length);
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteUInt64LittleEndian(span[(8 * i)..], values[i]);
    }

    /// <summary>An array of any element kind: the count, then each element with <paramref name="writeItem"/>.</summary>
    public void WriteArray<T>(IReadOnlyList<T> values, Action<NetworkWriter, T> writeItem)
    {
        ArgumentNullException.ThrowIfNull(values);
        WriteInt32(values.Count);
        for (int i = 0; i < values.Count; i++) writeItem(this, values[i]);
    }

    /// <summary>A value with its own routine.</summary>
    public void WriteValue<T>(T value) where T : INetworkSerializable
    {
        value.NetworkSerialize(new NetworkSerializer(this));
    }

    /// <summary>Space for <paramref name="count"/> more bytes at the end, counted as written.</summary>
    internal Span<byte> Reserve(int count)
    {
        if (length + count > buffer.Length)
        {
            long wanted = Math.Max((long)buffer.Length * 2, (long)length + count);
            if (wanted > Array.MaxLength) throw new InvalidOperationException("A network message cannot grow this large.");
            Array.Resize(ref buffer, (int)wanted);
        }
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    /// <summary>Overwrites a 32-bit value written earlier (message lengths filled in afterwards).</summary>
    internal void PatchInt32(int position, int value) => BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(position, 4), value);
}
