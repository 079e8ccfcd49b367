using System.Collections;
using Holdem.Engine.Routines;
using Holdem.Engine.Scenes;

namespace Holdem.Table;

/// <summary>
/// Runs a hand flow's routines as routines of a scene component, on its runtime's game time: the
/// device's table engine and the networked table's host both play their flow this way.
/// </summary>
public sealed class BehaviourFlowRunner : IFlowRunner
{
    private readonly Behaviour owner;

    public BehaviourFlowRunner(Behaviour owner) => this.owner = owner ?? throw new ArgumentNullException(nameof(owner));

    public float Now => Holdem.Engine.Time.time;

    public float FrameSeconds => Holdem.Engine.Time.deltaTime;

    public IFlowRoutine Start(IEnumerator routine) => new Running(owner.StartCoroutine(Translate(routine)));

    public void Stop(IFlowRoutine routine)
    {
        if (routine is Running r) owner.StopCoroutine(r.Coroutine);
    }

    // The flow's waits become the runtime's: seconds of game time, a nested routine, another routine's end.
    private static IEnumerator Translate(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
            yield return routine.Current switch
            {
                FlowWait w => new WaitForSeconds(w.Seconds),
                Running r => r.Coroutine,
                IEnumerator nested => Translate(nested),
                var other => other,
            };
        }
    }

    private sealed class Running : IFlowRoutine
    {
        public Running(Coroutine coroutine) => Coroutine = coroutine;

        public Coroutine Coroutine { get; }

        public bool IsDone => Coroutine.IsDone;
    }
}
