using System.Net;
using System.Net.Http.Json;
using Holdem.Contracts;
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
        options.Clock = Clock;
    }
}

public sealed class SignInLimitTests(TightLimitsServer fixture) : IClassFixture<TightLimitsServer>
{
    [Fact]
    public async Task Guessing_is_stopped_per_name_and_per_address_until_the_window_ends()
    {
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync(); // 2 attempts from this address: sign-up and backend login

        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(api, me.Username, "Wrong1!pass")).StatusCode);
        // Over the name's limit even the right password waits, at both sign-in doors.
        var blocked = await SignInAsync(api, me.Username, ApiClient.Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, blocked.StatusCode);
        var login = await api.Http.PostAsJsonAsync("/api/Players/login", new LoginRequest(me.Username, ApiClient.Password, ""));
        Assert.Equal(HttpStatusCode.TooManyRequests, login.StatusCode);
        Assert.Equal("Too many sign-in attempts. Please wait a few minutes and try again.", await login.Content.ReadAsStringAsync());

        // Other names still work until the address has used its attempts.
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 8; i++)
            codes.Add((await SignInAsync(api, "someone" + i, "Wrong1!pass")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, codes[0]);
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

    private static Task<HttpResponseMessage> SignInAsync(ApiClient api, string name, string password) =>
        api.Http.PostAsJsonAsync("/auth/sign-in", new CredentialsRequest(name, password));
}
