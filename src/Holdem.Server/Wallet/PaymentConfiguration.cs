/*
 * Maps Payment to the payments table, with its enums kept as names.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Holdem.Server.Wallet;

internal sealed class PaymentConfiguration : IEntityTypeConfiguration<Payment>
{
    public void Configure(EntityTypeBuilder<Payment> b)
    {
        b.ToTable("payments");
        b.HasKey(p => p.Id);
        b.Property(p => p.Kind).HasConversion<string>().HasMaxLength(20);
        b.Property(p => p.Status).HasConversion<string>().HasMaxLength(20);
        b.Property(p => p.Phone).HasMaxLength(20);
        b.Property(p => p.Reference).HasMaxLength(40);
        b.Property(p => p.ProviderReference).HasMaxLength(100);
        b.Property(p => p.Network).HasMaxLength(40);
        b.Property(p => p.Node).HasMaxLength(40);
        b.Property(p => p.RequestKey).HasMaxLength(IdempotencyRecord.MaxKeyLength);
        // An update must still find the version it read, or EF Core throws
        // DbUpdateConcurrencyException; the code changing a payment has to raise Version itself.
        b.Property(p => p.Version).IsConcurrencyToken();
        // The provider looks a payment up by this reference, so no two rows may share one.
        b.HasIndex(p => p.Reference).IsUnique();
        b.HasIndex(p => new { p.Status, p.CreatedAt });
    }
}
