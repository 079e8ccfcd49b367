/*
 * Fans a run's tables out over parallel workers and returns their results with the wall and
 * processor time the batch took.
 */
using System.Diagnostics;

namespace Holdem.Sim;

/// <summary>Plays a run's tables in parallel, with a progress line every two seconds.</summary>
internal static class Simulation
{
    public static (TableResult[] Results, Stopwatch Clock, double CpuSeconds) Play(SimOptions options)
    {
        var results = new TableResult[options.Tables];
        int done = 0;
        var clock = Stopwatch.StartNew();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        using (new Timer(_ =>
            Console.Error.WriteLine($"{Volatile.Read(ref done)}/{options.Tables} tables, {clock.Elapsed.TotalSeconds:F0} s"),
            null, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(2)))
        {
            Parallel.For(0, options.Tables, i =>
            {
                // Each table writes only its own slot, so no lock is needed and results stay in
                // table order.
                results[i] = options.Networked ? new NetworkedTableRun(options, i + 1).Play() : new TableRun(options, i + 1).Play();
                Interlocked.Increment(ref done);
            });
        }
        clock.Stop();
        // Summed over the process's threads, so it can exceed the clock: 4 cores busy for 10 s
        // give about 40.
        double cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        return (results, clock, cpuSeconds);
    }
}
