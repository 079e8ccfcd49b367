/*
 * Maps Player to the players table, where the unique index lets a normalized name match one row at
 * most.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Holdem.Server.Players;

internal sealed class PlayerConfiguration : IEntityTypeConfiguration<Player>
{
    public void Configure(EntityTypeBuilder<Player> b)
    {
        b.ToTable("players");
        b.HasKey(p => p.Id);
        b.Property(p => p.Username).HasMaxLength(64);
        b.Property(p => p.NormalizedUsername).HasMaxLength(64);
        b.HasIndex(p => p.NormalizedUsername).IsUnique();
        b.Property(p => p.Email).HasMaxLength(200);
        // EF Core only compares this value on save; code that changes a balance must increase it
        // itself.
        b.Property(p => p.Version).IsConcurrencyToken();
    }
}
