/*
 * Sends malformed, oversized and unauthenticated requests to the lobby, relay, wallet and account
 * endpoints and checks how they are refused. The abstract class holds the tests, and the two
 * sealed classes at the end run them, each with its own database server as the class fixture. The
 * main test compares a snapshot of the store and the count of logged errors before and after the
 * request. AssertFormAsync then checks that the answer has the error shape its area uses.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Holdem.Contracts;
using Holdem.Server.Tests.Lobbies;
using Holdem.Server.Tests.Support;

namespace Holdem.Server.Tests.Hosting;

/// <summary>
/// Requests the server used to answer 500 (or with the wrong error form): each is refused with a
/// 4xx in its area's form, and nothing is stored. Run on SQLite and on PostgreSQL, which refuses
/// NUL characters in text.
/// </summary>
public abstract class BadInputTests<TServer>(TServer server) : IClassFixture<TServer> where TServer : ServerFixture
{
    /// <summary>
    /// Holds the six characters of a JSON escape, not a NUL itself. The body is therefore valid
    /// JSON, and the NUL only appears once the server has parsed the string.
    /// </summary>
    private const string Nul = "\\u0000";

    /// <summary>
    /// Each row gives method, path, raw JSON body, expected status and error form. The body "BIG"
    /// is a marker that the test swaps for an oversized one, which is why those rows expect 413.
    /// </summary>
    public static TheoryData<string, string, string, int, ErrorForm> Cases() => new()
    {
        { "POST", "/lobbies/query", "{\"filters\":[null]}", 400, ErrorForm.Lobby },
        { "POST", "/lobbies/query", "{\"order\":[null]}", 400, ErrorForm.Lobby },
        { "POST", "/lobbies/quick-join", "{\"filters\":[null]}", 400, ErrorForm.Lobby },
        { "POST", "/lobbies/query", $"{{\"filters\":[{{\"field\":\"Name\",\"op\":\"EQ\",\"value\":\"a{Nul}b\"}}]}}", 400, ErrorForm.Lobby },
        { "POST", "/lobbies", $"{{\"name\":\"a{Nul}b\",\"maxPlayers\":4}}", 400, ErrorForm.Lobby },
        { "POST", "/lobbies", "{\"name\":\"tab\\there\",\"maxPlayers\":4}", 400, ErrorForm.Lobby },
        { "POST", "/lobbies", "{\"name\":\"\\ud800\",\"maxPlayers\":4}", 400, ErrorForm.Lobby },
        { "POST", "/lobbies/join-by-code", $"{{\"lobbyCode\":\"AB{Nul}\"}}", 400, ErrorForm.Lobby },
        { "POST", "/auth/sign-in", $"{{\"username\":\"ann{Nul}\",\"password\":\"Secret1!pass\"}}", 400, ErrorForm.Problem },
        { "POST", "/auth/sign-up", $"{{\"username\":\"ann\",\"password\":\"Secret1!{Nul}\"}}", 400, ErrorForm.Problem },
        { "POST", "/api/Players/login", $"{{\"Username\":\"ann{Nul}\",\"Password\":\"x\",\"Email\":\"\"}}", 400, ErrorForm.Text },
        { "POST", "/api/MoneyTransaction/deposit", "{\"PlayerId\":1,\"Amount\":1,\"PhoneNumber\":\"" + new string('7', 5000) + "\"}", 400, ErrorForm.Text },
        { "POST", "/api/MoneyTransaction/deposit", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]", 400, ErrorForm.Text },
        { "POST", "/api/MoneyTransaction/deposit", "BIG", 413, ErrorForm.Text },
        { "POST", "/api/MoneyTransaction/buyin", "BIG", 413, ErrorForm.Text },
        { "POST", "/lobbies", "BIG", 413, ErrorForm.Lobby },
        { "POST", "/relay/allocations", "BIG", 413, ErrorForm.Relay },
        { "POST", "/relay/join", $"{{\"joinCode\":\"{Nul}\"}}", 400, ErrorForm.Relay },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task Bad_input_is_refused_in_the_areas_error_form_and_stores_nothing(string method, string path, string body, int status, ErrorForm form)
    {
        server.SkipIfUnavailable();
        using var api = server.NewClient();
        await api.SignUpAsync();
        // Taken after the sign-up, which writes rows of its own; any later difference comes from
        // the bad request.
        var before = await StoreSnapshot.TakeAsync(server.Server);
        // The log is shared by the rows that run on this fixture, so the test compares counts and
        // doesn't expect an empty list.
        var errors = server.Log.Errors.Count;

        var request = new HttpRequestMessage(new HttpMethod(method), path);
        // The marker becomes a body of a little over 400 KiB, sent as bytes without a content
        // type. Other bodies go out as JSON, so the refusal comes from their content and not from
        // their type.
        if (body == "BIG")
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes("{\"name\":\"" + new string('x', 400 * 1024) + "\"}"));
        else if (body.Length > 0)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        var answer = await api.Http.SendAsync(request);

        Assert.Equal(status, (int)answer.StatusCode);
        await AssertFormAsync(answer, form, status);
        Assert.Equal(before, await StoreSnapshot.TakeAsync(server.Server));
        // On failure the message lists just the errors logged since the count was taken. A refusal
        // that is also logged as a server error fails here even when its status is right.
        Assert.True(server.Log.Errors.Count == errors, string.Join("\n", server.Log.Errors.Skip(errors)));
    }

    [SkippableTheory]
    [InlineData("/lobbies/query", ErrorForm.Lobby)]
    [InlineData("/relay/allocations", ErrorForm.Relay)]
    [InlineData("/api/MoneyTransaction/buyin", ErrorForm.Text)]
    public async Task A_missing_token_is_answered_401_in_the_areas_form(string path, ErrorForm form)
    {
        server.SkipIfUnavailable();
        using var api = server.NewClient();
        // The client never signed up, so the request carries no token. The body is an empty
        // object, and the 401 has to come before any complaint about missing fields.
        var answer = await api.Http.PostAsync(path, new StringContent("{}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        await AssertFormAsync(answer, form, 401);
    }

    /// <summary>
    /// Checks the shape of a refusal: plain text that isn't blank, a ServiceError whose status
    /// repeats the HTTP status, or problem+json, where the media type alone is compared.
    /// </summary>
    private static async Task AssertFormAsync(HttpResponseMessage answer, ErrorForm form, int status)
    {
        var type = answer.Content.Headers.ContentType?.MediaType;
        switch (form)
        {
            case ErrorForm.Text:
                Assert.Equal("text/plain", type);
                Assert.False(string.IsNullOrWhiteSpace(await answer.Content.ReadAsStringAsync()));
                break;
            case ErrorForm.Lobby or ErrorForm.Relay:
                var error = (await answer.Content.ReadFromJsonAsync<ServiceError>())!;
                // Only 401 maps to Forbidden; other statuses mean InvalidArgument. A relay answer
                // of 413, for example, passes the first three arms and ends in the last one.
                var expected = (form, status) switch
                {
                    (ErrorForm.Lobby, 401) => LobbyErrorReason.Forbidden,
                    (ErrorForm.Relay, 401) => RelayErrorReason.Forbidden,
                    (ErrorForm.Lobby, _) => LobbyErrorReason.InvalidArgument,
                    _ => RelayErrorReason.InvalidArgument,
                };
                Assert.Equal((status, expected), (error.Status, error.Reason));
                Assert.False(string.IsNullOrWhiteSpace(error.Message));
                break;
            default:
                Assert.Equal("application/problem+json", type);
                break;
        }
    }
}

/// <summary>
/// The abstract base isn't run by itself; this class supplies the SQLite server it needs.
/// </summary>
public sealed class SqliteBadInputTests(SqliteServer server) : BadInputTests<SqliteServer>(server);

/// <summary>
/// Runs the same cases on PostgreSQL; SkipIfUnavailable at the start of each test lets them be
/// skipped when that server can't be used.
/// </summary>
public sealed class PostgresBadInputTests(PostgresServer server) : BadInputTests<PostgresServer>(server);
