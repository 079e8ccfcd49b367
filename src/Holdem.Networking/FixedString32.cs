using System.Text;
using Holdem.Networking.Serialization;

namespace Holdem.Networking;

/// <summary>
/// Text of at most 29 UTF-8 bytes (a replicated variable's value), immutable. A longer text is
/// cut, without an error, to the longest prefix of whole characters that fits. On the wire it is its
/// byte count (signed 32-bit) and the bytes.
/// </summary>
public readonly struct FixedString32 : IEquatable<FixedString32>
{
    public const int MaxBytes = 29;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly byte[]? bytes;

    public FixedString32(string? text)
    {
        bytes = null;
        if (string.IsNullOrEmpty(text)) return;
        var encoded = Encoding.UTF8.GetBytes(text);
        int count = encoded.Length;
        if (count > MaxBytes)
        {
            count = MaxBytes;
            // Back off to the start of the character that straddles the limit: continuation bytes are 10xxxxxx.
            while (count > 0 && (encoded[count] & 0xC0) == 0x80) count--;
        }
        bytes = encoded.AsSpan(0, count).ToArray();
    }

    private FixedString32(byte[] utf8) => bytes = utf8;

    /// <summary>Bytes of the UTF-8 form (0 to 29).</summary>
    public int Length => bytes?.Length ?? 0;

    public ReadOnlySpan<byte> Bytes => bytes;

    /// <summary>Text from bytes received: at most 29, valid UTF-8, else a read error.</summary>
    public static FixedString32 FromUtf8(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxBytes) throw new NetworkReadException($"Fixed text holds at most {MaxBytes} bytes, not {utf8.Length}.");
        try
        {
            StrictUtf8.GetCharCount(utf8);
        }
        catch (DecoderFallbackException)
        {
            throw new NetworkReadException("Fixed text is not valid UTF-8.");
        }
        return utf8.IsEmpty ? default : new FixedString32(utf8.ToArray());
    }

    public static implicit operator FixedString32(string? text) => new(text);

    public bool Equals(FixedString32 other) => Bytes.SequenceEqual(other.Bytes);

    public override bool Equals(object? obj) => obj is FixedString32 other && Equals(other);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.AddBytes(Bytes);
        return hash.ToHashCode();
    }

    public static bool operator ==(FixedString32 left, FixedString32 right) => left.Equals(right);

    public static bool operator !=(FixedString32 left, FixedString32 right) => !left.Equals(right);

    public override string ToString() => Encoding.UTF8.GetString(Bytes);
}
