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
            if (received == null) inner.Received += Record;
            received += value;
        }
        remove
        {
            received -= value;
            if (received == null) inner.Received -= Record;
        }
    }

    /// <summary>
    /// The first message that matches, and everything received after it in the same poll, reach this
    /// side one poll (one frame) later, in order: what a real network does when a frame's batch of
    /// messages arrives in two parts. A payload is a run of messages, each a 32-bit length and its bytes.
    /// </summary>
    public Func<ReadOnlyMemory<byte>, bool>? HoldUntilNextPoll { get; set; }

    private readonly List<(ulong Sender, byte[] Payload)> held = new();
    private bool holding;

    private void Record(ulong sender, byte[] payload)
    {
        ReceivedPayloads.Add(payload.ToArray());
        int split = holding ? 0 : payload.Length;
        if (!holding && HoldUntilNextPoll is { } hold)
        {
            for (int at = 0; at + 4 <= payload.Length;)
            {
                int length = BitConverter.ToInt32(payload, at);
                if (length < 0 || at + 4 + length > payload.Length) break;
                if (hold(payload.AsMemory(at + 4, length)))
                {
                    split = at;
                    break;
                }
                at += 4 + length;
            }
        }
        if (split > 0) received?.Invoke(sender, payload[..split]);
        if (split < payload.Length)
        {
            holding = true;
            held.Add((sender, payload[split..]));
        }
    }

    public bool StartHost() => inner.StartHost();

    public bool StartClient() => inner.StartClient();

    public void Poll()
    {
        var late = held.ToList();
        held.Clear();
        holding = false;
        foreach (var (sender, payload) in late) received?.Invoke(sender, payload);
        inner.Poll();
    }

    public void Send(ulong clientId, ReadOnlySpan<byte> payload) => inner.Send(clientId, payload);

    public void DisconnectClient(ulong clientId) => inner.DisconnectClient(clientId);

    public void Shutdown() => inner.Shutdown();
}
