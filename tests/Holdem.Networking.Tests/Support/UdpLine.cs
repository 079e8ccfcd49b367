/*
 * Forwards datagrams between a client and the relay on loopback, using two sockets and two
 * background loops. The client sends to Port; one loop notes its endpoint and passes the data on
 * from the relay-side socket, which is the address the relay sees. The other loop sends the
 * relay's answers back to the noted endpoint. Dispose ends both loops.
 */
using System.Net;
using System.Net.Sockets;

namespace Holdem.Networking.Tests.Support;

/// <summary>
/// A UDP line between one client and the relay that a test can cut: after <see cref="Cut"/> nothing
/// passes either way, as when a player's network goes dead without a goodbye.
/// </summary>
internal sealed class UdpLine : IDisposable
{
    private readonly UdpClient clientSide = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly UdpClient relaySide = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly IPEndPoint relay;
    private readonly CancellationTokenSource stop = new();
    private IPEndPoint? client;
    /// <summary>
    /// Set by the test and read by both loops on other threads; volatile makes the change visible
    /// to them without a lock.
    /// </summary>
    private volatile bool cut;

    public UdpLine(int relayPort)
    {
        relay = new IPEndPoint(IPAddress.Loopback, relayPort);
        _ = Task.Run(ForwardFromClientAsync);
        _ = Task.Run(ForwardFromRelayAsync);
    }

    public int Port => ((IPEndPoint)clientSide.Client.LocalEndPoint!).Port;

    public void Cut() => cut = true;

    private async Task ForwardFromClientAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var got = await clientSide.ReceiveAsync(stop.Token);
                client = got.RemoteEndPoint;
                // A cut line still receives and then discards, so the sender sees silence and not
                // a socket error.
                if (!cut) await relaySide.SendAsync(got.Buffer, relay, stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    private async Task ForwardFromRelayAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var got = await relaySide.ReceiveAsync(stop.Token);
                // Before the first client datagram there is no endpoint to answer, so relay data
                // is dropped.
                if (!cut && client is { } to) await clientSide.SendAsync(got.Buffer, to, stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        clientSide.Dispose();
        relaySide.Dispose();
    }
}
