/*
 * Gives the EF Core tools a context per provider without starting the server; the tool picks a
 * factory by its context type. Adding a migration only compares models, so the connection strings
 * select a provider and no database is opened.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Holdem.Server.Infrastructure;

// Used only by `dotnet ef migrations add`; each provider keeps its own migrations.
internal sealed class SqliteDesignTimeFactory : IDesignTimeDbContextFactory<SqliteHoldemDbContext>
{
    public SqliteHoldemDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteHoldemDbContext>().UseSqlite("Data Source=design.db").Options);
}

internal sealed class PostgresDesignTimeFactory : IDesignTimeDbContextFactory<PostgresHoldemDbContext>
{
    public PostgresHoldemDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresHoldemDbContext>().UseNpgsql("Host=localhost;Database=design").Options);
}
