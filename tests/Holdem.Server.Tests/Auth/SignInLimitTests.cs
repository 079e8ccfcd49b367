using System.Net;
using System.Net.Http.Json;
using Holdem.Contracts;
using Holdem.Server.Auth;
using Holdem.Server.Tests.Lobbies;
using Holdem.Server.Tests.Support;

namespace Holdem.Server.Tests.Auth;

/// <summary>A server whose sign-in limits are small enough to reach in a test, on a clock the test moves.</summary>
public sealed class TightLimitsServer : SqliteServer
{
    public ManualClock Clock { get; } = new();

    protected override void Configure(HoldemServerOptions options)
    {
        options.SignInLimitPerName = 3;
        options.SignInLimitPerAddress = 12;
        options.SignInWindow = TimeSpan.FromMinutes(5);
        options.Extra["Auth:TokenLifetime"] = "01:00:00";
        options.Extra["Auth:AnonymousLimitPerAddress"] = "2";
        options.Clock = Clock;
    }
}

public sealed class SignInLimitTests(TightLimitsServer fixture) : IClassFixture<TightLimitsServer>
{
    private static readonly IPAddress Elsewhere = IPAddress.Parse("127.0.0.2");

    [Fact]
    public async Task Guessing_is_stopped_per_name_and_address_and_per_address_until_the_window_ends()
    {
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync(); // one attempt: the login after it carries the sign-up's token

        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(api, me.Username, "Wrong1!pass")).StatusCode);
        // Over the name's limit from this address even the right password waits, at both sign-in doors...
        api.Http.DefaultRequestHeaders.Authorization = null;
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignInAsync(api, me.Username, ApiClient.Password)).StatusCode);
        var login = await api.Http.PostAsJsonAsync("/api/Players/login", new LoginRequest(me.Username, ApiClient.Password, ""));
        Assert.Equal(HttpStatusCode.TooManyRequests, login.StatusCode);
        Assert.Equal("Too many sign-in attempts. Please wait a few minutes and try again.", await login.Content.ReadAsStringAsync());
        // ...but the guesses locked out the guesser's address, not the player: from elsewhere the player gets in.
        using (var owner = fixture.NewClientFrom(Elsewhere))
            Assert.Equal(HttpStatusCode.OK, (await SignInAsync(owner, me.Username, ApiClient.Password)).StatusCode);

        // Other names still work until the address has used its 12 attempts (4 so far).
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 9; i++)
            codes.Add((await SignInAsync(api, "someone" + i, "Wrong1!pass")).StatusCode);
        Assert.All(codes[..8], c => Assert.Equal(HttpStatusCode.Unauthorized, c));
        Assert.Equal(HttpStatusCode.TooManyRequests, codes[^1]);

        // A new window lets the owner in again; an hour later the token it got has expired.
        fixture.Clock.Advance(TimeSpan.FromMinutes(5));
        var again = await SignInAsync(api, me.Username, ApiClient.Password);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        api.Http.DefaultRequestHeaders.Authorization = new("Bearer", (await again.Content.ReadFromJsonAsync<SignInResponse>())!.Token);
        Assert.Equal(HttpStatusCode.OK, (await api.Http.GetAsync("/auth/me")).StatusCode);
        fixture.Clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(HttpStatusCode.Unauthorized, (await api.Http.GetAsync("/auth/me")).StatusCode);
    }

    [Fact]
    public async Task One_address_gets_a_few_anonymous_accounts_per_window()
    {
        using var api = fixture.NewClientFrom(IPAddress.Parse("127.0.0.3"));
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
            codes.Add((await api.Http.PostAsync("/auth/anonymous", null)).StatusCode);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);
    }

    [Fact]
    public void The_throttle_table_stays_bounded_under_a_flood_of_names_and_addresses()
    {
        var clock = new ManualClock();
        var throttle = new SignInThrottle(new AuthSettings { SignInLimitPerAddress = 5, ThrottleMaxEntries = 100 }, clock);
        var attacker = IPAddress.Parse("203.0.113.9");

        // Names no account can have (too long, wrong shape) are never counted, refused or not.
        for (var i = 0; i < 1000; i++)
        {
            throttle.TryBegin(attacker, new string('x', 100) + i);
            throttle.RecordFailure(attacker, new string('x', 100) + i);
        }
        Assert.Equal(1, throttle.Count);

        // Past the cap, new addresses share one counter instead of adding their own.
        for (var i = 0; i < 5000; i++)
            throttle.TryBegin(new IPAddress(0x0A000000u + (uint)i), null);
        Assert.InRange(throttle.Count, 100, 101);
        Assert.False(throttle.TryBegin(IPAddress.Parse("198.51.100.1"), null));

        // Ended windows are swept, and an IPv6 subscriber's addresses count as one.
        clock.Advance(TimeSpan.FromMinutes(6));
        var v6 = Enumerable.Range(0, 6).Select(i => IPAddress.Parse($"2001:db8:1:2::{i + 1}")).ToList();
        var allowed = v6.Select(a => throttle.TryBegin(a, null)).ToList();
        Assert.Equal(1, throttle.Count);
        Assert.Equal([true, true, true, true, true, false], allowed);
    }

    private static Task<HttpResponseMessage> SignInAsync(ApiClient api, string name, string password) =>
        api.Http.PostAsJsonAsync("/auth/sign-in", new CredentialsRequest(name, password));
}
