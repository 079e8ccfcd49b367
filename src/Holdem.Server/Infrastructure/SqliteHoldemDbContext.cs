using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Infrastructure;

/// <summary>The database on a SQLite file (the default); its migrations are under Migrations/Sqlite.</summary>
public sealed class SqliteHoldemDbContext(DbContextOptions<SqliteHoldemDbContext> options) : HoldemDbContext(options)
{
    public override bool IsPostgres => false;
}
