using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Infrastructure;

/// <summary>The database on PostgreSQL; its migrations are under Migrations/Postgres.</summary>
public sealed class PostgresHoldemDbContext(DbContextOptions<PostgresHoldemDbContext> options) : HoldemDbContext(options)
{
    public override bool IsPostgres => true;
}
