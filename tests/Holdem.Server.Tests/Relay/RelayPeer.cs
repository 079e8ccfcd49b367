/*
 * Wraps a RelayClient and records its events in lists that tests wait on and assert against. The
 * constructor attaches the handlers before it starts the client, so no early event is missed.
 * Admitted and Gone read the client's current state instead of a recorded one.
 */
using Holdem.Relay;

namespace Holdem.Server.Tests.Relay;

/// <summary>A relay client with what it received and how it ended, recorded for assertions.</summary>
internal sealed class RelayPeer : IDisposable
{
    public RelayPeer(RelayServerData data, RelayRole role, bool polled = false)
    {
        Client = new RelayClient(data, role, polled);
        // Decoding to a string at once leaves a copy that outlives the handler call.
        Client.Received += (sender, payload) => Received.Add((sender, System.Text.Encoding.UTF8.GetString(payload)));
        Client.PeerConnected += id => Joined.Add(id);
        Client.PeerDisconnected += id => Left.Add(id);
        Client.FrameRejected += (sender, why) => Rejected.Add(why);
        Client.Disconnected += (reason, _) => DisconnectReason = reason;
        Client.Start();
    }

    public RelayClient Client { get; }
    public List<(ushort Sender, string Text)> Received { get; } = new();
    public List<ushort> Joined { get; } = new();
    public List<ushort> Left { get; } = new();
    public List<string> Rejected { get; } = new();
    /// <summary>
    /// Stays null until the client reports its disconnect.
    /// </summary>
    public RelayDisconnectReason? DisconnectReason { get; private set; }

    public bool Admitted => Client.State == RelayClientState.Admitted;
    public bool Gone => Client.State == RelayClientState.Disconnected;

    public void Dispose() => Client.Dispose();
}
