using System.Text.Json;

namespace Holdem.Server.Updates;

/// <summary>
/// Serves the update document the game reads at start-up: the newest published version, a text
/// for the pop-up and where to get it. The values come from the "Updates" configuration section;
/// with none configured the document has an empty version, which every game reads as up to date.
/// </summary>
public static class UpdateEndpoints
{
    /// <summary>Where the document is served, under the server's origin.</summary>
    public const string Path = "/updates/latest.json";

    // The web defaults write camelCase; the game reads "Description", "Version" and "Url" as written.
    private static readonly JsonSerializerOptions ExactNames = new();

    public static IEndpointRouteBuilder MapUpdates(this IEndpointRouteBuilder app)
    {
        app.MapGet(Path, (IConfiguration configuration) =>
        {
            var section = configuration.GetSection("Updates");
            return Results.Json(new UpdateDocument(
                section["Description"] ?? "",
                section["Version"] ?? "",
                section["Url"] ?? ""), ExactNames);
        })
        .WithTags("Updates")
        .AllowAnonymous();
        return app;
    }
}

/// <summary>The update document; its member names are the ones the game matches, letter case included.</summary>
public sealed record UpdateDocument(string Description, string Version, string Url);
