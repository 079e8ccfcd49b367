using System.Buffers.Binary;

namespace Holdem.Relay;

/// <summary>
/// The relay's wire protocol, shared by the relay node and <see cref="RelayClient"/>. Every message
/// is one LiteNetLib reliable-ordered packet whose first byte is a <see cref="RelayMessage"/>; all
/// integers are little-endian. The full description lives in docs/services.md.
/// </summary>
public static class RelayProtocol
{
    /// <summary>Leads every connection request, so a stray datagram is refused before any work.</summary>
    public static ReadOnlySpan<byte> Magic => "HLR1"u8;

    /// <summary>The connection type that selects this encrypted, authenticated transport.</summary>
    public const string ConnectionType = "dtls";

    /// <summary>The host's relay id; members get 1, 2, 3 … in the order they are admitted, never reused.</summary>
    public const ushort HostId = 0;

    /// <summary>A send target meaning every admitted member (host only).</summary>
    public const ushort AllMembers = 0xFFFF;

    public const int KeySize = 32;
    public const int ChallengeSize = 32;
    public const int ProofSize = 32;

    /// <summary>Largest application payload one message may carry; larger sends are refused locally.</summary>
    public const int MaxPayload = 60 * 1024;

    /// <summary>Connect request data: magic, role, allocation id.</summary>
    public const int ConnectRequestSize = 4 + 1 + 16;

    public static byte[] WriteConnectRequest(RelayRole role, Guid allocationId)
    {
        var buffer = new byte[ConnectRequestSize];
        Magic.CopyTo(buffer);
        buffer[4] = (byte)role;
        allocationId.TryWriteBytes(buffer.AsSpan(5, 16));
        return buffer;
    }

    public static bool TryReadConnectRequest(ReadOnlySpan<byte> data, out RelayRole role, out Guid allocationId)
    {
        role = default;
        allocationId = default;
        if (data.Length != ConnectRequestSize || !data[..4].SequenceEqual(Magic)) return false;
        if (data[4] > (byte)RelayRole.Member) return false;
        role = (RelayRole)data[4];
        allocationId = new Guid(data.Slice(5, 16));
        return true;
    }

    /// <summary>A message of one type byte followed by a 16-bit id (PeerJoined, PeerLeft).</summary>
    public static byte[] WritePeerMessage(RelayMessage type, ushort peerId)
    {
        var buffer = new byte[3];
        buffer[0] = (byte)type;
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(1), peerId);
        return buffer;
    }

    /// <summary>Admitted: type, the receiver's own id, a count and the ids of the peers it may talk to.</summary>
    public static byte[] WriteAdmitted(ushort yourId, IReadOnlyList<ushort> peers)
    {
        var buffer = new byte[4 + 2 * peers.Count];
        buffer[0] = (byte)RelayMessage.Admitted;
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(1), yourId);
        buffer[3] = (byte)peers.Count;
        for (var i = 0; i < peers.Count; i++)
            BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(4 + 2 * i), peers[i]);
        return buffer;
    }

    /// <summary>Send (client to relay): type, target, sealed frame.</summary>
    public static byte[] WriteSend(ushort target, ReadOnlySpan<byte> frame)
    {
        var buffer = new byte[3 + frame.Length];
        buffer[0] = (byte)RelayMessage.Send;
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(1), target);
        frame.CopyTo(buffer.AsSpan(3));
        return buffer;
    }

    /// <summary>Deliver (relay to client): type, sender as the relay saw it, target, sealed frame.</summary>
    public static byte[] WriteDeliver(ushort sender, ushort target, ReadOnlySpan<byte> frame)
    {
        var buffer = new byte[5 + frame.Length];
        buffer[0] = (byte)RelayMessage.Deliver;
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(1), sender);
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(3), target);
        frame.CopyTo(buffer.AsSpan(5));
        return buffer;
    }

    /// <summary>Disconnect or reject data: the reason code and a readable text.</summary>
    public static byte[] WriteReason(RelayDisconnectReason reason, string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var buffer = new byte[1 + bytes.Length];
        buffer[0] = (byte)reason;
        bytes.CopyTo(buffer, 1);
        return buffer;
    }

    public static (RelayDisconnectReason Reason, string Text) ReadReason(ReadOnlySpan<byte> data) =>
        data.Length == 0
            ? (RelayDisconnectReason.ConnectionLost, "")
            : ((RelayDisconnectReason)data[0], System.Text.Encoding.UTF8.GetString(data[1..]));
}
