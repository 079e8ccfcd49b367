namespace Holdem.Relay;

/// <summary>
/// Everything a client needs to reach an allocation: the relay node's address, the allocation id and
/// a key, as the relay service answers them. The host's key is the allocation's secret; a member's
/// is its own key, with the identity it was derived for (the player id its join answered).
/// </summary>
public sealed record RelayServerData(string Host, int Port, Guid AllocationId, byte[] Key, string ConnectionType = RelayProtocol.ConnectionType,
    string? Identity = null)
{
    /// <summary>Builds the data from the service's answer, where the key travels as base64; a member's answer also names its identity.</summary>
    public static RelayServerData FromService(string host, int port, Guid allocationId, string base64Key, string connectionType = RelayProtocol.ConnectionType,
        string? identity = null)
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
        return new RelayServerData(host, port, allocationId, key, connectionType, identity);
    }

    /// <summary>
    /// The data of the member <paramref name="identity"/>, made from the host's (which holds the
    /// allocation's secret), as the relay service's join would answer it.
    /// </summary>
    public RelayServerData ForMember(string identity) =>
        this with { Key = RelayKeys.MemberKey(Key, AllocationId, identity), Identity = identity };

    // The key stays out of log lines and test output.
    public override string ToString() => $"RelayServerData {{ {Host}:{Port}, allocation {AllocationId}, {ConnectionType}{(Identity is null ? "" : ", member " + Identity)} }}";
}
