using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Tables.Storage;

/// <summary>
/// The server-dealt tables and their hand histories, in the same database as the rest of the server
/// but with migrations and a history table (<c>__TableMigrationsHistory</c>) of their own.
/// </summary>
public abstract class TableDbContext(DbContextOptions options) : DbContext(options)
{
    public const string HistoryTable = "__TableMigrationsHistory";

    public DbSet<ServerTableRecord> Tables => Set<ServerTableRecord>();

    public DbSet<TableHandRecord> Hands => Set<TableHandRecord>();

    protected override void OnModelCreating(ModelBuilder modelBuilder)
    {
        var table = modelBuilder.Entity<ServerTableRecord>();
        table.ToTable("ServerTables");
        table.HasKey(t => t.Id);
        table.Property(t => t.Id).HasMaxLength(32);
        table.Property(t => t.LobbyId).HasMaxLength(32);
        table.Property(t => t.Node).HasMaxLength(64);
        table.Property(t => t.HostUserId).HasMaxLength(128);
        table.Property(t => t.Outcome).HasMaxLength(256);
        table.Property(t => t.WinnerPlayerId).HasMaxLength(128);
        table.Property(t => t.Version).IsConcurrencyToken();
        // Start-up looks for this node's tables still running; a lobby has at most one table.
        table.HasIndex(t => new { t.Node, t.Status });
        table.HasIndex(t => t.LobbyId).IsUnique();

        var hand = modelBuilder.Entity<TableHandRecord>();
        hand.ToTable("TableHands");
        hand.HasKey(h => h.Id);
        hand.Property(h => h.TableId).HasMaxLength(32);
        // A hand sent again (its first answer lost) is the same hand, not a second one.
        hand.HasIndex(h => new { h.TableId, h.Hand }).IsUnique();
    }
}

/// <summary>The table tables on SQLite; migrations under Tables/Storage/Migrations/Sqlite.</summary>
public sealed class SqliteTableDbContext(DbContextOptions<SqliteTableDbContext> options) : TableDbContext(options);

/// <summary>The table tables on PostgreSQL; migrations under Tables/Storage/Migrations/Postgres.</summary>
public sealed class PostgresTableDbContext(DbContextOptions<PostgresTableDbContext> options) : TableDbContext(options);
