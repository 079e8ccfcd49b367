namespace Holdem.Relay;

/// <summary>
/// Everything a client needs to reach an allocation: the relay node's address, the allocation id and
/// its key, as the relay service answers them for an allocation or a join by code.
/// </summary>
public sealed record RelayServerData(string Host, int Port, Guid AllocationId, byte[] Key, string ConnectionType = RelayProtocol.ConnectionType)
{
    /// <summary>Builds the data from the service's answer, where the key travels as base64.</summary>
    public static RelayServerData FromService(string host, int port, Guid allocationId, string base64Key, string connectionType = RelayProtocol.ConnectionType)
    {
        byte[] key;
        try
        {
            key = Convert.FromBase64String(base64Key);
        }
        catch (FormatException)
        {
            throw new ArgumentException("The allocation key is not base64.", nameof(base64Key));
        }
        if (key.Length != RelayProtocol.KeySize)
            throw new ArgumentException($"An allocation key is {RelayProtocol.KeySize} bytes.", nameof(base64Key));
        return new RelayServerData(host, port, allocationId, key, connectionType);
    }

    // The key stays out of log lines and test output.
    public override string ToString() => $"RelayServerData {{ {Host}:{Port}, allocation {AllocationId}, {ConnectionType} }}";
}
