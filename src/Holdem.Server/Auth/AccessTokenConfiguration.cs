/*
 * Maps issued tokens to their table, keyed by the stored hash and indexed by user.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Holdem.Server.Auth;

internal sealed class AccessTokenConfiguration : IEntityTypeConfiguration<AccessToken>
{
    public void Configure(EntityTypeBuilder<AccessToken> b)
    {
        b.ToTable("access_tokens");
        b.HasKey(t => t.TokenHash);
        b.Property(t => t.TokenHash).HasMaxLength(64);
        // Ids from AccountService are 32 hex digits, so they fit.
        b.Property(t => t.UserId).HasMaxLength(40);
        b.HasIndex(t => t.UserId);
    }
}
