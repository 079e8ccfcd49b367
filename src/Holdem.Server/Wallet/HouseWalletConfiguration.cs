/*
 * Maps the house wallet's sub-accounts to their table.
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
        // AccountOf computes the number, 0 included, so the database must not generate it.
        b.Property(h => h.Id).ValueGeneratedNever();
    }
}
