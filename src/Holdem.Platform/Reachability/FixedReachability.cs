namespace Holdem.Platform;

/// <summary>A reachability stand-in for headless runtimes: it reports whatever it was last told.</summary>
public sealed class FixedReachability : IReachability, IServerReachability
{
    public FixedReachability(bool reachable = true) => IsReachable = reachable;

    public bool IsReachable { get; set; }

    /// <summary>When unreachable: whether it is the game's server, rather than the internet, that is out of reach.</summary>
    public bool ServerDown { get; set; }

    public bool ServerUnreachable => !IsReachable && ServerDown;

    public NetworkReachability Reachability =>
        IsReachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
}
