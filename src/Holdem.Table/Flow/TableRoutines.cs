using System.Collections;

namespace Holdem.Table;

/// <summary>
/// Runs a table's routines without a game runtime, on a clock its owner moves on: each
/// <see cref="Step"/> adds one step's seconds to table time and resumes every routine whose wait is
/// over, each at most once a step, in the order they were started. A routine waiting for one that
/// has just finished goes on in the same step. The rules are those of the game's own routines, so a
/// table plays the same on a device and in a server process.
/// </summary>
public sealed class TableRoutines : IFlowRunner
{
    // Table time is summed from float step lengths; a wait ends when it is reached within this margin.
    private const double TimeEpsilon = 1e-4;

    private readonly List<Routine> running = new();
    private double now;
    private long step;

    /// <summary>Table time in seconds.</summary>
    public float Now => (float)now;

    public double PreciseNow => now;

    public float FrameSeconds { get; private set; }

    /// <summary>Routines not yet finished.</summary>
    public int Count => running.Count(r => !r.IsDone);

    /// <summary>Raised when a routine fails; the routine is stopped.</summary>
    public event Action<Exception>? Failed;

    public IFlowRoutine Start(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(routine);
        running.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(IFlowRoutine routine)
    {
        if (routine is not Routine r || r.IsDone) return;
        r.IsDone = true;
        r.Stack.Clear();
    }

    /// <summary>Stops every routine.</summary>
    public void StopAll()
    {
        foreach (var r in running) Stop(r);
        running.Clear();
    }

    /// <summary>Moves table time on by <paramref name="seconds"/> and resumes the routines that are ready.</summary>
    public void Step(float seconds)
    {
        if (seconds < 0 || float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A step cannot go back in time.");
        step++;
        FrameSeconds = seconds;
        now += seconds;
        foreach (var r in running.ToArray())
        {
            if (r.IsDone || r.LastStep == step) continue;
            if (IsReady(r)) Advance(r);
        }
        running.RemoveAll(r => r.IsDone);
    }

    /// <summary>Steps until table time reaches <paramref name="time"/> or no routine is left, <paramref name="stepSeconds"/> at a time.</summary>
    public void RunUntil(double time, float stepSeconds)
    {
        if (stepSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(stepSeconds));
        while (now + TimeEpsilon < time && Count > 0) Step(stepSeconds);
    }

    private bool IsReady(Routine r) => r.Waiting switch
    {
        null => true,
        FlowWait => now + TimeEpsilon >= r.ResumeAt,
        IFlowRoutine other => other.IsDone,
        _ => true,
    };

    private void ResumeWaitersOf(Routine finished)
    {
        foreach (var waiter in running.ToArray())
            if (!waiter.IsDone && ReferenceEquals(waiter.Waiting, finished)) Advance(waiter);
    }

    private void Advance(Routine r)
    {
        r.LastStep = step;
        while (!r.IsDone)
        {
            if (r.Stack.Count == 0)
            {
                r.IsDone = true;
                ResumeWaitersOf(r);
                return;
            }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Stop(r);
                if (Failed == null) throw;
                Failed(ex);
                return;
            }
            if (r.IsDone) return;
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case FlowWait w:
                    r.Waiting = w;
                    r.ResumeAt = now + w.Seconds;
                    return;
                case IFlowRoutine other when other.IsDone:
                    continue;
                default:
                    r.Waiting = yielded;
                    return;
            }
        }
    }

    private sealed class Routine : IFlowRoutine
    {
        public readonly Stack<IEnumerator> Stack = new();

        public Routine(IEnumerator routine) => Stack.Push(routine);

        public bool IsDone { get; set; }
        public object? Waiting { get; set; }
        public double ResumeAt { get; set; }
        public long LastStep { get; set; } = -1;
    }
}
