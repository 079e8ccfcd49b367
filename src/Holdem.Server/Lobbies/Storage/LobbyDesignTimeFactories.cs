/*
 * Builds one lobby context per provider for the EF Core tooling, ignoring the arguments and naming
 * the same history table constant for both.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Holdem.Server.Lobbies.Storage;

// Used only by `dotnet ef migrations add`; each provider keeps its own migrations.
internal sealed class SqliteLobbyDesignTimeFactory : IDesignTimeDbContextFactory<SqliteLobbyDbContext>
{
    public SqliteLobbyDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteLobbyDbContext>()
            .UseSqlite("Data Source=design.db", o => o.MigrationsHistoryTable(LobbyDbContext.HistoryTable)).Options);
}

internal sealed class PostgresLobbyDesignTimeFactory : IDesignTimeDbContextFactory<PostgresLobbyDbContext>
{
    /// <summary>
    /// Adding a migration compares the model with the last snapshot, so no database has to be
    /// running here; the provider chosen decides the column types generated.
    /// </summary>
    public PostgresLobbyDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresLobbyDbContext>()
            .UseNpgsql("Host=localhost;Database=design", o => o.MigrationsHistoryTable(LobbyDbContext.HistoryTable)).Options);
}
