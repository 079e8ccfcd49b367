using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Holdem.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.Server.Tests.Hosting;

/// <summary>The server as <c>dotnet run</c> starts it: settings from the command line, a fresh SQLite file.</summary>
public sealed class StandaloneServerTests
{
    [Fact]
    public async Task Serves_https_with_the_configured_certificate_on_a_new_database()
    {
        var folder = Path.Combine(Path.GetTempPath(), "holdem-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var certificate = SelfSigned();
        var pfx = Path.Combine(folder, "server.pfx");
        await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, "pfx-pass"));
        // The "fresh" subfolder doesn't exist yet, so the server has to create both the folder and
        // the file.
        var database = Path.Combine(folder, "fresh", "server.db");

        var builder = ServerApp.CreateBuilder([
            "--db", database,
            "--Kestrel:Endpoints:Https:Url", "https://127.0.0.1:0",
            "--Kestrel:Endpoints:Https:Certificate:Path", pfx,
            "--Kestrel:Endpoints:Https:Certificate:Password", "pfx-pass",
            "--Auth:PasswordIterations", "1000",
        ]);
        // Has to run before BuildAsync, while the builder can still be changed.
        ServerApp.UseConfiguredAddresses(builder);
        await using var app = await ServerApp.BuildAsync(builder, default);
        await app.StartAsync();
        try
        {
            // Port 0 lets the system choose a free port, so the real address is known only after
            // the start. Single also fails if the server listens on a second address.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
            Assert.StartsWith("https://127.0.0.1:", address);
            using var http = new HttpClient(new HttpClientHandler
            {
                // A client trusts this private server by its certificate, not by switching checks off.
                ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert?.Thumbprint == certificate.Thumbprint,
            })
            { BaseAddress = new Uri(address) };

            Assert.Equal("Healthy", await http.GetStringAsync("/health"));
            // Sent without a token, so the wallet endpoint must refuse it although the health
            // check answers anyone.
            var house = await http.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/api/MoneyTransaction/check-wallet-balance"));
            Assert.Equal(HttpStatusCode.Unauthorized, house.StatusCode);
            Assert.True(File.Exists(database));
        }
        finally
        {
            await app.StopAsync();
            // Pooled connections can hold the database file open after the server has stopped,
            // which on Windows would block the delete. A delete that still fails is ignored, so
            // cleanup can't hide the test's result.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task An_embedded_server_on_a_taken_port_fails_to_start_with_an_error()
    {
        using var taken = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var folder = Path.Combine(Path.GetTempPath(), "holdem-tests", Guid.NewGuid().ToString("N"));
        var options = new HoldemServerOptions
        {
            DatabasePath = Path.Combine(folder, "server.db"),
            PasswordIterations = 1000,
            Port = ((IPEndPoint)taken.LocalEndpoint).Port,
        };
        var work = new BackgroundWork();
        options.ConfigureServices = services => services.AddHostedService(_ => work);

        await Assert.ThrowsAnyAsync<IOException>(() => HoldemServer.StartAsync(options));

        // The server's background work starts before its port is bound; a server that failed to start
        // has stopped that work before it returns, rather than leaving it running on its database.
        Assert.True(work.Started, "the background work never started");
        Assert.True(work.Finished, "the background work was still running when the failed start returned");

        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Background work with a unit in flight when it is asked to stop, as a sweep of the database has.</summary>
    private sealed class BackgroundWork : Microsoft.Extensions.Hosting.BackgroundService
    {
        private readonly TaskCompletionSource running = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public volatile bool Started;
        public volatile bool Finished;

        /// <summary>The server goes on to bind its port only once this work is under way.</summary>
        public override async Task StartAsync(CancellationToken cancellationToken)
        {
            await base.StartAsync(cancellationToken);
            await running.Task.WaitAsync(cancellationToken);
        }

        protected override async Task ExecuteAsync(CancellationToken stoppingToken)
        {
            Started = true;
            running.TrySetResult();
            await Task.Delay(Timeout.Infinite, stoppingToken).ContinueWith(_ => { }, TaskScheduler.Default);
            // The unit under way finishes before the work ends.
            await Task.Delay(200, CancellationToken.None);
            Finished = true;
        }
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // Clients match an IP address against the alternative names, so the address is listed
        // there as well as in the subject.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Starting a day back keeps small clock differences from making the certificate not yet
        // valid.
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }
}
