using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Tables.Cluster;

/// <summary>
/// What the table cluster keeps in the server's database: the tables' checkpoints (the grain state
/// of each table, written by the silos' own storage), and on PostgreSQL the membership tables and
/// queries of Orleans' ADO.NET clustering, through which every node and silo of one database joins
/// one cluster. Migrations and a history table (<c>__ClusterMigrationsHistory</c>) of their own.
/// </summary>
public abstract class ClusterDbContext(DbContextOptions options) : DbContext(options)
{
    public const string HistoryTable = "__ClusterMigrationsHistory";

    public DbSet<TableCheckpointRecord> Checkpoints => Set<TableCheckpointRecord>();

    protected override void OnModelCreating(ModelBuilder modelBuilder)
    {
        var checkpoint = modelBuilder.Entity<TableCheckpointRecord>();
        checkpoint.ToTable("TableCheckpoints");
        checkpoint.HasKey(c => c.Id);
        checkpoint.Property(c => c.Id).HasMaxLength(200);
        checkpoint.Property(c => c.ETag).HasMaxLength(32);
    }
}

/// <summary>One grain's stored state: its id, the version it was written at, and the state as the silo serialised it.</summary>
public sealed class TableCheckpointRecord
{
    public string Id { get; set; } = "";

    public string ETag { get; set; } = "";

    public byte[] Data { get; set; } = [];

    public DateTime UpdatedAt { get; set; }
}

/// <summary>The cluster's tables on SQLite (the checkpoints; one machine needs no membership table); migrations under Tables/Cluster/Migrations/Sqlite.</summary>
public sealed class SqliteClusterDbContext(DbContextOptions<SqliteClusterDbContext> options) : ClusterDbContext(options);

/// <summary>The cluster's tables on PostgreSQL; migrations under Tables/Cluster/Migrations/Postgres.</summary>
public sealed class PostgresClusterDbContext(DbContextOptions<PostgresClusterDbContext> options) : ClusterDbContext(options);
