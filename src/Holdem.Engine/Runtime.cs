using Holdem.Engine.Input;
using Holdem.Engine.Logging;
using Holdem.Engine.Randomness;
using Holdem.Engine.Routines;
using Holdem.Engine.Scenes;
using Holdem.Engine.Services;
using Holdem.Engine.Storage;
using Holdem.Engine.Threading;
using Holdem.Engine.UI;

namespace Holdem.Engine;

/// <summary>
/// One running copy of the game: its scenes, clock, routines, main-loop synchronisation context,
/// shared random generator, stored settings, log and device services. Several runtimes can live
/// in one process and never see each other's state.
/// </summary>
/// <remarks>
/// A frame (<see cref="Tick"/>) runs, in this order:
/// 1. queued input (pointer, keys, text) is delivered to the UI;
/// 2. <c>Start</c> of every behaviour that has not started yet, then <c>Update</c> of every
///    active and enabled behaviour, in creation order;
/// 3. routines whose wait is over are resumed;
/// 4. continuations posted to the runtime's synchronisation context (awaits) are run;
/// 5. <c>LateUpdate</c> of every active and enabled behaviour;
/// 6. objects destroyed during the frame are torn down (<c>OnDisable</c>, <c>OnDestroy</c>);
/// 7. a scene load asked for during the frame is carried out.
/// <see cref="FrameStarting"/> is raised before step 1 and <see cref="FrameEnding"/> after step 7
/// (the networking layer reads its messages in the first and sends in the second).
/// The window draws after the frame.
/// </remarks>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    private readonly RuntimeSynchronizationContext syncContext;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Random = Options.CreateRandom();
        Log = new GameLog(() => GameTime);
        Settings = new Settings(Options.DataDirectory);
        Credentials = new CredentialStore(Options.DataDirectory);
        Services = new ServiceRegistry();
        Services.Set<IClipboard>(new MemoryClipboard());
        syncContext = new RuntimeSynchronizationContext(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneSystem(this);
        Ui = new UiSystem(this);
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
    }

    /// <summary>The runtime whose frame or continuation is running on this thread.</summary>
    public static Runtime? Current => current;

    /// <summary>The current runtime; throws when none is running on this thread.</summary>
    public static Runtime Required =>
        current ?? throw new InvalidOperationException("No game runtime is running on this thread (use runtime.Enter() or run inside a frame).");

    public RuntimeOptions Options { get; }
    public GameRandom Random { get; }
    public GameLog Log { get; }
    public Settings Settings { get; }
    public CredentialStore Credentials { get; }
    public ServiceRegistry Services { get; }
    public SceneSystem Scenes { get; }
    public UiSystem Ui { get; }
    internal RoutineScheduler Routines { get; }
    internal Dictionary<object, object?> Statics { get; } = new();

    /// <summary>Size of the screen the UI is laid out on (the window's, or the virtual screen's).</summary>
    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public float DeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>True while a frame is being run.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set by the window or a tool to ask the main loop to stop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>When set, an exception thrown by a hook or routine is rethrown after being logged.</summary>
    public bool RethrowExceptions { get; set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Raised at the start of every frame, before input and updates.</summary>
    public event Action? FrameStarting;

    /// <summary>Raised at the end of every frame, after destroys and the scene load.</summary>
    public event Action? FrameEnding;

    /// <summary>
    /// Makes this runtime current on the calling thread (and its synchronisation context the
    /// thread's) until the returned scope is disposed. Tests use it to call game code between frames.
    /// </summary>
    public Scope Enter()
    {
        var scope = new Scope(current, SynchronizationContext.Current);
        current = this;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        return scope;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Tick(float deltaTime)
    {
        if (InFrame) throw new InvalidOperationException("A frame is already running.");
        using var scope = Enter();
        InFrame = true;
        try
        {
            DeltaTime = deltaTime;
            GameTime += deltaTime;
            FrameCount++;
            RaiseFrameHook(FrameStarting, nameof(FrameStarting));
            Ui.ProcessInput();
            Scenes.RunStartsAndUpdates();
            Routines.Step();
            syncContext.Pump();
            Scenes.RunLateUpdates();
            Scenes.ProcessDestroyQueue();
            Scenes.ProcessPendingLoad();
            RaiseFrameHook(FrameEnding, nameof(FrameEnding));
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RaiseFrameHook(Action? hook, string name)
    {
        if (hook is null) return;
        try
        {
            hook();
        }
        catch (Exception ex)
        {
            ReportException(ex, name);
        }
    }

    /// <summary>Runs one frame of the fixed step (manual clock).</summary>
    public void Tick() => Tick(Options.FixedStep);

    /// <summary>Manual clock: runs as many fixed-length frames as fit in <paramref name="seconds"/>.</summary>
    public void Advance(double seconds)
    {
        double step = Options.FixedStep;
        // Frame lengths are floats: allow for their rounding so 2 s of 0.02 s frames is 100 frames, not 101.
        long frames = (long)Math.Ceiling(seconds / step - 1e-4);
        for (long i = 0; i < frames; i++) Tick(Options.FixedStep);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of game time pass; says whether it held.</summary>
    public bool AdvanceUntil(Func<bool> condition, double maxSeconds)
    {
        double end = GameTime + maxSeconds;
        while (true)
        {
            using (Enter())
            {
                if (condition()) return true;
            }
            if (GameTime >= end) return false;
            Tick(Options.FixedStep);
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, letting real time pass for work on other
    /// threads (web requests): each frame is followed by a short real sleep.
    /// </summary>
    public async Task<bool> RunUntilAsync(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            using (Enter())
            {
                if (condition()) return true;
            }
            if (DateTime.UtcNow > deadline) return false;
            Tick(Options.FixedStep);
            await Task.Delay(2).ConfigureAwait(false);
        }
    }

    internal void ReportException(Exception ex, string where)
    {
        Log.Error($"{where}: {ex}");
        if (RethrowExceptions) throw new InvalidOperationException($"{where} failed", ex);
    }

    public void Dispose()
    {
        using var scope = Enter();
        Scenes.DestroyEverything();
    }

    public readonly struct Scope : IDisposable
    {
        private readonly Runtime? previous;
        private readonly SynchronizationContext? previousContext;

        internal Scope(Runtime? previous, SynchronizationContext? previousContext)
        {
            this.previous = previous;
            this.previousContext = previousContext;
        }

        public void Dispose()
        {
            current = previous;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }
}
