using System.Collections.Concurrent;

namespace Holdem.Engine.Threading;

/// <summary>
/// Queues continuations for a runtime's main loop: an <c>await</c> in game code resumes inside a
/// later frame of the same runtime, never on another thread.
/// </summary>
internal sealed class RuntimeSynchronizationContext : SynchronizationContext
{
    private readonly Runtime runtime;
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    public RuntimeSynchronizationContext(Runtime runtime) => this.runtime = runtime;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Runtime.Current == runtime) d(state);
        else queue.Enqueue((d, state));
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the continuations queued before this call; later ones wait for the next frame.</summary>
    public void Pump()
    {
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                runtime.ReportException(ex, "async continuation");
            }
        }
    }
}
