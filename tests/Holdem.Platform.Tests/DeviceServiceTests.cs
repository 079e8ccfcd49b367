/*
 * Covers the device services: opening web addresses, the app version, the probe that tells whether
 * the backend answers, and what a headless runtime gets. BackendReachability is tried against a
 * healthy server, a 503, a closed port, a silent listener and a name that cannot resolve. Those
 * tests await ProbeAsync first and read Reachability or ServerUnreachable afterwards, since both
 * reflect the probes made so far. The background test starts the probe's own loop instead and
 * polls it through WaitFor.
 */
using Holdem.Engine;

namespace Holdem.Platform.Tests;

public class DeviceServiceTests
{
    [Theory]
    [InlineData("https://example.com/holdem", true)]
    [InlineData("http://127.0.0.1:5080/download", true)]
    [InlineData(" https://example.com/x ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/game.apk", false)]
    [InlineData("example.com/update", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        var opener = new RecordingUrlOpener();
        Assert.Equal(opened, opener.Open(url));
        // A refusal has to show twice: Open returns false and nothing is recorded. The scheme
        // decides, so http and https pass even with spaces around them, while an address without a
        // scheme is refused.
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void The_system_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        // The address is full of shell syntax but is still valid https, so the policy lets it
        // through and the protection has to come from how the process is started.
        Assert.True(UrlPolicy.TryGetWebAddress("https://example.com/a b;rm -rf ~&x=$(id)", out var uri));
        var start = SystemUrlOpener.CreateStartInfo(uri);
        Assert.False(start.UseShellExecute);
        // AbsoluteUri is the escaped form, in which "a b" becomes "a%20b". The last argument must
        // be that whole text, not a piece of it.
        Assert.Equal(uri.AbsoluteUri, start.ArgumentList[^1]);
        Assert.DoesNotContain(' ', start.ArgumentList[^1]);
    }

    [Fact]
    public void The_version_is_the_assemblys_without_build_metadata()
    {
        var version = new AssemblyAppVersion(typeof(DeviceServiceTests).Assembly).Version;
        var expected = typeof(DeviceServiceTests).Assembly.GetName().Version!;
        Assert.DoesNotContain('+', version);
        // Only major and minor are compared, so the rest of the version may differ from the
        // assembly name's.
        Assert.StartsWith($"{expected.Major}.{expected.Minor}", version);
    }

    [Fact]
    public async Task The_reachability_probe_caches_whether_the_backend_answers()
    {
        using var server = new LoopbackHttp(200, "Healthy");
        var up = new BackendReachability(new Uri(server.Origin + "/health"));
        Assert.True(await up.ProbeAsync());
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, up.Reachability);

        // With no listener on the port the connection is refused, and unlike a time-out that
        // counts as unreachable on the first probe.
        var down = new BackendReachability(new Uri($"http://127.0.0.1:{LoopbackHttp.FreePort()}/health"));
        Assert.False(await down.ProbeAsync());
        Assert.Equal(NetworkReachability.NotReachable, down.Reachability);
        // A server on this machine that does not answer is the server's fault, never the internet's.
        Assert.True(down.ServerUnreachable);
        // Read again after the other probe failed: each instance keeps its own result.
        Assert.False(up.ServerUnreachable);
    }

    [Fact]
    public async Task A_server_that_answers_with_an_error_is_the_servers_fault()
    {
        using var sick = new LoopbackHttp(503, "Unavailable");
        var probe = new BackendReachability(new Uri(sick.Origin + "/health"));
        // A 503 is an answer, yet the probe still fails, so reaching the server is not enough.
        Assert.False(await probe.ProbeAsync());
        Assert.True(probe.ServerUnreachable);
    }

    [Fact]
    public async Task One_answer_slower_than_the_time_out_leaves_the_device_online_and_a_second_in_a_row_does_not()
    {
        // A server on this machine that takes the connection and never answers.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // The system completes connections for a listening socket even though nobody accepts them.
        // The request therefore gets through the connect step and hangs until ProbeTimeout, which
        // is the case wanted here.
        silent.Start();
        var port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        var probe = new BackendReachability(new Uri($"http://127.0.0.1:{port}/health")) { ProbeTimeout = TimeSpan.FromMilliseconds(200) };
        // The first time-out is forgiven and the second in a row is not: the three probes give
        // true, false, false.
        Assert.True(await probe.ProbeAsync());
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, probe.Reachability);
        Assert.False(await probe.ProbeAsync());
        Assert.Equal(NetworkReachability.NotReachable, probe.Reachability);
        Assert.True(probe.ServerUnreachable);
        // Still silent: it stays offline rather than counting each slow answer as a first one.
        Assert.False(await probe.ProbeAsync());
    }

    [Fact]
    public async Task A_name_that_cannot_be_looked_up_is_the_internets_fault()
    {
        // The reserved top-level domain never resolves, as when the device is offline.
        var probe = new BackendReachability(new Uri("https://holdem.invalid/health"));
        Assert.False(await probe.ProbeAsync());
        // This flag separates the two kinds of failure: it is true for the refused, silent and 503
        // servers, and false when the name lookup fails.
        Assert.False(probe.ServerUnreachable);
    }

    [Fact]
    public async Task The_background_probe_notices_a_backend_going_away()
    {
        // Not in a using, because the server has to go away in the middle of the test.
        var server = new LoopbackHttp(200, "Healthy");
        await using var probe = new BackendReachability(new Uri(server.Origin + "/health")) { Interval = TimeSpan.FromMilliseconds(50) }.Start();
        // Waiting for a completed probe keeps a starting value of Reachability from passing for a
        // real result.
        Assert.True(await WaitFor(() => probe.CompletedProbes > 0 && probe.Reachability != NetworkReachability.NotReachable));
        server.Dispose();
        Assert.True(await WaitFor(() => probe.Reachability == NetworkReachability.NotReachable));
    }

    [Fact]
    public void A_headless_runtime_gets_stand_ins()
    {
        var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        Assert.True(DeviceServices.IsInternetAvailable(rt));
        Assert.IsType<RecordingUrlOpener>(DeviceServices.UrlOpener(rt));
        Assert.IsType<RecordingFrameRateControl>(DeviceServices.FrameRate(rt));
        rt.Settings.SetString(BackendConnection.UpdateUrlSettingKey, "");
        Assert.Equal(DeviceServices.FallbackOrigin + BackendConnection.DefaultUpdatePath, DeviceServices.UpdateDocumentUrl(rt));
    }

    /// <summary>
    /// Polls every 20 ms for up to 10 seconds and returns false on time-out instead of throwing, so
    /// the caller has to assert the result.
    /// </summary>
    private static async Task<bool> WaitFor(Func<bool> condition)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            await Task.Delay(20);
        }
        // One last look, for a condition that came true during the final delay.
        return condition();
    }
}
