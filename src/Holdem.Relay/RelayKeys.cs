using System.Security.Cryptography;

namespace Holdem.Relay;

/// <summary>
/// The keys of an allocation. Its secret stays with the relay and the host; each member gets a key
/// of its own, derived from the secret and the member's identity, so the host can derive every
/// member's key and no member can derive another's. From any key two more are derived: one proves
/// to the relay that a peer holds it, the other seals traffic, so a proof never doubles as a
/// ciphertext.
/// </summary>
public static class RelayKeys
{
    /// <summary>Longest member identity, in UTF-8 bytes (the sign-in service's player ids are far shorter).</summary>
    public const int MaxIdentityBytes = 64;

    public static byte[] NewAllocationKey() => RandomNumberGenerator.GetBytes(RelayProtocol.KeySize);

    /// <summary>The key of the member <paramref name="identity"/>: what its join answers, and what the host and the relay derive for it.</summary>
    public static byte[] MemberKey(ReadOnlySpan<byte> allocationSecret, Guid allocationId, string identity)
    {
        var id = IdentityBytes(identity);
        var info = new byte[MemberInfo.Length + id.Length];
        MemberInfo.CopyTo(info);
        id.CopyTo(info, MemberInfo.Length);
        return Derive(allocationSecret, allocationId, info);
    }

    /// <summary>A member identity as it travels: UTF-8, 1 to <see cref="MaxIdentityBytes"/> bytes.</summary>
    public static byte[] IdentityBytes(string identity)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(identity);
        if (bytes.Length is 0 or > MaxIdentityBytes)
            throw new ArgumentException($"A member identity is 1 to {MaxIdentityBytes} bytes of UTF-8.", nameof(identity));
        return bytes;
    }

    public static byte[] AdmissionKey(ReadOnlySpan<byte> key, Guid allocationId) =>
        Derive(key, allocationId, "holdem-relay admission"u8);

    public static byte[] TrafficKey(ReadOnlySpan<byte> key, Guid allocationId) =>
        Derive(key, allocationId, "holdem-relay traffic"u8);

    /// <summary>The proof a client sends for a challenge: bound to the allocation, the role and the challenge.</summary>
    public static byte[] Proof(ReadOnlySpan<byte> admissionKey, Guid allocationId, RelayRole role, ReadOnlySpan<byte> challenge)
    {
        Span<byte> message = stackalloc byte[16 + 1 + RelayProtocol.ChallengeSize];
        allocationId.TryWriteBytes(message);
        message[16] = (byte)role;
        challenge.CopyTo(message[17..]);
        return HMACSHA256.HashData(admissionKey, message);
    }

    /// <summary>
    /// A seat key: the allocation's second secret, given to its host alone, with which the host
    /// checks the seat passes the relay service gives the players it lets join.
    /// </summary>
    public static byte[] NewSeatKey() => RandomNumberGenerator.GetBytes(RelayProtocol.KeySize);

    /// <summary>
    /// The seat pass the relay service gives a player it let join an allocation: proof, for the
    /// allocation's host, that the player's id was checked by the service. Only the service and the
    /// host hold the seat key, so no member can make another player's pass.
    /// </summary>
    public static byte[] SeatPass(ReadOnlySpan<byte> seatKey, Guid allocationId, string playerId)
    {
        var id = System.Text.Encoding.UTF8.GetBytes(playerId);
        var message = new byte[16 + id.Length];
        allocationId.TryWriteBytes(message);
        id.CopyTo(message, 16);
        return HMACSHA256.HashData(seatKey, message);
    }

    /// <summary>Whether <paramref name="pass"/> is the service's seat pass of <paramref name="playerId"/> for this allocation.</summary>
    public static bool CheckSeatPass(ReadOnlySpan<byte> seatKey, Guid allocationId, string playerId, ReadOnlySpan<byte> pass) =>
        pass.Length == 32 && CryptographicOperations.FixedTimeEquals(SeatPass(seatKey, allocationId, playerId), pass);

    public static bool CheckProof(ReadOnlySpan<byte> admissionKey, Guid allocationId, RelayRole role,
        ReadOnlySpan<byte> challenge, ReadOnlySpan<byte> proof) =>
        proof.Length == RelayProtocol.ProofSize
        && CryptographicOperations.FixedTimeEquals(Proof(admissionKey, allocationId, role, challenge), proof);

    private static ReadOnlySpan<byte> MemberInfo => "holdem-relay member:"u8;

    private static byte[] Derive(ReadOnlySpan<byte> key, Guid allocationId, ReadOnlySpan<byte> purpose)
    {
        if (key.Length != RelayProtocol.KeySize)
            throw new ArgumentException($"An allocation key is {RelayProtocol.KeySize} bytes.", nameof(key));
        Span<byte> salt = stackalloc byte[16];
        allocationId.TryWriteBytes(salt);
        var output = new byte[32];
        HKDF.DeriveKey(HashAlgorithmName.SHA256, key, output, salt, purpose);
        return output;
    }
}
