/*
 * Gathers the outcome of timed requests so that concurrent loops can share one instance: the
 * counters are raised with Interlocked, while the latency list is guarded by a lock.
 */
namespace Holdem.LobbyLoad;

/// <summary>Answers counted by kind, and latencies for the percentiles; shared by the poll loops.</summary>
internal sealed class PollStats
{
    private readonly object gate = new();
    private readonly List<double> latencies = new();
    public long Ok;
    public long RateLimited;
    public long Failed;

    public void Record(int status, double milliseconds)
    {
        if (status == 200) Interlocked.Increment(ref Ok);
        else if (status == 429) Interlocked.Increment(ref RateLimited);
        else Interlocked.Increment(ref Failed);
        lock (gate) latencies.Add(milliseconds);
    }

    public double Percentile(double p)
    {
        lock (gate)
        {
            if (latencies.Count == 0) return 0;
            var sorted = latencies.Order().ToArray();
            // With 5 latencies p50 takes index 2; p100 would give 5, which the cap turns into 4.
            return sorted[Math.Min(sorted.Length - 1, (int)(p / 100 * sorted.Length))];
        }
    }
}
