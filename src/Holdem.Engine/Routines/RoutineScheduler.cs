using System.Collections;
using Holdem.Engine.Scenes;

namespace Holdem.Engine.Routines;

/// <summary>
/// Runs a runtime's routines. A routine may yield <c>null</c> (next frame), <see cref="WaitForSeconds"/>
/// (game time), <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, a <see cref="Coroutine"/> (until it
/// has finished), an <see cref="IEnumerator"/> (run as a nested routine) or a <see cref="Task"/>
/// (until it has completed). Each routine is resumed at most once per frame.
/// </summary>
internal sealed class RoutineScheduler
{
    // Game time is summed from float frame lengths; a wait ends when it is reached within this margin.
    private const double TimeEpsilon = 1e-4;

    private readonly Runtime runtime;
    private readonly List<Coroutine> running = new();

    public RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.IsTornDown || !owner.SceneObject.ActiveInHierarchy)
        {
            runtime.Log.Warning($"Routine not started: {owner.GetType().Name} on '{owner.Name}' is inactive.");
            co.IsDone = true;
            co.WasStopped = true;
            return co;
        }
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        co.WasStopped = true;
        co.Stack.Clear();
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in running)
            if (co.Owner == owner) Stop(co);
    }

    public void Step()
    {
        var snapshot = running.ToArray();
        foreach (var co in snapshot)
        {
            if (co.IsDone || co.LastStepFrame == runtime.FrameCount) continue;
            if (IsReady(co)) Advance(co);
        }
        running.RemoveAll(c => c.IsDone);
    }

    private bool IsReady(Coroutine co) => co.Waiting switch
    {
        null => true,
        WaitForSeconds => runtime.GameTime + TimeEpsilon >= co.ResumeAt,
        WaitUntil w => Check(co, w.Condition, true),
        WaitWhile w => Check(co, w.Condition, false),
        Coroutine other => other.IsDone,
        Task t => t.IsCompleted,
        _ => true,
    };

    private bool Check(Coroutine co, Func<bool> condition, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception ex)
        {
            runtime.ReportException(ex, $"routine wait of {co.Owner.GetType().Name}");
            Stop(co);
            return false;
        }
    }

    /// <summary>A routine waiting for one that has just finished goes on in the same frame.</summary>
    private void ResumeWaitersOf(Coroutine finished)
    {
        foreach (var waiter in running.ToArray())
            if (!waiter.IsDone && waiter.Waiting == finished) Advance(waiter);
    }

    /// <summary>Runs the routine up to its next wait that is not already over.</summary>
    private void Advance(Coroutine co)
    {
        co.LastStepFrame = runtime.FrameCount;
        while (!co.IsDone)
        {
            if (co.Stack.Count == 0)
            {
                co.IsDone = true;
                ResumeWaitersOf(co);
                return;
            }
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Stop(co);
                runtime.ReportException(ex, $"routine of {co.Owner.GetType().Name} on '{co.Owner.Name}'");
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.Waiting = w;
                    co.ResumeAt = runtime.GameTime + w.Seconds;
                    return;
                case Coroutine other when other.IsDone:
                    continue;
                case Task t when t.IsCompleted:
                    continue;
                default:
                    co.Waiting = yielded;
                    return;
            }
        }
    }
}
