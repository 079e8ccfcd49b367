using System.Collections.Concurrent;
using System.Net;
using LiteNetLib.Layers;

namespace Holdem.Server.Relay;

/// <summary>
/// Sits under the relay node's UDP endpoint and drops every fragment of a large packet from a
/// peer that has not yet proved it holds an allocation's key. A proof is a few dozen bytes and is
/// never fragmented, so nothing a real client sends is lost, while a stranger who knows an
/// allocation id can no longer make the node hold megabytes of fragments for it.
/// </summary>
internal sealed class UnprovenFragmentFilter() : PacketLayerBase(0)
{
    // The first byte of every packet carries the packet kind in its low bits and "fragmented" in its top bit.
    private const byte FragmentedFlag = 0x80;

    // Keyed by address and port: the library may hand over its own endpoint objects, which compare differently.
    private readonly ConcurrentDictionary<(IPAddress, int), byte> admitted = new();

    public void Admit(IPEndPoint endPoint) => admitted[KeyOf(endPoint)] = 0;

    public void Forget(IPEndPoint endPoint) => admitted.TryRemove(KeyOf(endPoint), out _);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length > 0 && (data[0] & FragmentedFlag) != 0 && !admitted.ContainsKey(KeyOf(endPoint)))
            length = 0;
    }

    private static (IPAddress, int) KeyOf(IPEndPoint endPoint) =>
        (endPoint.Address.IsIPv4MappedToIPv6 ? endPoint.Address.MapToIPv4() : endPoint.Address, endPoint.Port);

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }
}
