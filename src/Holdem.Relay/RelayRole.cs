namespace Holdem.Relay;

/// <summary>How a client takes part in an allocation: the one host, or one of its members.</summary>
public enum RelayRole : byte
{
    Host = 0,
    Member = 1,
}
