namespace Holdem.Game.Logic.Evaluation;

/// <summary>
/// Receives the value of every hand of an enumeration. A struct implementing it is specialised by
/// the compiler, so the call costs nothing in the inner loop.
/// </summary>
public interface IHandValueSink
{
    void Add(int value);
}
