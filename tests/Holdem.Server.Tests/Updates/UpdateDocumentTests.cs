/*
 * Starts a real server on a throwaway SQLite folder, fetches the update document over HTTP and
 * checks its three members, once with nothing configured and once with all three settings given.
 */
using System.Text.Json;
using Holdem.Server;
using Holdem.Server.Updates;

namespace Holdem.Server.Tests.Updates;

/// <summary>The update document the game reads at start-up, with its member names exactly as the game matches them.</summary>
public class UpdateDocumentTests
{
    [Theory]
    [InlineData(null, null, null, "", "", "")]
    [InlineData("1.2.0", "Faster tables and a new reel.", "https://example.org/holdem", "1.2.0", "Faster tables and a new reel.", "https://example.org/holdem")]
    public async Task Serves_the_configured_document_with_exact_member_names(string? version, string? description, string? url,
        string expectedVersion, string expectedDescription, string expectedUrl)
    {
        var directory = Path.Combine(Path.GetTempPath(), "holdem-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var options = new HoldemServerOptions { DatabasePath = Path.Combine(directory, "server.db"), PasswordIterations = 1_000 };
        // A null leaves the key out altogether, so the first case checks that missing settings are
        // served as empty strings, not as null or absent members.
        if (version != null) options.Extra["Updates:Version"] = version;
        if (description != null) options.Extra["Updates:Description"] = description;
        if (url != null) options.Extra["Updates:Url"] = url;
        string body;
        try
        {
            // Declared inside the try, so the server is disposed before the finally block deletes
            // the folder holding its database.
            await using var server = await HoldemServer.StartAsync(options);
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            body = await http.GetStringAsync(UpdateEndpoints.Path);
        }
        finally
        {
            try { Directory.Delete(directory, recursive: true); }
            catch (IOException) { } // a file still open on some systems; the temporary folder is cleaned later
        }

        using var json = JsonDocument.Parse(body);
        var root = json.RootElement;
        // GetProperty matches case-sensitively and throws when the member is missing, so "version"
        // in place of "Version" fails the test here.
        Assert.Equal(expectedVersion, root.GetProperty("Version").GetString());
        Assert.Equal(expectedDescription, root.GetProperty("Description").GetString());
        Assert.Equal(expectedUrl, root.GetProperty("Url").GetString());
    }
}
