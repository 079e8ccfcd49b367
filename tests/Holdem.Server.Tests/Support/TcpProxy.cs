using System.Net;
using System.Net.Sockets;

namespace Holdem.Server.Tests.Support;

/// <summary>
/// A TCP forwarder between a server and its database, so that a test can take the database away
/// the way a stopped PostgreSQL does (open connections cut, new ones reset) and bring it back on
/// the same address, without stopping the PostgreSQL other tests use. The port stays bound
/// throughout, so nothing else can take it while the database is away.
/// </summary>
public sealed class TcpProxy(string targetHost, int targetPort) : IAsyncDisposable
{
    private readonly List<TcpClient> open = new();
    private readonly CancellationTokenSource closing = new();
    private TcpListener? listener;
    private readonly TaskCompletionSource firstRefusal = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool down;

    public int Port { get; private set; }

    /// <summary>Completes when a connection is first reset while the proxy is stopped.</summary>
    public Task FirstRefusal => firstRefusal.Task;

    /// <summary>Forwards connections (binding the port the first time).</summary>
    public void Start()
    {
        if (listener is null)
        {
            listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
            _ = AcceptAsync(listener, closing.Token);
        }
        down = false;
    }

    /// <summary>Cuts every open connection and resets new ones until <see cref="Start"/>.</summary>
    public void Stop()
    {
        down = true;
        lock (open)
        {
            foreach (var client in open)
                Reset(client);
            open.Clear();
        }
    }

    private static void Reset(TcpClient client)
    {
        // A reset, as a server that went away leaves its connections; one already closed is skipped.
        if (client.Client is { } socket)
            socket.LingerState = new LingerOption(true, 0);
        client.Dispose();
    }

    private async Task AcceptAsync(TcpListener from, CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                inbound = await from.AcceptTcpClientAsync(ct);
            }
            catch (Exception)
            {
                return; // disposed
            }
            if (down)
            {
                Reset(inbound);
                firstRefusal.TrySetResult();
                continue;
            }
            var outbound = new TcpClient();
            try
            {
                await outbound.ConnectAsync(targetHost, targetPort, ct);
            }
            catch (Exception)
            {
                inbound.Dispose();
                outbound.Dispose();
                continue;
            }
            lock (open)
            {
                open.Add(inbound);
                open.Add(outbound);
            }
            _ = PumpAsync(inbound, outbound);
            _ = PumpAsync(outbound, inbound);
        }
    }

    private static async Task PumpAsync(TcpClient from, TcpClient to)
    {
        try
        {
            await from.GetStream().CopyToAsync(to.GetStream());
        }
        catch (Exception)
        {
            // One side went away: the other follows.
        }
        from.Dispose();
        to.Dispose();
    }

    public ValueTask DisposeAsync()
    {
        Stop();
        closing.Cancel();
        listener?.Stop();
        closing.Dispose();
        return ValueTask.CompletedTask;
    }
}
