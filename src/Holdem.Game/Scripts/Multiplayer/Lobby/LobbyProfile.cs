using Holdem.Engine;
using Holdem.Platform;

namespace Holdem.Game.Multiplayer.Lobby;

/// <summary>
/// A named sign-in of its own at the game's backend: a connection with its own token, its sign-in
/// client (which keeps nothing in the credential store) and its lobby client. Several profiles on
/// one device are several players to the services.
/// </summary>
/// <remarks>
/// A runtime keeps its profiles by name, so opening the lobby room again under the same name is the
/// same player, not one more anonymous sign-in (which the service limits per address).
/// </remarks>
public sealed class LobbyProfile
{
    /// <summary>The runtime's profile of that name, opened on the runtime's backend when there is none yet.</summary>
    public static LobbyProfile For(Runtime runtime, string name)
    {
        var profiles = runtime.Services.TryGet<Profiles>();
        if (profiles == null) runtime.Services.Set(profiles = new Profiles());
        var backend = DeviceServices.Backend(runtime);
        if (!profiles.ByName.TryGetValue(name, out var kept) || kept.Backend.Origin != backend.Origin)
            profiles.ByName[name] = kept = new LobbyProfile(name, backend);
        profiles.Latest = kept;
        return kept;
    }

    /// <summary>The name of the profile the runtime opened last, or null.</summary>
    public static string? LatestName(Runtime runtime) => runtime.Services.TryGet<Profiles>()?.Latest?.Name;

    private sealed class Profiles
    {
        public readonly Dictionary<string, LobbyProfile> ByName = new(StringComparer.Ordinal);
        public LobbyProfile? Latest;
    }

    public LobbyProfile(string name, BackendConnection shared)
    {
        Name = name;
        // Same server and the same web client as the account, but a token of its own.
        Backend = new BackendConnection(shared.Origin, shared.Web);
        Authentication = new AuthenticationClient(Backend);
        Lobbies = new LobbyServiceClient(Backend);
    }

    public string Name { get; }

    public BackendConnection Backend { get; }

    public AuthenticationClient Authentication { get; }

    public LobbyServiceClient Lobbies { get; }
}
