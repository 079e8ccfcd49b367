/*
 * Forwards each field to the writer or reader given at construction, which fixes the direction for
 * good. NetworkWriter.WriteValue and NetworkReader.ReadValue each wrap themselves in one and hand
 * it to the value's NetworkSerialize, so nested values continue in the same buffer. No field names
 * or type tags are written, so the order of calls is the format.
 */
namespace Holdem.Networking.Serialization;

/// <summary>
/// The two directions of a value's wire routine behind one set of calls: with a writer each call
/// writes the field, with a reader it fills it.
/// </summary>
public sealed class NetworkSerializer
{
    private readonly NetworkWriter? writer;
    private readonly NetworkReader? reader;

    public NetworkSerializer(NetworkWriter writer) => this.writer = writer;

    public NetworkSerializer(NetworkReader reader) => this.reader = reader;

    public bool IsReader => reader is not null;

    public bool IsWriter => writer is not null;

    /// <summary>
    /// Order matters: true then 2 is written as 01 02 00 00 00, and reading the int first would
    /// give 513.
    /// </summary>
    public void SerializeValue(ref bool value)
    {
        if (writer is not null) writer.WriteBool(value);
        else value = reader!.ReadBool();
    }

    public void SerializeValue(ref int value)
    {
        if (writer is not null) writer.WriteInt32(value);
        else value = reader!.ReadInt32();
    }

    public void SerializeValue(ref uint value)
    {
        if (writer is not null) writer.WriteUInt32(value);
        else value = reader!.ReadUInt32();
    }

    public void SerializeValue(ref long value)
    {
        if (writer is not null) writer.WriteInt64(value);
        else value = reader!.ReadInt64();
    }

    public void SerializeValue(ref ulong value)
    {
        if (writer is not null) writer.WriteUInt64(value);
        else value = reader!.ReadUInt64();
    }

    public void SerializeValue(ref float value)
    {
        if (writer is not null) writer.WriteSingle(value);
        else value = reader!.ReadSingle();
    }

    /// <summary>
    /// Null survives the trip, since it is written as count -1 and an empty string as count 0.
    /// </summary>
    public void SerializeValue(ref string? value)
    {
        if (writer is not null) writer.WriteString(value);
        else value = reader!.ReadString();
    }

    public void SerializeValue(ref FixedString32 value)
    {
        if (writer is not null) writer.WriteFixedString(value);
        else value = reader!.ReadFixedString();
    }

    /// <summary>
    /// Unlike strings, arrays have no absent form: writing null throws ArgumentNullException.
    /// Reading replaces the caller's array with a new one.
    /// </summary>
    public void SerializeValue(ref byte[] values)
    {
        if (writer is not null) writer.WriteByteArray(values);
        else values = reader!.ReadByteArray();
    }

    public void SerializeValue(ref int[] values)
    {
        if (writer is not null) writer.WriteInt32Array(values);
        else values = reader!.ReadInt32Array();
    }

    public void SerializeValue(ref ulong[] values)
    {
        if (writer is not null) writer.WriteUInt64Array(values);
        else values = reader!.ReadUInt64Array();
    }

    /// <summary>
    /// Reading builds a new T and assigns it only once its whole routine has succeeded.
    /// </summary>
    public void SerializeValue<T>(ref T value) where T : INetworkSerializable, new()
    {
        if (writer is not null) writer.WriteValue(value);
        else value = reader!.ReadValue<T>();
    }
}
