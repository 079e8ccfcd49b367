/*
 * Pins down what the game depends on in the players API: login, balance, lookup by name, and a
 * database schema that agrees with the model. The tests live in an abstract class, and the two
 * subclasses at the end run them on SQLite and PostgreSQL. Each subclass shares one server among
 * its tests, so data stays between them, and each HTTP test signs up a player of its own to keep
 * clear of the others. Most checks go over HTTP; the database is opened directly only to inspect
 * migrations and to plant a row.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Holdem.Contracts;
using Holdem.Server.Infrastructure;
using Holdem.Server.Players;
using Holdem.Server.Tests.Support;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.Server.Tests.Players;

/// <summary>The players root as the game calls it, on each database.</summary>
public abstract class BackendContractTests(ServerFixture fixture)
{
    [SkippableFact]
    public async Task The_model_matches_the_migrations_of_its_provider()
    {
        fixture.SkipIfUnavailable();
        var factory = fixture.Server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        // Compares the model in code with the migrations' snapshot, so a changed entity without a
        // migration fails here. The next line checks something else: that the existing migrations
        // have been applied to this database.
        Assert.False(db.Database.HasPendingModelChanges(), "a model change needs a migration for each provider");
        Assert.Empty(await db.Database.GetPendingMigrationsAsync());
    }

    [SkippableFact]
    public async Task Login_answers_the_player_record_and_a_wrong_password_is_401()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();

        // The JSON is written out by hand with capitalised names, which fixes the exact shape that
        // has to be accepted whatever the serializer settings of the contract types.
        var answer = await api.Http.PostAsync("/api/Players/login", new StringContent(
            $"{{\"Username\":\"{me.Username}\",\"Password\":\"{ApiClient.Password}\",\"Email\":\"\"}}", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        var player = doc.RootElement.GetProperty("player");
        Assert.Equal(me.PlayerId, player.GetProperty("id").GetInt32());
        Assert.Equal(me.Username, player.GetProperty("username").GetString());
        Assert.True(me.PlayerId > 0);
        // Only the presence of these members is required; their values are left open.
        foreach (var member in new[] { "email", "lastSeen", "totalBalance", "totalWinnings", "totalLosses", "gameSessions" })
            Assert.True(player.TryGetProperty(member, out _), member);

        // A wrong password and an unknown name must get the same status and text, so the answer
        // does not tell which names exist.
        foreach (var (name, password) in new[] { (me.Username, "Wrong1!pass"), ("nobody-" + me.Username, ApiClient.Password) })
        {
            var refused = await api.Http.PostAsJsonAsync("/api/Players/login", new LoginRequest(name, password, ""));
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
            Assert.Equal("Invalid username or password.", await refused.Content.ReadAsStringAsync());
        }
    }

    [SkippableFact]
    public async Task Balance_and_by_name_answer_the_game_records_and_a_slash_stays_in_one_segment()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        await api.DepositAsync(me.PlayerId, 1250);

        var balance = await api.Http.GetStringAsync($"/api/Players/{me.PlayerId}/balance");
        // Compared as raw text: one member, in this casing, and the amount as a plain number
        // without decimals.
        Assert.Equal("{\"totalBalance\":1250}", balance);

        // Names made before today's rules may hold characters that sign-up now refuses.
        var factory = fixture.Server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        int slashId;
        await using (var db = await factory.CreateDbContextAsync())
        {
            // The row goes straight into the database, because sign-up would refuse the slash. The
            // normalized name has to be filled in upper case by hand here, and the player id keeps
            // the name unique in the shared database.
            var legacy = new Player { Username = "dj/ace" + me.PlayerId, NormalizedUsername = ("dj/ace" + me.PlayerId).ToUpperInvariant(), LastSeen = DateTime.UtcNow };
            db.Players.Add(legacy);
            await db.SaveChangesAsync();
            // The id is assigned by the database and is known only after saving.
            slashId = legacy.Id;
        }
        // Escaping turns the slash into %2F, so the name stays a single path segment; a bare slash
        // would make two.
        var byName = await api.Http.GetFromJsonAsync<JsonElement>("/api/Players/by-name/" + Uri.EscapeDataString("dj/ace" + me.PlayerId));
        Assert.Equal(slashId, byName.GetProperty("id").GetInt32());
        // Asking in upper case must find the same player, so lookup ignores case.
        var self = await api.Http.GetFromJsonAsync<JsonElement>("/api/Players/by-name/" + me.Username.ToUpperInvariant());
        Assert.Equal(me.PlayerId, self.GetProperty("id").GetInt32());
        Assert.False(self.TryGetProperty("totalBalance", out _), "another player's balance is not public");

        // Escaped in the same way, but no player has this name, so the answer is 404.
        var missing = await api.Http.GetAsync("/api/Players/by-name/" + Uri.EscapeDataString("no/such"));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }
}

/// <summary>
/// The class fixture starts one server for the whole class rather than one per test.
/// </summary>
public sealed class SqliteBackendContractTests(SqliteServer fixture) : BackendContractTests(fixture), IClassFixture<SqliteServer>;

public sealed class PostgresBackendContractTests(PostgresServer fixture) : BackendContractTests(fixture), IClassFixture<PostgresServer>;
