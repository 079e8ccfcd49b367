using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Holdem.Contracts;
using Holdem.Server.Tests.Support;

namespace Holdem.Server.Tests.Lobbies;

/// <summary>
/// One address flooding the service with accounts and public lobbies, first at the pace that once
/// pushed every real lobby out of the list (60 accounts and 120 lobbies in 6 s), then at that pace
/// for an hour on the server's clock. It gets no more than the documented limits, and a real lobby
/// stays listed and is where a paying player's quick join lands.
/// </summary>
public sealed class FloodTests : IAsyncLifetime
{
    // A standalone server's defaults, as documented: 5 accounts a minute and 20 an hour, 4 public
    // lobbies a minute and 20 an hour, 4 live at once.
    private static readonly int AccountsPerMinute = new Holdem.Server.Auth.AuthSettings().AccountsPerAddressPerMinute;
    private static readonly int AccountsPerHour = new Holdem.Server.Auth.AuthSettings().AccountsPerAddressPerHour;
    private static readonly int LobbiesPerMinute = new Holdem.Server.Lobbies.LobbyOptions().PublicLobbiesPerAddressPerMinute;
    private static readonly int LobbiesPerHour = new Holdem.Server.Lobbies.LobbyOptions().PublicLobbiesPerAddressPerHour;
    private static readonly int LiveLobbies = new Holdem.Server.Lobbies.LobbyOptions().MaxPublicLobbiesPerAddress;

    private readonly ManualClock clock = new();
    private readonly FloodServer server;

    public FloodTests() => server = new FloodServer(clock);

    public Task InitializeAsync() => server.InitializeAsync();

    public Task DisposeAsync() => server.DisposeAsync();

    [Fact]
    public async Task One_address_gets_at_most_the_documented_accounts_and_lobbies_and_the_real_lobby_stays_listed()
    {
        using var host = await PlayerFromAsync("127.0.0.2");
        host.PaysStake = 500;
        var real = (await host.CreateAsync("Real table")).Ok;
        using var flood = new Flood(server.NewClient().Http);
        using var viewer = await PlayerFromAsync("127.0.0.3");

        var start = clock.GetUtcNow();
        var listings = 0;
        var sinceBeat = TimeSpan.Zero;
        async Task StepAsync(TimeSpan step, int signUps, int creates)
        {
            for (var i = 0; i < signUps; i++) await flood.MakeAccountAsync(clock.GetUtcNow(), anonymous: flood.Attempts % 2 == 1);
            for (var i = 0; i < creates; i++) await flood.MakeLobbyAsync(clock.GetUtcNow());
            // Every 15 s both hosts keep their lobbies alive, as the game does, and the list is read.
            if (sinceBeat >= TimeSpan.FromSeconds(15))
            {
                sinceBeat = TimeSpan.Zero;
                Assert.Equal(HttpStatusCode.NoContent, (await host.HeartbeatAsync(real.Id)).Status);
                await flood.KeepAliveAsync();
                var listed = (await viewer.ListAsync()).Ok.Results.Select(l => l.Id).ToList();
                Assert.Contains(real.Id, listed);
                Assert.True(listed.Count(flood.Lobbies.Contains) <= LiveLobbies, $"{listed.Count} lobbies listed");
                listings++;
            }
            clock.Advance(step);
            sinceBeat += step;
        }

        // 6 s at 10 accounts and 20 lobbies a second.
        for (var t = 0; t < 60; t++) await StepAsync(TimeSpan.FromMilliseconds(100), 1, 2);
        Assert.Equal(AccountsPerMinute, flood.Accounts.Count);
        Assert.Equal(LobbiesPerMinute, flood.Created.Count);

        // Then an hour more. A refused attempt changes nothing (the 6 s above asked 12 times more
        // often than they got), so asking every second finds every place the minute or hour frees.
        for (var t = 0; t < 3600; t++) await StepAsync(TimeSpan.FromSeconds(1), 1, 2);

        Assert.True(listings > 200);
        AssertRolling(flood.Accounts, AccountsPerMinute, AccountsPerHour);
        AssertRolling(flood.Created, LobbiesPerMinute, LobbiesPerHour);
        // An hour and 6 s hold one hour's worth and the next minute's start, no more.
        Assert.Equal(AccountsPerHour + AccountsPerMinute, flood.Accounts.Count);
        Assert.Equal(LobbiesPerHour + LobbiesPerMinute, flood.Created.Count);
        Assert.True(clock.GetUtcNow() - start > TimeSpan.FromHours(1));

        // A player who has paid for a seat quick-joins the real table, not one of the flood's.
        using var member = await PlayerFromAsync("127.0.0.4");
        member.PaysStake = 500;
        Assert.Equal(real.Id, (await member.QuickJoinAsync()).Ok.Id);
    }

