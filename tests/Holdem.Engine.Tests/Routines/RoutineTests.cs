/*
 * Drives coroutines through a runtime whose clock moves only when a test calls Tick or Advance, so
 * resume times can be checked without real waiting. Each test defines local iterators that record
 * what they did, starts them on a Host inside the runtime's context through In, then steps frames
 * and inspects the record. Together they cover timed waits, nesting, conditions, tasks, stopping
 * and exceptions.
 */
using System.Collections;
using Holdem.Engine.Routines;
using Holdem.Engine.Scenes;

namespace Holdem.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Returns a fresh runtime with one behaviour to own the routines, so no state passes between
    /// tests.
    /// </summary>
    private static (Runtime rt, Host host) Setup()
    {
        var rt = TestRuntime.Create();
        var host = rt.In(() => new SceneObject("host").AddComponent<Host>());
        return (rt, host);
    }

    [Theory]
    [InlineData(1.2)]
    [InlineData(0.5)]
    [InlineData(10)]
    public void A_timed_wait_resumes_on_the_first_frame_at_or_after_its_game_time(double seconds)
    {
        var (rt, host) = Setup();
        double? resumedAt = null;
        IEnumerator Wait()
        {
            yield return new WaitForSeconds((float)seconds);
            resumedAt = rt.GameTime;
        }
        double start = rt.GameTime;
        rt.In(() => host.StartCoroutine(Wait()));
        // Stops 0.05 seconds short of the wait to prove that it does not end early; the next call
        // covers the remainder.
        rt.Advance(seconds - 0.05);
        Assert.Null(resumedAt);
        rt.Advance(0.05);
        Assert.NotNull(resumedAt);
        // The resume may fall up to one fixed step late because time moves in whole frames. The
        // extra millisecond absorbs rounding, such as from the cast to float.
        Assert.InRange(resumedAt!.Value - start, seconds - 1e-3, seconds + rt.Options.FixedStep + 1e-3);
    }

    [Fact]
    public void Three_cards_dealt_one_point_two_seconds_apart_take_three_point_six_seconds()
    {
        var (rt, host) = Setup();
        var dealtAt = new List<double>();
        IEnumerator Deal()
        {
            for (int i = 0; i < 3; i++)
            {
                dealtAt.Add(rt.GameTime);
                yield return new WaitForSeconds(1.2f);
            }
        }
        IEnumerator Street()
        {
            yield return host.StartCoroutine(Deal());
            // This fourth entry is made only once Deal has finished, including the wait after its
            // last card. The times are therefore about 0, 1.2, 2.4 and 3.6 seconds from the start.
            dealtAt.Add(rt.GameTime);
        }
        rt.In(() => host.StartCoroutine(Street()));
        rt.Advance(4);
        Assert.Equal(4, dealtAt.Count);
        Assert.Equal(3.6, dealtAt[3] - dealtAt[0], 2);
        Assert.Equal(1.2, dealtAt[1] - dealtAt[0], 2);
    }

    [Fact]
    public void Nested_routines_conditions_and_frames_resume_in_order()
    {
        var (rt, host) = Setup();
        var journal = new List<string>();
        bool go = false;
        IEnumerator Inner()
        {
            journal.Add("inner");
            yield return null;
            journal.Add("inner after frame");
        }
        IEnumerator Outer()
        {
            journal.Add("start");
            yield return Inner();
            journal.Add("after inner");
            yield return new WaitUntil(() => go);
            journal.Add("after condition");
        }
        rt.In(() => host.StartCoroutine(Outer()));
        Assert.Equal(new[] { "start", "inner" }, journal); // runs at once up to the first wait
        rt.Tick();
        // One tick is enough for the inner routine to finish and the outer one to carry on to its
        // next wait; returning from a nested routine costs no extra frame.
        Assert.Equal(new[] { "start", "inner", "inner after frame", "after inner" }, journal);
        rt.Advance(1);
        // A whole second passes with the condition false, and nothing more may be recorded.
        Assert.Equal(4, journal.Count);
        go = true;
        rt.Tick();
        Assert.Equal("after condition", journal[^1]);
    }

    [Fact]
    public void Routines_stop_with_their_owner_and_on_request()
    {
        var (rt, host) = Setup();
        int ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        Coroutine a = null!;
        rt.In(() => { a = host.StartCoroutine(Count()); host.StartCoroutine(Count()); });
        rt.Tick();
        // Both routines count once when started and once in the tick, giving 4. After one is
        // stopped, the next tick adds only 1.
        Assert.Equal(4, ticks);
        rt.In(() => host.StopCoroutine(a));
        rt.Tick();
        Assert.Equal(5, ticks);
        Assert.True(a.IsDone);

        rt.In(host.SceneObject.Destroy);
        rt.Tick(); // the destroying frame still runs routines
        // The baseline is taken after the destroying frame, so the check covers only the frames
        // that follow it.
        int atDestroy = ticks;
        rt.Advance(1);
        Assert.Equal(atDestroy, ticks);
    }

    [Fact]
    public void A_routine_waiting_for_a_task_resumes_on_the_main_loop_when_it_completes()
    {
        var (rt, host) = Setup();
        // With this option, continuations are not run inline on the thread that calls SetResult,
        // which keeps the completing thread apart from the routine.
        var tcs = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        int? result = null;
        Runtime? currentOnResume = null;
        int? threadOnResume = null;
        IEnumerator Wait()
        {
            yield return tcs.Task;
            result = tcs.Task.IsCompletedSuccessfully ? 42 : -1;
            currentOnResume = Runtime.Current;
            threadOnResume = Environment.CurrentManagedThreadId;
        }
        rt.In(() => host.StartCoroutine(Wait()));
        rt.Advance(0.5);
        Assert.Null(result);
        var other = new Thread(() => tcs.SetResult(1));
        other.Start();
        // Joining guarantees that the task is complete before the tick, so a single frame must be
        // enough to resume the routine.
        other.Join();
        rt.Tick();
        Assert.Equal(42, result);
        Assert.Same(rt, currentOnResume);
        // The routine must resume on the thread that ticks the runtime, not on the one that
        // completed the task.
        Assert.Equal(Environment.CurrentManagedThreadId, threadOnResume);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped_without_breaking_the_frame()
    {
        var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        var host = rt.In(() => new SceneObject("host").AddComponent<Host>());
        int after = 0;
        IEnumerator Bad()
        {
            // Waiting one frame first makes the exception surface inside a later tick instead of
            // in StartCoroutine.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator Good()
        {
            while (true) { after++; yield return null; }
        }
        rt.In(() => { host.StartCoroutine(Bad()); host.StartCoroutine(Good()); });
        rt.Advance(0.1);
        Assert.True(rt.Log.Contains(Logging.LogLevel.Error, "boom"));
        // The good routine counts once when started, so passing 3 takes at least three further
        // frames, despite the other routine's failure.
        Assert.True(after > 3);
    }
}
