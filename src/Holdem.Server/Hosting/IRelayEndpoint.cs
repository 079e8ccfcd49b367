namespace Holdem.Server.Hosting;

/// <summary>
/// Implemented by the relay area once its UDP endpoint is bound; <see cref="HoldemServer.RelayPort"/>
/// reads it (0 while no relay is registered).
/// </summary>
public interface IRelayEndpoint
{
    int Port { get; }
}
