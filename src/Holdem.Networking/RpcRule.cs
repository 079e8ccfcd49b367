namespace Holdem.Networking;

/// <summary>Who the host accepts a call to the host from. A call that is not accepted does nothing.</summary>
public sealed class RpcRule
{
    private readonly Kind kind;
    private readonly Func<ulong, bool>? accepts;

    private RpcRule(Kind kind, Func<ulong, bool>? accepts = null)
    {
        this.kind = kind;
        this.accepts = accepts;
    }

    /// <summary>Only the host's own call is carried out.</summary>
    public static RpcRule HostOnly { get; } = new(Kind.HostOnly);

    /// <summary>Only the owner of the object may call; anyone else's call is not even sent.</summary>
    public static RpcRule Owner { get; } = new(Kind.Owner);

    /// <summary>Every client's call is carried out.</summary>
    public static RpcRule AnyClient { get; } = new(Kind.AnyClient);

    /// <summary>The host's own call, and a client's when <paramref name="acceptsSender"/> says yes for its client id (asked on the host, when the call arrives).</summary>
    public static RpcRule HostOr(Func<ulong, bool> acceptsSender) => new(Kind.HostOr, acceptsSender);

    internal bool IsHostOnly => kind == Kind.HostOnly;

    internal bool IsOwner => kind == Kind.Owner;

    internal bool Accepts(NetworkBehaviour behaviour, ulong sender) => kind switch
    {
        Kind.HostOnly => sender == NetworkManager.ServerClientId,
        Kind.Owner => sender == behaviour.OwnerClientId,
        Kind.AnyClient => true,
        _ => sender == NetworkManager.ServerClientId || accepts!(sender),
    };

    public override string ToString() => kind.ToString();

    private enum Kind
    {
        HostOnly,
        Owner,
        AnyClient,
        HostOr,
    }
}
