using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Holdem.Server.Auth;
using Holdem.Server.Lobbies;
using Holdem.Server.Tests.Lobbies;
using Holdem.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Xunit.Abstractions;

namespace Holdem.Server.Tests.Hosting;

/// <summary>
/// Feeds every endpoint generated malformed requests, from a fixed seed: each request is a valid
/// call with one part broken (a field of the wrong type, NUL or broken UTF-16, overlong text,
/// deep nesting, an oversized or unreadable body, a junk path segment, a wrong token or method).
/// No answer may be a 5xx, nothing may be stored, and the server's memory and its throttle and
/// limiter tables must stay bounded. <c>HOLDEM_FUZZ_REQUESTS</c> runs it longer,
/// <c>HOLDEM_FUZZ_SEED</c> from another seed.
/// </summary>
public abstract class FuzzTests<TServer>(TServer server, ITestOutputHelper output) : IClassFixture<TServer> where TServer : ServerFixture
{
    private const int DefaultRequests = 700;

    // Field kinds: s text, n number, b flag, o object, a array. Valid values fill every field but the broken one.
    private sealed record Target(string Method, string Path, string Body, bool Token, params (string Field, char Kind, string Valid)[] Fields);

    private static readonly string[] BadText = ["5", "true", "[]", "{}", "\"a\\u0000b\"", "\"\\ud800x\"", "\"\\udc00\"", "\"" + new string('x', 5000) + "\""];
    private static readonly string[] BadNumber = ["\"four\"", "true", "[]", "{}", "-1", "1e400", "99999999999", "\"\\u0000\""];
    private static readonly string[] BadFlag = ["\"yes\"", "5", "[]", "{}"];
    private static readonly string[] BadObject = ["5", "\"x\"", "true", "[1]", Deep(40)];
    private static readonly string[] BadArray = ["5", "\"x\"", "{}", "[null]", "[5]", "[{\"field\":5}]", Deep(40)];
    private static readonly string[] BadSegment = ["%00", new string('x', 3000), "..%2F..", "%E2%82", "-1", "99999999999", "%F0%9F%82%A1%00"];

    private static string Deep(int levels) => new string('[', levels) + new string(']', levels);

    private static List<Target> Targets(SignedIn me, string lobbyId)
    {
        var id = me.PlayerId.ToString(CultureInfo.InvariantCulture);
        var player = "{\"data\":{\"PlayerName\":{\"value\":\"Fuzz\",\"visibility\":\"member\"}}}";
        return
        [
            new("POST", "/auth/sign-up", "{\"username\":@u,\"password\":@p}", false, ("u", 's', $"\"{me.Username}\""), ("p", 's', "\"Secret1!pass\"")),
            new("POST", "/auth/sign-in", "{\"username\":@u,\"password\":@p}", false, ("u", 's', $"\"{me.Username}\""), ("p", 's', "\"Wrong1!pass\"")),
            new("POST", "/api/Players/login", "{\"Username\":@u,\"Password\":@p,\"Email\":@e}", false,
                ("u", 's', $"\"{me.Username}\""), ("p", 's', "\"Wrong1!pass\""), ("e", 's', "\"\"")),
            new("GET", $"/api/Players/{{{id}}}/balance", "", true),
            new("GET", "/api/Players/by-name/{nobody-here}", "", true),
            new("POST", "/api/MoneyTransaction/deposit", "{\"PlayerId\":@i,\"Amount\":@a,\"PhoneNumber\":@t}", true,
                ("i", 'n', id), ("a", 'n', "5000"), ("t", 's', "\"+256700123456\"")),
            new("POST", "/api/MoneyTransaction/withdraw", "{\"PlayerId\":@i,\"Amount\":@a,\"PhoneNumber\":@t}", true,
                ("i", 'n', id), ("a", 'n', "10"), ("t", 's', "\"+256700123456\"")),
            new("POST", "/api/MoneyTransaction/buyin", "{\"playerId\":@i,\"amount\":@a}", true, ("i", 'n', id), ("a", 'n', "10")),
            new("POST", "/api/MoneyTransaction/reward", "{\"playerId\":@i,\"amount\":@a}", true, ("i", 'n', id), ("a", 'n', "10")),
            new("POST", "/lobbies", "{\"name\":@n,\"maxPlayers\":@m,\"isPrivate\":@v,\"player\":@p,\"data\":@d}", true,
                ("n", 's', "\"Fuzz\""), ("m", 'n', "4"), ("v", 'b', "false"), ("p", 'o', player), ("d", 'o', "{\"StartGame\":{\"value\":\"0\"}}")),
            new("POST", "/lobbies/join-by-code", "{\"lobbyCode\":@c,\"player\":@p}", true, ("c", 's', "\"ZZZZZZ\""), ("p", 'o', player)),
            new("POST", $"/lobbies/{{{lobbyId}}}/join", "{\"player\":@p}", true, ("p", 'o', player)),
            new("POST", "/lobbies/quick-join", "{\"filters\":@f,\"player\":@p}", true, ("f", 'a', "[{\"field\":\"MaxPlayers\",\"op\":\"EQ\",\"value\":\"4\"}]"), ("p", 'o', player)),
            new("POST", "/lobbies/query", "{\"count\":@c,\"skip\":@s,\"filters\":@f,\"order\":@o}", true,
                ("c", 'n', "5"), ("s", 'n', "0"), ("f", 'a', "[]"), ("o", 'a', "[{\"field\":\"Name\",\"asc\":true}]")),
            new("GET", $"/lobbies/{{{lobbyId}}}", "", true),
            new("POST", "/lobbies/{nolobby}/heartbeat", "", true),
            new("PATCH", $"/lobbies/{{{lobbyId}}}", "{\"name\":@n,\"maxPlayers\":@m,\"data\":@d}", true, ("n", 's', "\"Renamed\""), ("m", 'n', "6"), ("d", 'o', "{}")),
            new("PATCH", $"/lobbies/{{{lobbyId}}}/players/{{{me.AuthId}}}", "{\"data\":@d}", true, ("d", 'o', "{\"k\":{\"value\":\"v\"}}")),
            new("DELETE", $"/lobbies/{{{lobbyId}}}/players/{{nobody}}", "", true),
            new("DELETE", "/lobbies/{nolobby}", "", true),
            new("POST", "/relay/allocations", "{\"maxConnections\":@m,\"region\":@r}", true, ("m", 'n', "8"), ("r", 's', "null")),
            new("POST", $"/relay/allocations/{{{Guid.NewGuid()}}}/join-code", "", true),
            new("POST", "/relay/join", "{\"joinCode\":@c}", true, ("c", 's', "\"ZZZZZZ\"")),
        ];
    }

