using System.Collections;
using Holdem.Engine.Scenes;

namespace Holdem.Engine.Routines;

/// <summary>A running routine; yield it from another routine to wait until it has finished.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end or been stopped.</summary>
    public bool IsDone { get; internal set; }

    public bool WasStopped { get; internal set; }

    internal object? Waiting { get; set; }
    internal double ResumeAt { get; set; }
    internal long LastStepFrame { get; set; } = -1;
}
