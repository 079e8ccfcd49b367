namespace Holdem.Platform;

/// <summary>
/// The device's internet reachability. Reading it never blocks: implementations answer from what
/// they last learned.
/// </summary>
public interface IReachability
{
    NetworkReachability Reachability { get; }
}

/// <summary>
/// A reachability that can tell the game's server being down from the device being offline, so the
/// game can say which it is.
/// </summary>
public interface IServerReachability
{
    /// <summary>True while the device is online but the game's server does not answer.</summary>
    bool ServerUnreachable { get; }
}
