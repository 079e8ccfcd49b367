namespace Holdem.Networking.Serialization;

/// <summary>A message could not be read: it ends early, or a count, length or value is out of bounds.</summary>
public sealed class NetworkReadException : Exception
{
    public NetworkReadException(string message) : base(message) { }
}
