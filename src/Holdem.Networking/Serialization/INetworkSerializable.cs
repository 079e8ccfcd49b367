namespace Holdem.Networking.Serialization;

/// <summary>
/// A value with its own wire routine: one method for both directions, writing its fields with a
/// writer and filling them with a reader, in the same order.
/// </summary>
public interface INetworkSerializable
{
    void NetworkSerialize(NetworkSerializer serializer);
}
