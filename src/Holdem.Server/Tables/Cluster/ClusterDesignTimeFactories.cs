/*
 * Builds a cluster context for SQLite or PostgreSQL from fixed connection strings, so the EF Core
 * tools can compare the model with that provider's snapshot without starting the server.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Holdem.Server.Tables.Cluster;

// Used only by `dotnet ef migrations add`; each provider keeps its own migrations.
internal sealed class SqliteClusterDesignTimeFactory : IDesignTimeDbContextFactory<SqliteClusterDbContext>
{
    /// <summary>
    /// Adding a migration opens no connection, so design.db need not exist beforehand.
    /// </summary>
    public SqliteClusterDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteClusterDbContext>()
            .UseSqlite("Data Source=design.db", o => o.MigrationsHistoryTable(ClusterDbContext.HistoryTable)).Options);
}

internal sealed class PostgresClusterDesignTimeFactory : IDesignTimeDbContextFactory<PostgresClusterDbContext>
{
    public PostgresClusterDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresClusterDbContext>()
            .UseNpgsql("Host=localhost;Database=design", o => o.MigrationsHistoryTable(ClusterDbContext.HistoryTable)).Options);
}
