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
    public static ReadOnlySpan<byte> Magic => "HLR2"u8;

    /// <summary>The connection type that selects this encrypted, authenticated transport.</summary>
    public const string ConnectionType = "dtls";

    /// <summary>The host's relay id; members get 1, 2, 3 … in the order they are admitted, never reused.</summary>
    public const ushort HostId = 0;

    /// <summary>The highest member id an allocation hands out.</summary>
    public const ushort MaxMemberId = 0xFFFE;

    public const int KeySize = 32;
    public const int ChallengeSize = 32;
    public const int ProofSize = 32;

    /// <summary>Largest application payload one message may carry; larger sends are refused locally.</summary>
    public const int MaxPayload = 60 * 1024;

    /// <summary>Connect request data before the identity: magic, role, allocation id, identity length.</summary>
    public const int ConnectRequestHeaderSize = 4 + 1 + 16 + 1;

    /// <summary>Connect request data: magic, role, allocation id, and the member's identity (length-prefixed UTF-8; none for the host).</summary>
    public static byte[] WriteConnectRequest(RelayRole role, Guid allocationId, string? identity)
    {
        var id = role == RelayRole.Member ? RelayKeys.IdentityBytes(identity ?? "") : [];
        var buffer = new byte[ConnectRequestHeaderSize + id.Length];
        Magic.CopyTo(buffer);
        buffer[4] = (byte)role;
        allocationId.TryWriteBytes(buffer.AsSpan(5, 16));
        buffer[21] = (byte)id.Length;
        id.CopyTo(buffer, ConnectRequestHeaderSize);
        return buffer;
    }

    public static bool TryReadConnectRequest(ReadOnlySpan<byte> data, out RelayRole role, out Guid allocationId, out string identity)
    {
        role = default;
        allocationId = default;
        identity = "";
        if (data.Length < ConnectRequestHeaderSize || !data[..4].SequenceEqual(Magic)) return false;
        if (data[4] > (byte)RelayRole.Member) return false;
        role = (RelayRole)data[4];
        allocationId = new Guid(data.Slice(5, 16));
        int length = data[21];
        if (data.Length != ConnectRequestHeaderSize + length) return false;
        // A member names who it is; the host is the allocation's and names nobody.
        if (role == RelayRole.Member ? length is 0 or > RelayKeys.MaxIdentityBytes : length != 0) return false;
        return TryReadIdentity(data[ConnectRequestHeaderSize..], out identity);
    }

    /// <summary>PeerJoined (relay to host): type, the member's id and its identity (length-prefixed UTF-8).</summary>
    public static byte[] WritePeerJoined(ushort peerId, string identity)
    {
        var id = System.Text.Encoding.UTF8.GetBytes(identity);
        var buffer = new byte[4 + id.Length];
        buffer[0] = (byte)RelayMessage.PeerJoined;
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(1), peerId);
        buffer[3] = (byte)id.Length;
        id.CopyTo(buffer, 4);
        return buffer;
    }

    /// <summary>Reads one peer entry (id, identity length, identity) of PeerJoined or Admitted; the bytes read, or 0 when malformed.</summary>
    public static int TryReadPeer(ReadOnlySpan<byte> data, out ushort peerId, out string identity)
    {
        peerId = 0;
        identity = "";
        if (data.Length < 3) return 0;
        peerId = BinaryPrimitives.ReadUInt16LittleEndian(data);
        int length = data[2];
        if (data.Length < 3 + length || !TryReadIdentity(data.Slice(3, length), out identity)) return 0;
        return 3 + length;
    }

    /// <summary>A message of one type byte followed by a 16-bit id (PeerLeft, RemovePeer).</summary>
    public static byte[] WritePeerMessage(RelayMessage type, ushort peerId)
    {
        var buffer = new byte[3];
        buffer[0] = (byte)type;
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(1), peerId);
        return buffer;
    }

    /// <summary>Admitted: type, the receiver's own id, a count and the peers it may talk to, each its id and identity (the host's is empty).</summary>
    public static byte[] WriteAdmitted(ushort yourId, IReadOnlyList<(ushort Id, string Identity)> peers)
    {
        var entries = peers.Select(p => (p.Id, Bytes: System.Text.Encoding.UTF8.GetBytes(p.Identity))).ToList();
        var buffer = new byte[4 + entries.Sum(e => 3 + e.Bytes.Length)];
        buffer[0] = (byte)RelayMessage.Admitted;
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(1), yourId);
        buffer[3] = (byte)entries.Count;
        var at = 4;
        foreach (var (id, bytes) in entries)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(at), id);
            buffer[at + 2] = (byte)bytes.Length;
            bytes.CopyTo(buffer, at + 3);
            at += 3 + bytes.Length;
        }
        return buffer;
    }

    private static bool TryReadIdentity(ReadOnlySpan<byte> bytes, out string identity)
    {
        identity = "";
        if (bytes.Length > RelayKeys.MaxIdentityBytes) return false;
        try
        {
            identity = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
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
