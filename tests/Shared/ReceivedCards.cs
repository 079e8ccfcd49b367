using System.Buffers.Binary;
using Holdem.Game.Logic;
using Holdem.Networking.Serialization;

namespace Holdem.Testing;

/// <summary>
/// Reads the messages a device received and picks out every hole-card call: which seat's owner
/// (client id) the cards were for and whether the cards themselves travelled. Payloads are messages
/// one after another, each a 32-bit length then its bytes; a call to clients is kind 9, then the
/// object id, the behaviour index, the call's identifier and its arguments.
/// </summary>
public static class ReceivedCards
{
    private const byte ClientRpcKind = 9;

    public sealed record HoleCardCall(ulong SeatOwner, CardData[]? Cards);

    public static List<HoleCardCall> HoleCardCalls(IEnumerable<byte[]> payloads) =>
        ClientCalls(payloads, NetworkPlayer.SetPlayerCardsClientRpcId, r =>
        {
            var cards = CardsOnWire.Read(r);
            return new HoleCardCall(r.ReadUInt64(), cards);
        });

    /// <summary>The number of hands each showdown call the device received carried, in order.</summary>
    public static List<int> ShownHandCounts(IEnumerable<byte[]> payloads) =>
        ClientCalls(payloads, ShowCardsCall.Id, r => ShowCardsCall.Read(r).Hands.Count);

    // Every call to clients with this identifier, its arguments read by the given reader.
    private static List<T> ClientCalls<T>(IEnumerable<byte[]> payloads, uint id, Func<NetworkReader, T> read)
    {
        var calls = new List<T>();
        foreach (var payload in payloads)
        {
            int position = 0;
            while (position + 4 <= payload.Length)
            {
                int length = BinaryPrimitives.ReadInt32LittleEndian(payload.AsSpan(position));
                var message = payload.AsMemory(position + 4, length);
                position += 4 + length;
                var r = new NetworkReader(message);
                if (r.ReadByte() != ClientRpcKind) continue;
                r.ReadUInt64();
                r.ReadUInt16();
                if (r.ReadUInt32() != id) continue;
                calls.Add(read(r));
            }
        }
        return calls;
    }
}
