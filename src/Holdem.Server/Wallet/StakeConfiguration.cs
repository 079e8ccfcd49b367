/*
 * Maps Stake to the stakes table, indexed for finding a player's or a lobby's stakes by status.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Holdem.Server.Wallet;

internal sealed class StakeConfiguration : IEntityTypeConfiguration<Stake>
{
    public void Configure(EntityTypeBuilder<Stake> b)
    {
        b.ToTable("stakes");
        b.HasKey(s => s.Id);
        b.Property(s => s.Table).HasConversion<string>().HasMaxLength(20);
        b.Property(s => s.Status).HasConversion<string>().HasMaxLength(20);
        b.Property(s => s.LobbyId).HasMaxLength(64);
        // Compared on each tracked update, so of two writers that read the same version only the
        // first succeeds, provided it raises Version.
        b.Property(s => s.Version).IsConcurrencyToken();
        b.HasIndex(s => new { s.PlayerId, s.Status });
        b.HasIndex(s => new { s.LobbyId, s.Status });
    }
}
