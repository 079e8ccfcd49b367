namespace Holdem.Relay;

public enum RelayClientState
{
    /// <summary>Created, <see cref="RelayClient.Start"/> not called yet.</summary>
    Idle,
    /// <summary>Connecting to the relay or proving the key.</summary>
    Connecting,
    /// <summary>Admitted to the allocation: sends and receives flow.</summary>
    Admitted,
    /// <summary>Closed for good; a new client is needed to connect again.</summary>
    Disconnected,
}
