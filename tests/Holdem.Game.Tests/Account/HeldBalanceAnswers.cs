namespace Holdem.Game.Tests.Account;

/// <summary>
/// Passes requests to the real server, but keeps the answer to each balance fetch sent after
/// <see cref="Close"/> (already computed by the server) away from the game until <see cref="Open"/>,
/// so a test can make an old balance arrive after a newer one.
/// </summary>
internal sealed class HeldBalanceAnswers : DelegatingHandler
{
    private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int held;
    private volatile bool closed;

    public HeldBalanceAnswers() : base(new SocketsHttpHandler()) { }

    /// <summary>Balance answers received from the server and not yet passed on.</summary>
    public int Held => Volatile.Read(ref held);

    public void Close() => closed = true;

    public void Open() => release.TrySetResult();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        // Only requests sent after closing are held: fetches started earlier may still be in flight.
        bool hold = closed && request.Method == HttpMethod.Get && request.RequestUri!.AbsolutePath.EndsWith("/balance", StringComparison.Ordinal);
        var response = await base.SendAsync(request, ct);
        if (hold)
        {
            await response.Content.LoadIntoBufferAsync(ct);
            Interlocked.Increment(ref held);
            await release.Task.WaitAsync(ct);
            Interlocked.Decrement(ref held);
        }
        return response;
    }
}
