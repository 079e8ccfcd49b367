/*
 * Checks that code using static entry points stays tied to its own runtime, both across an await
 * and with two runtimes in one process. Statics such as Time and Singleton.Instance resolve
 * through the runtime entered with rt.In, and fail or differ without it. A continuation after an
 * await is not run by the timer's thread; it waits for a Tick of the runtime it began in.
 */
using Holdem.Engine.Randomness;
using Holdem.Engine.Scenes;

namespace Holdem.Engine.Tests.Threading;

public class AsyncAndIsolationTests
{
    private sealed class Singleton : Behaviour
    {
        /// <summary>
        /// The field is shared by the whole process, but PerRuntime keeps a separate value for each
        /// runtime.
        /// </summary>
        private static readonly PerRuntime<Singleton?> instance = new();
        public static Singleton? Instance => instance.Value;

        protected internal override void Awake()
        {
            // The first instance to wake in a runtime wins; a later one leaves the value as it is.
            if (instance.Value == null) instance.Value = this;
        }
    }

    [Fact]
    public async Task An_await_in_game_code_resumes_inside_a_frame_of_its_own_runtime()
    {
        var rt = TestRuntime.Create();
        Runtime? resumedIn = null;
        bool inFrame = false;
        int thread = 0;
        async Task GameCode()
        {
            await Task.Delay(20);
            resumedIn = Runtime.Current;
            inFrame = rt.InFrame;
            thread = Environment.CurrentManagedThreadId;
        }
        // GameCode runs up to its first await inside the runtime's scope; In then returns the
        // unfinished task and leaves that scope.
        Task running = rt.In(GameCode);
        // Five times the 20 ms delay, so the continuation is normally due by now and only a frame
        // is lacking.
        await Task.Delay(100);
        // Read after the await, since the test itself may resume on a different pool thread.
        int testThread = Environment.CurrentManagedThreadId;
        Assert.Null(resumedIn); // nothing runs until the main loop pumps
        // Run frames on this thread (no await in between, so the frames stay on it).
        for (int i = 0; i < 5 && !running.IsCompleted; i++) rt.Tick();
        Assert.True(running.IsCompleted);
        Assert.Same(rt, resumedIn);
        Assert.True(inFrame);
        Assert.Equal(testThread, thread);
    }

    [Fact]
    public void Two_runtimes_in_one_process_keep_their_own_singletons_clocks_settings_logs_and_draws()
    {
        // Both runtimes get the same seed so that their draws can be compared below.
        var a = TestRuntime.Create(seed: 7);
        var b = TestRuntime.Create(seed: 7);
        var sa = a.In(() => new SceneObject("s").AddComponent<Singleton>());
        var sb = b.In(() => new SceneObject("s").AddComponent<Singleton>());
        a.In(() => Assert.Same(sa, Singleton.Instance));
        b.In(() => Assert.Same(sb, Singleton.Instance));

        a.Advance(2);
        b.Advance(0.5);
        Assert.Equal(2, a.GameTime, 3);
        Assert.Equal(0.5, b.GameTime, 3);
        a.In(() => Assert.Equal(2f, Time.time, 2));

        a.Settings.SetString("Username", "alice");
        Assert.Equal("", b.Settings.GetString("Username"));
        a.In(() => Holdem.Engine.Logging.Log.Info("only in a"));
        Assert.True(a.Log.Contains(Holdem.Engine.Logging.LogLevel.Information, "only in a"));
        Assert.False(b.Log.Contains(Holdem.Engine.Logging.LogLevel.Information, "only in a"));

        // Same seed, separate generators: drawing from one does not move the other.
        var first = a.In(() => SharedRandom.Range(0, 1000));
        a.In(() => SharedRandom.Range(0, 1000));
        var firstOfB = b.In(() => SharedRandom.Range(0, 1000));
        // Runtime a has drawn twice by now. With a shared generator, b would get the third number
        // instead of the first.
        Assert.Equal(first, firstOfB);
    }

    [Fact]
    public void Statics_outside_a_runtime_say_so()
    {
        // No runtime is entered here, so the static clock has nothing to read from.
        var ex = Assert.Throws<InvalidOperationException>(() => Time.deltaTime);
        Assert.Contains("runtime", ex.Message);
    }
}
