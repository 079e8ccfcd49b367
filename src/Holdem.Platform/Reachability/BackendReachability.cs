namespace Holdem.Platform;

/// <summary>
/// Reachability on the desktop: the backend answers its health endpoint. A background loop probes it
/// every <see cref="Interval"/> with a short time-out and caches the answer, so reading
/// <see cref="Reachability"/> from a frame costs nothing.
/// </summary>
public sealed class BackendReachability : IReachability, IAsyncDisposable, IDisposable
{
    private readonly HttpClient http;
    private readonly Uri healthUrl;
    private readonly CancellationTokenSource stop = new();
    private Task? loop;
    // Optimistic until the first probe answers, so start-up does not flash a no-connection screen.
    private volatile bool reachable = true;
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
        bool ok;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(ProbeTimeout);
            using var response = await http.GetAsync(healthUrl, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            ok = (int)response.StatusCode < 400;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            ok = false;
        }
        reachable = ok;
        Interlocked.Increment(ref probes);
        return ok;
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
