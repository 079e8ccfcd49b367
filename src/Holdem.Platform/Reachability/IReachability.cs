namespace Holdem.Platform;

/// <summary>
/// The device's internet reachability. Reading it never blocks: implementations answer from what
/// they last learned.
/// </summary>
public interface IReachability
{
    NetworkReachability Reachability { get; }
}