    /// <summary>At most <paramref name="perMinute"/> of the moments in any minute, and <paramref name="perHour"/> in any hour.</summary>
    private static void AssertRolling(List<DateTimeOffset> moments, int perMinute, int perHour)
    {
        foreach (var at in moments)
        {
            Assert.True(moments.Count(m => m >= at && m - at < TimeSpan.FromMinutes(1)) <= perMinute, $"more than {perMinute} in the minute from {at:O}");
            Assert.True(moments.Count(m => m >= at && m - at < TimeSpan.FromHours(1)) <= perHour, $"more than {perHour} in the hour from {at:O}");
        }
    }

    private async Task<LobbyClient> PlayerFromAsync(string address)
    {
        var api = server.NewClientFrom(IPAddress.Parse(address));
        var me = await api.SignUpAsync();
        return new LobbyClient(api, me.AuthId, me.PlayerId, me.Username);
    }

    /// <summary>The flooding address: it makes accounts (named and anonymous) and free public lobbies
    /// with them as fast as it may, keeps its lobbies alive, and ends its oldest to make room for new ones.</summary>
    private sealed class Flood(HttpClient http) : IDisposable
    {
        private readonly List<string> tokens = new();
        private readonly Queue<(string Id, string Token)> live = new();
        private int next;

        public int Attempts { get; private set; }
        public List<DateTimeOffset> Accounts { get; } = new();
        public List<DateTimeOffset> Created { get; } = new();
        public HashSet<string> Lobbies { get; } = new();

        public async Task MakeAccountAsync(DateTimeOffset now, bool anonymous)
        {
            Attempts++;
            using var answer = anonymous
                ? await http.PostAsync("/auth/anonymous", null)
                : await http.PostAsJsonAsync("/auth/sign-up", new CredentialsRequest("f" + Guid.NewGuid().ToString("N")[..12], ApiClient.Password));
            if (answer.StatusCode == HttpStatusCode.TooManyRequests) return;
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            tokens.Add((await answer.Content.ReadFromJsonAsync<SignInResponse>())!.Token);
            Accounts.Add(now);
        }

        public async Task MakeLobbyAsync(DateTimeOffset now)
        {
            if (tokens.Count == 0) return;
            var token = tokens[next++ % tokens.Count];
            using var answer = await SendAsync(HttpMethod.Post, "/lobbies", token,
                new CreateLobbyRequest("Spam " + next, 8, false, null, new() { ["StartGame"] = new("0", LobbyVisibility.Public) }));
            if (answer.IsSuccessStatusCode)
            {
                var lobby = (await answer.Content.ReadFromJsonAsync<LobbyResponse>())!;
                live.Enqueue((lobby.Id, token));
                Lobbies.Add(lobby.Id);
                Created.Add(now);
                return;
            }
            var error = (await answer.Content.ReadFromJsonAsync<ServiceError>())!;
            Assert.Contains(error.Reason, new[] { LobbyErrorReason.RateLimited, LobbyErrorReason.Forbidden });
            // The address's live lobbies are used up: end the oldest, to stay at the top of the list.
            if (error.Reason == LobbyErrorReason.Forbidden && live.TryDequeue(out var oldest))
                (await SendAsync(HttpMethod.Delete, $"/lobbies/{oldest.Id}", oldest.Token, null)).Dispose();
        }

        public async Task KeepAliveAsync()
        {
            foreach (var (id, token) in live)
                (await SendAsync(HttpMethod.Post, $"/lobbies/{id}/heartbeat", token, null)).Dispose();
        }

        private Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string token, object? body)
        {
            var request = new HttpRequestMessage(method, path);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (body is not null) request.Content = JsonContent.Create(body, body.GetType());
            return http.SendAsync(request);
        }

        public void Dispose() => http.Dispose();
    }
}

/// <summary>A SQLite server on the test's clock with a standalone server's limits per address.</summary>
internal sealed class FloodServer(ManualClock clock) : SqliteServer
{
    protected override void Configure(HoldemServerOptions options)
    {
        ClockedServer.Configure(options, clock);
        // A server inside a process turns them off (it serves its own machine alone): put the defaults back.
        var auth = new Holdem.Server.Auth.AuthSettings();
        var lobbies = new Holdem.Server.Lobbies.LobbyOptions();
        foreach (var (key, value) in new Dictionary<string, int>
        {
            ["Auth:AccountsPerAddressPerMinute"] = auth.AccountsPerAddressPerMinute,
            ["Auth:AccountsPerAddressPerHour"] = auth.AccountsPerAddressPerHour,
            ["Lobbies:PublicLobbiesPerAddressPerMinute"] = lobbies.PublicLobbiesPerAddressPerMinute,
            ["Lobbies:PublicLobbiesPerAddressPerHour"] = lobbies.PublicLobbiesPerAddressPerHour,
            ["Lobbies:MaxPublicLobbiesPerAddress"] = lobbies.MaxPublicLobbiesPerAddress,
        })
            options.Extra[key] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
