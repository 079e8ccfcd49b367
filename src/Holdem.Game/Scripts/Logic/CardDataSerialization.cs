/*
 * Extends the network writer and reader with cards, singly or in arrays, leaving the byte layout
 * to CardData so both directions agree.
 */
using Holdem.Networking.Serialization;

namespace Holdem.Game.Logic;

/// <summary>A card as a remote call's argument: its 8-byte wire form.</summary>
public static class CardDataSerialization
{
    public static void WriteCardData(this NetworkWriter writer, CardData card)
    {
        Span<byte> bytes = stackalloc byte[CardData.SerializedSize];
        card.WriteTo(bytes);
        writer.WriteRaw(bytes);
    }

    /// <summary>
    /// Does not validate: a suit of 9 is returned unchanged.
    /// </summary>
    public static CardData ReadCardData(this NetworkReader reader) => CardData.ReadFrom(reader.ReadRaw(CardData.SerializedSize));

    public static void WriteCardDataArray(this NetworkWriter writer, CardData[] cards) => writer.WriteArray(cards, WriteCardData);

    /// <summary>
    /// The size passed, 8, is what ReadCardData consumes per card.
    /// </summary>
    public static CardData[] ReadCardDataArray(this NetworkReader reader) => reader.ReadArray(ReadCardData, CardData.SerializedSize);
}
