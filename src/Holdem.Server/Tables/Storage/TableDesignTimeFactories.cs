/*
 * Lets the EF Core tools build each provider's context without starting the server.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Holdem.Server.Tables.Storage;

// Used only by `dotnet ef migrations add`; each provider keeps its own migrations.
internal sealed class SqliteTableDesignTimeFactory : IDesignTimeDbContextFactory<SqliteTableDbContext>
{
    public SqliteTableDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteTableDbContext>()
            .UseSqlite("Data Source=design.db", o => o.MigrationsHistoryTable(TableDbContext.HistoryTable)).Options);
}

internal sealed class PostgresTableDesignTimeFactory : IDesignTimeDbContextFactory<PostgresTableDbContext>
{
    /// <summary>
    /// Adding a migration compares the model with the last snapshot and opens no connection, so
    /// this database need not exist. The history table name matches the one AddTables sets at run
    /// time.
    /// </summary>
    public PostgresTableDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresTableDbContext>()
            .UseNpgsql("Host=localhost;Database=design", o => o.MigrationsHistoryTable(TableDbContext.HistoryTable)).Options);
}
