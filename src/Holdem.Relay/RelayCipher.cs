using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Holdem.Relay;

/// <summary>
/// Seals and opens the frames between the host and one member with AES-256-GCM under the traffic
/// key of that member's key, so a frame opens only for the member it was sealed for. A frame is an
/// 8-byte counter, the ciphertext and a 16-byte tag. The nonce is the sender's and the target's
/// relay ids and the sender's counter: a member's key outlives one connection, but relay ids are
/// never reused within an allocation, so no nonce repeats under a key. The associated data binds
/// the allocation, the sender and the target, so the relay (or anyone on the path) cannot redirect
/// a frame to another connection or pass one peer's frame off as another's. Each receiver accepts
/// from a sender only counters above the last one it accepted from that sender, which refuses replays.
/// </summary>
public sealed class RelayCipher : IDisposable
{
    public const int CounterSize = 8;
    public const int TagSize = 16;
    public const int Overhead = CounterSize + TagSize;

    private readonly AesGcm aes;
    private readonly Guid allocationId;
    private readonly Dictionary<ushort, ulong> lastAccepted = new();
    private ulong sendCounter;

    /// <param name="memberKey">The key of the member at the other end (or at this end): what its join answered.</param>
    public RelayCipher(ReadOnlySpan<byte> memberKey, Guid allocationId)
    {
        this.allocationId = allocationId;
        aes = new AesGcm(RelayKeys.TrafficKey(memberKey, allocationId), TagSize);
    }

    /// <summary>Seals a payload from <paramref name="sender"/> for <paramref name="target"/> with the next counter.</summary>
    public byte[] Seal(ushort sender, ushort target, ReadOnlySpan<byte> payload) =>
        SealWithCounter(sender, target, ++sendCounter, payload);

    /// <summary>Seals with a given counter; <see cref="Seal"/> is the normal way, this one exists for tools that probe the relay.</summary>
    public byte[] SealWithCounter(ushort sender, ushort target, ulong counter, ReadOnlySpan<byte> payload)
    {
        var frame = new byte[Overhead + payload.Length];
        BinaryPrimitives.WriteUInt64LittleEndian(frame, counter);
        Span<byte> nonce = stackalloc byte[12];
        WriteNonce(nonce, sender, target, counter);
        Span<byte> aad = stackalloc byte[20];
        WriteAad(aad, sender, target);
        aes.Encrypt(nonce, payload, frame.AsSpan(CounterSize, payload.Length), frame.AsSpan(CounterSize + payload.Length), aad);
        return frame;
    }

    /// <summary>
    /// Opens a frame that the relay delivered from <paramref name="sender"/> to <paramref name="target"/>.
    /// Returns the payload, or null with the reason when the frame is malformed, forged, sealed
    /// under another key or a replay.
    /// </summary>
    public byte[]? Open(ushort sender, ushort target, ReadOnlySpan<byte> frame, out string? refusal)
    {
        if (frame.Length < Overhead)
        {
            refusal = "frame too short";
            return null;
        }
        var counter = BinaryPrimitives.ReadUInt64LittleEndian(frame);
        if (lastAccepted.TryGetValue(sender, out var last) && counter <= last)
        {
            refusal = "replayed frame";
            return null;
        }
        var payload = new byte[frame.Length - Overhead];
        Span<byte> nonce = stackalloc byte[12];
        WriteNonce(nonce, sender, target, counter);
        Span<byte> aad = stackalloc byte[20];
        WriteAad(aad, sender, target);
        try
        {
            aes.Decrypt(nonce, frame.Slice(CounterSize, payload.Length), frame[(CounterSize + payload.Length)..], payload, aad);
        }
        catch (AuthenticationTagMismatchException)
        {
            refusal = "frame failed authentication";
            return null;
        }
        lastAccepted[sender] = counter;
        refusal = null;
        return payload;
    }

    public void Dispose() => aes.Dispose();

    private static void WriteNonce(Span<byte> nonce, ushort sender, ushort target, ulong counter)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(nonce, sender);
        BinaryPrimitives.WriteUInt16LittleEndian(nonce[2..], target);
        BinaryPrimitives.WriteUInt64LittleEndian(nonce[4..], counter);
    }

    private void WriteAad(Span<byte> aad, ushort sender, ushort target)
    {
        allocationId.TryWriteBytes(aad);
        BinaryPrimitives.WriteUInt16LittleEndian(aad[16..], sender);
        BinaryPrimitives.WriteUInt16LittleEndian(aad[18..], target);
    }
}
