/*
 * Maps the house wallet, ledger and stake entities to their tables, storing enums as names so that
 * the rows do not depend on member order.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Holdem.Server.Wallet;

internal sealed class HouseWalletConfiguration : IEntityTypeConfiguration<HouseWallet>
{
    public void Configure(EntityTypeBuilder<HouseWallet> b)
    {
        b.ToTable("house_wallet");
        b.HasKey(h => h.Id);
        // The id is the sub-account number that HouseWallet.AccountOf yields and ChangeHouseAsync
        // updates by, so the code inserting a row must set it.
        b.Property(h => h.Id).ValueGeneratedNever();
    }
}

internal sealed class LedgerEntryConfiguration : IEntityTypeConfiguration<LedgerEntry>
{
    public void Configure(EntityTypeBuilder<LedgerEntry> b)
    {
        b.ToTable("ledger");
        b.HasKey(e => e.Id);
        b.Property(e => e.Kind).HasConversion<string>().HasMaxLength(20);
        b.Property(e => e.Reason).HasMaxLength(200);
        // House entries have a null PlayerId, so this column is nullable.
        b.HasIndex(e => e.PlayerId);
        b.HasIndex(e => e.StakeId);
    }
}

internal sealed class StakeConfiguration : IEntityTypeConfiguration<Stake>
{
    public void Configure(EntityTypeBuilder<Stake> b)
    {
        b.ToTable("stakes");
        b.HasKey(s => s.Id);
        b.Property(s => s.Table).HasConversion<string>().HasMaxLength(20);
        b.Property(s => s.Status).HasConversion<string>().HasMaxLength(20);
        b.Property(s => s.LobbyId).HasMaxLength(64);
        // Makes a tracked update fail when another writer has changed the stake's version since it
        // was read.
        b.Property(s => s.Version).IsConcurrencyToken();
        b.HasIndex(s => new { s.PlayerId, s.Status });
        b.HasIndex(s => new { s.LobbyId, s.Status });
    }
}
