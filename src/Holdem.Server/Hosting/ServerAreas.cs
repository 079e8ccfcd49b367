using Holdem.Server.Lobbies;
using Holdem.Server.Relay;
using Holdem.Server.Tables;
using Holdem.Server.Updates;

namespace Holdem.Server.Hosting;

/// <summary>
/// The areas beside the backend and the sign-in service (the lobby service, the relay): each adds
/// its services and maps its endpoints here, one line each.
/// </summary>
internal static class ServerAreas
{
    public static void AddServices(WebApplicationBuilder builder)
    {
        builder.Services.AddLobbies(builder.Configuration);
        builder.Services.AddRelay(builder.Configuration);
        builder.Services.AddTables(builder.Configuration);
    }

    public static void Map(WebApplication app)
    {
        app.MapUpdates();
        app.MapLobbies();
        app.MapRelay();
        app.MapTables();
    }
}
