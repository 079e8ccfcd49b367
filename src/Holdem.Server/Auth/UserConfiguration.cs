/*
 * Maps User to the users table, with its string id as the key and length limits on the text
 * columns.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Holdem.Server.Auth;

internal sealed class UserConfiguration : IEntityTypeConfiguration<User>
{
    public void Configure(EntityTypeBuilder<User> b)
    {
        b.ToTable("users");
        b.HasKey(u => u.Id);
        b.Property(u => u.Id).HasMaxLength(40);
        b.Property(u => u.Username).HasMaxLength(64);
        b.Property(u => u.NormalizedUsername).HasMaxLength(64);
        // Anonymous accounts hold null here, and both SQLite and PostgreSQL accept many nulls in a
        // unique index.
        b.HasIndex(u => u.NormalizedUsername).IsUnique();
        b.Property(u => u.PasswordHash).HasMaxLength(200);
        b.HasIndex(u => u.PlayerId);
    }
}
