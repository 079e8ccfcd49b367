using Holdem.Server.Relay.Storage;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Lobbies.Storage;

/// <summary>
/// The lobby service's tables, in the same database as the rest of the server but with migrations
/// and a history table (<c>__LobbyMigrationsHistory</c>) of their own.
/// </summary>
public abstract class LobbyDbContext(DbContextOptions options) : DbContext(options)
{
    public const string HistoryTable = "__LobbyMigrationsHistory";

    public DbSet<LobbyRecord> Lobbies => Set<LobbyRecord>();

    /// <summary>The relay registry lives beside the lobbies: a lobby's game starts on one of its allocations.</summary>
    public DbSet<RelayAllocationRecord> RelayAllocations => Set<RelayAllocationRecord>();

    public DbSet<RelayNodeRecord> RelayNodes => Set<RelayNodeRecord>();

    protected override void OnModelCreating(ModelBuilder modelBuilder)
    {
        var lobby = modelBuilder.Entity<LobbyRecord>();
        lobby.ToTable("Lobbies");
        lobby.HasKey(l => l.Id);
        lobby.Property(l => l.Id).HasMaxLength(32);
        lobby.Property(l => l.Name).HasMaxLength(LobbyLimits.MaxNameLength);
        lobby.Property(l => l.Code).HasMaxLength(16);
        lobby.HasIndex(l => l.Code).IsUnique();
        lobby.Property(l => l.HostPlayerId).HasMaxLength(128);
        lobby.Property(l => l.Version).IsConcurrencyToken();
        // The public list: open lobbies, newest first; the expiry sweep: oldest heartbeats.
        lobby.HasIndex(l => new { l.IsPrivate, l.CreatedAt });
        lobby.HasIndex(l => l.LastHeartbeatAt);
        // Rows from before kinds and stakes were kept get "friends" and a paid host (the migration's defaults).
        lobby.Property(l => l.Kind).HasMaxLength(16);
        lobby.Property(l => l.HostAddress).HasMaxLength(64);
        // The live public lobbies of one address, counted at every public create.
        lobby.HasIndex(l => l.HostAddress);

        var allocation = modelBuilder.Entity<RelayAllocationRecord>();
        allocation.ToTable("RelayAllocations");
        allocation.HasKey(a => a.Id);
        allocation.Property(a => a.Id).HasMaxLength(36);
        allocation.Property(a => a.JoinCode).HasMaxLength(16);
        allocation.HasIndex(a => a.JoinCode).IsUnique();
        allocation.Property(a => a.Node).HasMaxLength(64);
        allocation.Property(a => a.OwnerPlayerId).HasMaxLength(128);
        allocation.Property(a => a.LobbyId).HasMaxLength(32);
        allocation.HasIndex(a => a.ExpiresAt);

        var node = modelBuilder.Entity<RelayNodeRecord>();
        node.ToTable("RelayNodes");
        node.HasKey(n => n.Name);
        node.Property(n => n.Name).HasMaxLength(64);
        node.Property(n => n.ControlUrl).HasMaxLength(512);
        node.Property(n => n.RelayHost).HasMaxLength(255);
    }
}

/// <summary>The lobby tables on SQLite; migrations under Lobbies/Storage/Migrations/Sqlite.</summary>
public sealed class SqliteLobbyDbContext(DbContextOptions<SqliteLobbyDbContext> options) : LobbyDbContext(options);

/// <summary>The lobby tables on PostgreSQL; migrations under Lobbies/Storage/Migrations/Postgres.</summary>
public sealed class PostgresLobbyDbContext(DbContextOptions<PostgresLobbyDbContext> options) : LobbyDbContext(options);