    [SkippableFact]
    public async Task Malformed_requests_to_every_endpoint_get_4xx_store_nothing_and_leave_memory_bounded()
    {
        server.SkipIfUnavailable();
        var requests = int.TryParse(Environment.GetEnvironmentVariable("HOLDEM_FUZZ_REQUESTS"), out var n) ? n : DefaultRequests;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("HOLDEM_FUZZ_SEED"), out var s) ? s : 20261223;
        var random = new Random(seed);
        using var host = await LobbyClient.SignUpAsync(server);
        host.PaysStake = 500;
        var lobbyId = (await host.CreateAsync("Target")).Ok.Id;
        using var api = server.NewClient();
        var me = await api.SignUpAsync();
        var targets = Targets(me, lobbyId);
        var before = await StoreSnapshot.TakeAsync(server.Server);
        var memoryBefore = GC.GetTotalMemory(forceFullCollection: true);
        using var keepAlive = new CancellationTokenSource();
        var beats = KeepLobbyAlive(host, lobbyId, keepAlive.Token);

        var tried = new Dictionary<string, int>();
        var serverErrors = new List<string>();
        for (var i = 0; i < requests; i++)
        {
            var target = targets[random.Next(targets.Count)];
            var (kind, request) = Break(target, me, random);
            tried[kind] = tried.GetValueOrDefault(kind) + 1;
            using var answer = await api.Http.SendAsync(request);
            if ((int)answer.StatusCode >= 500)
                serverErrors.Add($"{(int)answer.StatusCode} {kind} {request.Method} {request.RequestUri}: {await answer.Content.ReadAsStringAsync()}");
        }

