using Holdem.Engine;
using Holdem.Engine.Scenes;

namespace Holdem.Engine.Tests;

/// <summary>Headless runtimes for tests: seeded, in-memory storage, exceptions rethrown.</summary>
internal static class TestRuntime
{
    public static Runtime Create(ulong seed = 1, string? dataDirectory = null) =>
        new(new RuntimeOptions { RandomSeed = seed, DataDirectory = dataDirectory }) { RethrowExceptions = true };

    /// <summary>Runs the action with the runtime current, as code between frames would.</summary>
    public static T In<T>(this Runtime runtime, Func<T> action)
    {
        using (runtime.Enter()) return action();
    }

    public static void In(this Runtime runtime, Action action)
    {
        using (runtime.Enter()) action();
    }
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string>? Journal;
    public string Tag = "";

    private void Note(string hook) => Journal?.Add($"{Tag}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
