namespace Holdem.Platform;

/// <summary>A reachability stand-in for headless runtimes: it reports whatever it was last told.</summary>
public sealed class FixedReachability : IReachability
{
    public FixedReachability(bool reachable = true) => IsReachable = reachable;

    public bool IsReachable { get; set; }

    public NetworkReachability Reachability =>
        IsReachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
}