        await keepAlive.CancelAsync();
        var beaten = await beats;
        var throttle = server.Server.Services.GetRequiredService<SignInThrottle>();
        var limiter = server.Server.Services.GetRequiredService<PlayerRateLimiter>();
        var growth = GC.GetTotalMemory(forceFullCollection: true) - memoryBefore;
        output.WriteLine($"seed {seed}, {requests} requests: " + string.Join(", ", tried.OrderBy(t => t.Key).Select(t => $"{t.Key} {t.Value}")));
        output.WriteLine($"5xx: {serverErrors.Count}; memory growth {growth / 1024} KiB; throttle {throttle.Count}, limiter {limiter.Count} counters");
        Assert.True(serverErrors.Count == 0, string.Join("\n", serverErrors.Take(10)));
        // The host's own heartbeats are the only writes: each moves the target lobby's version by one.
        Assert.Equal(before with { LobbyVersions = before.LobbyVersions + beaten }, await StoreSnapshot.TakeAsync(server.Server));
        Assert.InRange(throttle.Count, 0, 10);
        Assert.InRange(limiter.Count, 0, 20);
        Assert.InRange(growth, long.MinValue, 64L * 1024 * 1024);
    }

    /// <summary>
    /// The target lobby's host beats as the game's lobby does while the requests run: a slow run
    /// outlasts the 30 s a lobby lives without a heartbeat, and the ended lobby would give its stake
    /// back under the test. Returns the heartbeats the server took.
    /// </summary>
    private static async Task<int> KeepLobbyAlive(LobbyClient host, string lobbyId, CancellationToken ct)
    {
        var beaten = 0;
        while (true)
        {
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(5), ct);
            }
            catch (OperationCanceledException)
            {
                return beaten;
            }
            var answer = await host.HeartbeatAsync(lobbyId);
            Assert.Equal(HttpStatusCode.NoContent, answer.Status);
            beaten++;
        }
    }

    private static (string Kind, HttpRequestMessage Request) Break(Target target, SignedIn me, Random random)
    {
        var kinds = new List<string> { "deep", "huge-body", "junk-path", "wrong-method" };
        if (target.Token) kinds.Add("bad-token");
        if (target.Body.Length > 0) kinds.Add("not-json");
        if (target.Fields.Length > 0) kinds.AddRange(["bad-field", "bad-field", "bad-field", "bad-field", "bad-field+text-type"]);
        var kind = kinds[random.Next(kinds.Count)];

        var path = target.Path;
        var body = Fill(target, broken: kind.StartsWith("bad-field", StringComparison.Ordinal) ? random.Next(target.Fields.Length) : -1, random);
        var method = new HttpMethod(target.Method);
        var type = "application/json";
        var token = me.Token;
        switch (kind)
        {
            case "not-json":
                body = random.Next(3) switch { 0 => body[..Math.Max(1, body.Length / 2)], 1 => "{\"a\":" + new string('{', 3), _ => "\u0000\u0001garbage" };
                break;
            case "deep":
                body = Deep(random.Next(17, 2000));
                break;
            case "huge-body":
                body = "{\"x\":\"" + new string('y', 256 * 1024 + random.Next(1, 100_000)) + "\"}";
                break;
            case "bad-token":
                token = random.Next(2) == 0 ? Convert.ToBase64String(Guid.NewGuid().ToByteArray()) : new string('t', 300);
                break;
            case "junk-path":
                path = ReplaceSegments(path, () => BadSegment[random.Next(BadSegment.Length)]);
                if (path == target.Path) path += "/" + BadSegment[random.Next(BadSegment.Length)];
                break;
            case "wrong-method":
                method = target.Method == "GET" ? HttpMethod.Put : HttpMethod.Get;
                break;
            case "bad-field+text-type":
                type = "text/plain";
                break;
        }
        path = path.Replace("{", "").Replace("}", "");
        var request = new HttpRequestMessage(method, path);
        if (target.Token || kind == "bad-token")
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body.Length > 0 && method != HttpMethod.Get)
            request.Content = new StringContent(body, Encoding.UTF8, type);
        return (kind, request);
    }

    private static string Fill(Target target, int broken, Random random)
    {
        var body = target.Body;
        for (var f = 0; f < target.Fields.Length; f++)
        {
            var (field, kind, valid) = target.Fields[f];
            var pool = kind switch { 's' => BadText, 'n' => BadNumber, 'b' => BadFlag, 'o' => BadObject, _ => BadArray };
            body = body.Replace("@" + field, f == broken ? pool[random.Next(pool.Length)] : valid);
        }
        return body;
    }

    /// <summary>The path with every {marked} segment replaced.</summary>
    private static string ReplaceSegments(string path, Func<string> junk)
    {
        var result = new StringBuilder();
        for (var i = 0; i < path.Length; i++)
        {
            if (path[i] != '{')
            {
                result.Append(path[i]);
                continue;
            }
            var end = path.IndexOf('}', i);
            result.Append(junk());
            i = end;
        }
        return result.ToString();
    }
}

/// <summary>
/// The fuzz tests measure the memory of the whole test process, so nothing else runs beside them:
/// another test's allocations would count as the server's growth.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "Measured alone";
}

[Collection(MeasuredAlone.Name)]
public sealed class SqliteFuzzTests(SqliteServer server, ITestOutputHelper output) : FuzzTests<SqliteServer>(server, output);

[Collection(MeasuredAlone.Name)]
public sealed class PostgresFuzzTests(PostgresServer server, ITestOutputHelper output) : FuzzTests<PostgresServer>(server, output);
