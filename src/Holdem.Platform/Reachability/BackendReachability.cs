namespace Holdem.Platform;

/// <summary>
/// Reachability on the desktop: the backend answers its health endpoint. A background loop probes it
/// every <see cref="Interval"/> with a short time-out and caches the answer, so reading
/// <see cref="Reachability"/> from a frame costs nothing.
/// </summary>
public sealed class BackendReachability : IReachability, IServerReachability, IAsyncDisposable, IDisposable
{
    private readonly HttpClient http;
    private readonly Uri healthUrl;
    private readonly CancellationTokenSource stop = new();
    private Task? loop;
    // Optimistic until the first probe answers, so start-up does not flash a no-connection screen.
    private volatile bool reachable = true;
    private volatile bool serverAtFault;
    private volatile bool slowOnce;
    private long probes;

    /// <param name="healthUrl">The backend's health endpoint.</param>
    /// <param name="http">A client to probe with; one of its own is made when null.</param>
    public BackendReachability(Uri healthUrl, HttpClient? http = null)
    {
        this.healthUrl = healthUrl;
        this.http = http ?? new HttpClient();
    }

    public TimeSpan Interval { get; init; } = TimeSpan.FromSeconds(3);

    public TimeSpan ProbeTimeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The answer of the last probe (reachable before the first one has answered).</summary>
    public NetworkReachability Reachability =>
        reachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    /// <summary>
    /// Whether the last failed probe points at the game's server rather than the device's internet:
    /// the server is on this machine, refused the connection, timed out once connected, or answered
    /// with an error. A name that cannot be looked up or a network that cannot be reached is the internet's.
    /// </summary>
    public bool ServerUnreachable => !reachable && serverAtFault;

    /// <summary>How many probes have finished; lets a caller wait for the first answer.</summary>
    public long CompletedProbes => Interlocked.Read(ref probes);

    /// <summary>Starts the background probing (the first probe at once).</summary>
    public BackendReachability Start()
    {
        loop ??= Task.Run(() => RunAsync(stop.Token));
        return this;
    }

    /// <summary>Probes once now and caches the answer.</summary>
    public async Task<bool> ProbeAsync(CancellationToken ct = default)
    {
        bool ok, server;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(ProbeTimeout);
            using var response = await http.GetAsync(healthUrl, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            ok = (int)response.StatusCode < 400;
            server = true;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            ok = false;
            server = healthUrl.IsLoopback || ServerFault(ex);
            // One answer slower than the time-out is a busy server or network, not a lost connection:
            // a probe that ran out of time counts only when the one before it failed too.
            if (ex is OperationCanceledException && !ct.IsCancellationRequested && reachable && !slowOnce)
            {
                slowOnce = true;
                Interlocked.Increment(ref probes);
                return true;
            }
        }
        slowOnce = false;
        serverAtFault = server;
        reachable = ok;
        Interlocked.Increment(ref probes);
        return ok;
    }

    // Refused, reset or timed out: the network carried the call and the server did not take it.
    private static bool ServerFault(Exception ex)
    {
        if (ex is TaskCanceledException or OperationCanceledException) return true;
        for (var inner = ex.InnerException; inner != null; inner = inner.InnerException)
        {
            if (inner is System.Net.Sockets.SocketException socket)
                return socket.SocketErrorCode is System.Net.Sockets.SocketError.ConnectionRefused or System.Net.Sockets.SocketError.ConnectionReset
                    or System.Net.Sockets.SocketError.TimedOut or System.Net.Sockets.SocketError.ConnectionAborted;
        }
        return ex is HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError or HttpRequestError.ResponseEnded or HttpRequestError.InvalidResponse };
    }

    private async Task RunAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            await ProbeAsync(ct).ConfigureAwait(false);
            try
            {
                await Task.Delay(Interval, ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        if (loop != null)
        {
            try { await loop.ConfigureAwait(false); } catch (OperationCanceledException) { }
        }
        stop.Dispose();
    }

    public void Dispose() => stop.Cancel();
}
