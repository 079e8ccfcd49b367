using System.Security.Cryptography;

namespace Holdem.Relay;

/// <summary>
/// The two keys derived from an allocation's key: one proves to the relay that a peer holds it, the
/// other seals traffic between peers. Keeping them apart means a proof never doubles as a ciphertext.
/// </summary>
public static class RelayKeys
{
    public static byte[] NewAllocationKey() => RandomNumberGenerator.GetBytes(RelayProtocol.KeySize);

    public static byte[] AdmissionKey(ReadOnlySpan<byte> allocationKey, Guid allocationId) =>
        Derive(allocationKey, allocationId, "holdem-relay admission");

    public static byte[] TrafficKey(ReadOnlySpan<byte> allocationKey, Guid allocationId) =>
        Derive(allocationKey, allocationId, "holdem-relay traffic");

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
    /// A seat key: the allocation's second secret, given to its host alone (members hold the
    /// allocation key, so nothing derived from that could tell them apart).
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

    private static byte[] Derive(ReadOnlySpan<byte> key, Guid allocationId, string purpose)
    {
        if (key.Length != RelayProtocol.KeySize)
            throw new ArgumentException($"An allocation key is {RelayProtocol.KeySize} bytes.", nameof(key));
        var salt = allocationId.ToByteArray();
        return HKDF.DeriveKey(HashAlgorithmName.SHA256, key.ToArray(), 32, salt, System.Text.Encoding.ASCII.GetBytes(purpose));
    }
}
