/*
 * Maps idempotency records to a table whose primary key admits one claim per request.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Holdem.Server.Wallet;

internal sealed class IdempotencyRecordConfiguration : IEntityTypeConfiguration<IdempotencyRecord>
{
    public void Configure(EntityTypeBuilder<IdempotencyRecord> b)
    {
        b.ToTable("idempotency_keys");
        // A second insert of the same three values fails, while another player or operation may
        // reuse the key.
        b.HasKey(r => new { r.PlayerId, r.Endpoint, r.Key });
        b.Property(r => r.Endpoint).HasMaxLength(20);
        b.Property(r => r.Key).HasMaxLength(IdempotencyRecord.MaxKeyLength);
        b.Property(r => r.RequestHash).HasMaxLength(64);
        b.Property(r => r.Body).HasMaxLength(4000);
        b.HasIndex(r => r.CreatedAt);
    }
}
