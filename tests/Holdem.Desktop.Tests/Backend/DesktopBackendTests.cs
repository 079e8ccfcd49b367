/*
 * Checks how the desktop settles on a server: which addresses are accepted as an origin, what
 * starts when none is configured, and what happens when one is. The start tests build a Runtime,
 * pass it to DesktopBackend.StartAsync and then compare the returned origin with the one
 * DeviceServices gives for that runtime. The embedded server is exercised with real HTTP requests,
 * and its database lives in a temporary folder.
 */
using Holdem.Desktop.Backend;
using Holdem.Engine;
using Holdem.Platform;

namespace Holdem.Desktop.Tests.Backend;

/// <summary>Which server the desktop uses, and the server it starts inside itself when none is named.</summary>
public class DesktopBackendTests
{
    /// <summary>
    /// A null origin marks an address that must be refused. Accepted ones are cut down to scheme,
    /// host and port, so "/api/Players" is dropped; a bare host name has no scheme and fails.
    /// </summary>
    [Theory]
    [InlineData("https://games.example.org/api/Players", "https://games.example.org/")]
    [InlineData("https://games.example.org:8443", "https://games.example.org:8443/")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/")]
    [InlineData("http://localhost:5080", "http://localhost:5080/")]
    [InlineData("http://games.example.org", null)]
    [InlineData("ftp://games.example.org", null)]
    [InlineData("games.example.org", null)]
    public void Only_https_or_plain_http_to_this_machine_names_a_server(string text, string? origin)
    {
        bool ok = DesktopBackend.TryParseOrigin(text, out var parsed);
        Assert.Equal(origin != null, ok);
        if (origin != null) Assert.Equal(origin, parsed.ToString());
    }

    [Fact]
    public async Task Without_a_named_server_one_starts_inside_the_game_with_its_database_in_the_data_folder_kept_between_runs()
    {
        // The folder is made outside the loop because both runs must share it; the second run
        // signs in to the account that the first one stored there.
        var folder = Directory.CreateTempSubdirectory("holdem-backend-").FullName;
        try
        {
            for (int run = 0; run < 2; run++)
            {
                var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
                // Disposal at the end of each pass shuts this backend down before the next pass
                // opens the same database file.
                await using var backend = await DesktopBackend.StartAsync(rt, null, TextWriter.Null, folder);

                Assert.NotNull(backend.Embedded);
                Assert.True(backend.Origin.IsLoopback);
                Assert.Equal(backend.Origin, DeviceServices.Backend(rt).Origin);
                using var http = new HttpClient();
                var health = await http.GetAsync(new Uri(backend.Origin, "/health"));
                Assert.True(health.IsSuccessStatusCode);
                Assert.True(File.Exists(Path.Combine(folder, DesktopBackend.DatabaseFileName)));
                if (run == 0)
                {
                    var signUp = await http.PostAsync(new Uri(backend.Origin, "/auth/sign-up"),
                        new StringContent("""{"username":"keeper","password":"Secret1!pass"}""", System.Text.Encoding.UTF8, "application/json"));
                    Assert.True(signUp.IsSuccessStatusCode, await signUp.Content.ReadAsStringAsync());
                }
                else
                {
                    // The account made in the first run is still there.
                    var signIn = await http.PostAsync(new Uri(backend.Origin, "/auth/sign-in"),
                        new StringContent("""{"username":"keeper","password":"Secret1!pass"}""", System.Text.Encoding.UTF8, "application/json"));
                    Assert.True(signIn.IsSuccessStatusCode, await signIn.Content.ReadAsStringAsync());
                }
            }
        }
        finally
        {
            // A file that is still held must not turn cleanup into the test's failure, or hide the
            // real one.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_named_server_is_used_as_it_is_and_nothing_starts()
    {
        var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        // The address has to be in the runtime's settings before StartAsync, which picks the
        // server from them.
        rt.Settings.SetString(BackendConnection.OriginSettingKey, "https://games.example.org");
        await using var backend = await DesktopBackend.StartAsync(rt, null, TextWriter.Null, Path.GetTempPath());

        Assert.Null(backend.Embedded);
        Assert.Equal("https://games.example.org/", backend.Origin.ToString());
        Assert.Equal(backend.Origin, DeviceServices.Backend(rt).Origin);
    }
}
