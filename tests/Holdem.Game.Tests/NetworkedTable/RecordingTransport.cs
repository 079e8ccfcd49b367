/*
 * Wraps another transport so that tests can inspect what a device received. Calls and three of the
 * events go straight to the inner transport, while Received is routed through Record, which stores
 * a copy and then hands the payload on. Recording depends on a subscriber: payloads that arrive
 * while nobody listens to Received are not kept.
 */
using Holdem.Networking.Transports;

namespace Holdem.Game.Tests.NetworkedTable;

/// <summary>A transport that passes everything through and keeps a copy of every payload this side received.</summary>
internal sealed class RecordingTransport(INetworkTransport inner) : INetworkTransport
{
    public List<byte[]> ReceivedPayloads { get; } = new();

    public int MaxPayloadSize => inner.MaxPayloadSize;

    public event Action<ulong>? ClientConnected
    {
        add => inner.ClientConnected += value;
        remove => inner.ClientConnected -= value;
    }

    public event Action<ulong>? ClientDisconnected
    {
        add => inner.ClientDisconnected += value;
        remove => inner.ClientDisconnected -= value;
    }

    public event Action<string>? Failed
    {
        add => inner.Failed += value;
        remove => inner.Failed -= value;
    }

    private Action<ulong, byte[]>? received;

    public event Action<ulong, byte[]>? Received
    {
        add
        {
            // Tested before the handler is added, so Record is hooked once however many handlers
            // follow; a second hook would store payloads twice.
            if (received == null) inner.Received += Record;
            received += value;
        }
        remove
        {
            received -= value;
            if (received == null) inner.Received -= Record;
        }
    }

    private void Record(ulong sender, byte[] payload)
    {
        // Copied so that later changes to the array cannot alter the record, and stored before any
        // handler runs.
        ReceivedPayloads.Add(payload.ToArray());
        received?.Invoke(sender, payload);
    }

    public bool StartHost() => inner.StartHost();

    public bool StartClient() => inner.StartClient();

    public void Poll() => inner.Poll();

    public void Send(ulong clientId, ReadOnlySpan<byte> payload) => inner.Send(clientId, payload);

    public void DisconnectClient(ulong clientId) => inner.DisconnectClient(clientId);

    public void Shutdown() => inner.Shutdown();
}
