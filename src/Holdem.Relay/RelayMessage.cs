namespace Holdem.Relay;

/// <summary>The first byte of every relay message.</summary>
public enum RelayMessage : byte
{
    /// <summary>Relay → client: 32 random bytes the client must answer with its proof.</summary>
    Challenge = 1,
    /// <summary>Client → relay: HMAC-SHA256 of the challenge under the admission key of the client's key.</summary>
    Proof = 2,
    /// <summary>Relay → client: the client's own id and the peers it may talk to.</summary>
    Admitted = 3,
    /// <summary>Relay → host: a member was admitted, with its identity.</summary>
    PeerJoined = 4,
    /// <summary>Relay → host: a member left.</summary>
    PeerLeft = 5,
    /// <summary>Host → relay: end a member's connection (its id).</summary>
    RemovePeer = 6,
    /// <summary>Client → relay: a sealed frame for one peer.</summary>
    Send = 16,
    /// <summary>Relay → client: a sealed frame with the sender the relay saw.</summary>
    Deliver = 17,
}
