using Holdem.Server.Auth;
using Holdem.Server.Players;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Infrastructure;

/// <summary>
/// The server's database. Each provider has its own subclass so that each keeps its own set of
/// migrations; code depends on this base type only. Entity configurations are picked up from the
/// backend's areas, one <see cref="IEntityTypeConfiguration{T}"/> per entity in its feature folder.
/// </summary>
public abstract class HoldemDbContext : DbContext
{
    protected HoldemDbContext(DbContextOptions options) : base(options) { }

    public DbSet<User> Users => Set<User>();
    public DbSet<AccessToken> AccessTokens => Set<AccessToken>();
    public DbSet<Player> Players => Set<Player>();
    public DbSet<HouseWallet> HouseWallet => Set<HouseWallet>();
    public DbSet<LedgerEntry> Ledger => Set<LedgerEntry>();
    public DbSet<Stake> Stakes => Set<Stake>();
    public DbSet<Payment> Payments => Set<Payment>();
    public DbSet<IdempotencyRecord> IdempotencyKeys => Set<IdempotencyRecord>();

    /// <summary>True on PostgreSQL, where concurrent writers really run side by side.</summary>
    public abstract bool IsPostgres { get; }

    // Only the backend's own areas: other areas of the process keep their own databases.
    private static readonly string[] Areas = ["Holdem.Server.Auth", "Holdem.Server.Players", "Holdem.Server.Wallet"];

    protected override void OnModelCreating(ModelBuilder modelBuilder) =>
        modelBuilder.ApplyConfigurationsFromAssembly(typeof(HoldemDbContext).Assembly, t => Areas.Contains(t.Namespace));
}
