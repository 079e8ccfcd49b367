using System.Buffers.Binary;

namespace Holdem.Game.Logic;

/// <summary>
/// A card as a plain (suit, rank) value: the only form in which a card crosses the network.
/// Its wire form is 8 bytes, the suit then the rank, each a little-endian 32-bit integer; values are
/// carried unchanged, so one outside the enumerations simply finds no card in the lookup.
/// </summary>
public struct CardData : IEquatable<CardData>
{
    /// <summary>Bytes of the wire form.</summary>
    public const int SerializedSize = 8;

    public Suit Suit;
    public Rank Rank;

    public CardData(Suit suit, Rank rank)
    {
        Suit = suit;
        Rank = rank;
    }

    /// <summary>Writes the 8-byte wire form into the start of <paramref name="destination"/>.</summary>
    public readonly void WriteTo(Span<byte> destination)
    {
        if (destination.Length < SerializedSize) throw new ArgumentException("A card needs 8 bytes", nameof(destination));
        BinaryPrimitives.WriteInt32LittleEndian(destination, (int)Suit);
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], (int)Rank);
    }

    /// <summary>Reads the 8-byte wire form from the start of <paramref name="source"/>, without validation.</summary>
    public static CardData ReadFrom(ReadOnlySpan<byte> source)
    {
        if (source.Length < SerializedSize) throw new ArgumentException("A card needs 8 bytes", nameof(source));
        return new CardData(
            (Suit)BinaryPrimitives.ReadInt32LittleEndian(source),
            (Rank)BinaryPrimitives.ReadInt32LittleEndian(source[4..]));
    }

    public readonly byte[] ToBytes()
    {
        var bytes = new byte[SerializedSize];
        WriteTo(bytes);
        return bytes;
    }

    public readonly bool Equals(CardData other) => Suit == other.Suit && Rank == other.Rank;

    public override readonly bool Equals(object? obj) => obj is CardData other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Suit, Rank);

    public static bool operator ==(CardData left, CardData right) => left.Equals(right);

    public static bool operator !=(CardData left, CardData right) => !left.Equals(right);

    public override readonly string ToString() => $"{Rank} of {Suit}";
}
