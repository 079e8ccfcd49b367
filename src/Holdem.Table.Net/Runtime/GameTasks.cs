using System.Collections;
using Holdem.Engine.Routines;
using Holdem.Engine.Scenes;

namespace Holdem.Game;

/// <summary>Bridges between routines and tasks for components that mix the two.</summary>
internal static class GameTasks
{
    /// <summary>A task that completes after this many game seconds, timed by a routine of the behaviour (it never completes if the behaviour goes first).</summary>
    public static Task WaitSecondsAsync(this Behaviour owner, float seconds)
    {
        var done = new TaskCompletionSource();
        owner.StartCoroutine(Wait(seconds, done));
        return done.Task;
    }

    private static IEnumerator Wait(float seconds, TaskCompletionSource done)
    {
        yield return new WaitForSeconds(seconds);
        done.TrySetResult();
    }

    /// <summary>The result of a task a routine has already waited for; it never blocks (a task still running is a programming error).</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        if (!task.IsCompleted) throw new InvalidOperationException("The task has not finished; yield it from the routine first.");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Runs a task without awaiting it; a fault is written to the log instead of being lost.</summary>
    public static async void Forget(this Task task, string what)
    {
        try
        {
            await task;
        }
        catch (Exception ex)
        {
            Engine.Logging.Log.Error($"{what} failed: {ex.Message}");
        }
    }
}
