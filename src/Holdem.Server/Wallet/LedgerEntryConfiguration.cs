/*
 * Maps LedgerEntry to the ledger table, with indexes for finding rows by player, stake or payment.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Holdem.Server.Wallet;

internal sealed class LedgerEntryConfiguration : IEntityTypeConfiguration<LedgerEntry>
{
    public void Configure(EntityTypeBuilder<LedgerEntry> b)
    {
        b.ToTable("ledger");
        b.HasKey(e => e.Id);
        // Saved as the member's name, at most 20 characters, so reordering LedgerKind leaves old
        // rows readable.
        b.Property(e => e.Kind).HasConversion<string>().HasMaxLength(20);
        b.Property(e => e.Reason).HasMaxLength(200);
        b.HasIndex(e => e.PlayerId);
        b.HasIndex(e => e.StakeId);
        b.HasIndex(e => e.PaymentId);
    }
}
