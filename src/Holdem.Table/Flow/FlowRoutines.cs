using System.Collections;

namespace Holdem.Table;

/// <summary>
/// Yielded from a flow routine: resume once this many seconds of table time have passed. A routine
/// may also yield <c>null</c> (the next step), an <see cref="IEnumerator"/> (run as a nested routine)
/// or an <see cref="IFlowRoutine"/> (until that routine has finished).
/// </summary>
public sealed class FlowWait
{
    public FlowWait(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>A routine the flow started; yield it from another routine to wait until it has finished.</summary>
public interface IFlowRoutine
{
    bool IsDone { get; }
}

/// <summary>
/// Runs the flow's routines on a clock: the game's runtime on a device, <see cref="TableRoutines"/>
/// in a server process or a test. Starting a routine runs it at once up to its first wait.
/// </summary>
public interface IFlowRunner
{
    IFlowRoutine Start(IEnumerator routine);

    void Stop(IFlowRoutine routine);

    /// <summary>Table time in seconds.</summary>
    float Now { get; }

    /// <summary>The length of the current step, in seconds.</summary>
    float FrameSeconds { get; }
}
