/*
 * Creates the first PostgreSQL schema: sign-in (users, access_tokens), players, and money
 * (house_wallet, ledger, stakes). EF Core runs Up once per database and records it in its history
 * table, so editing this class later does not change a database that already has it; a schema
 * change needs a new migration. The tables declare no foreign keys: columns such as PlayerId and
 * StakeId are plain values that the writing code must keep consistent. Up creates the tables
 * before their indexes, and Down drops the tables again with all their rows.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Holdem.Server.Infrastructure.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Timestamps here and in the other tables are "timestamp with time zone", for which
            // Npgsql by default accepts only DateTime values of kind Utc; a local or unspecified
            // time fails on save.
            migrationBuilder.CreateTable(
                name: "access_tokens",
                columns: table => new
                {
                    TokenHash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    UserId = table.Column<string>(type: "character varying(40)", maxLength: 40, nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    ExpiresAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // The hash itself is the key, so a token is found by hashing what the caller
                    // presents, and the same hash cannot be stored twice.
                    table.PrimaryKey("PK_access_tokens", x => x.TokenHash);
                });

            // Id has no identity annotation, unlike the keys of ledger, players and stakes, so
            // whoever inserts a row must choose its number. The migration inserts no row itself.
            migrationBuilder.CreateTable(
                name: "house_wallet",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false),
                    BalanceCents = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_house_wallet", x => x.Id);
                });

            // PlayerId is nullable because the ledger also holds the house's entries, which have
            // no player. StakeId is null for an entry that belongs to no stake. Amounts are whole
            // cents in a bigint, so 12.34 is stored as 1234 and no rounding occurs.
            migrationBuilder.CreateTable(
                name: "ledger",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    PlayerId = table.Column<int>(type: "integer", nullable: true),
                    Kind = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    AmountCents = table.Column<long>(type: "bigint", nullable: false),
                    BalanceAfterCents = table.Column<long>(type: "bigint", nullable: false),
                    At = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    Reason = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    StakeId = table.Column<long>(type: "bigint", nullable: true)
                },
                constraints: table =>
                {
                    // Ids come from an identity column "by default": PostgreSQL generates one
                    // unless the insert supplies it. A supplied id does not advance the sequence,
                    // so copying rows in by hand can make a later generated id collide.
                    table.PrimaryKey("PK_ledger", x => x.Id);
                });

            // Username keeps the name as shown, while NormalizedUsername is the form that the
            // unique index below compares; both have to be written together. The cent columns and
            // Version have no database default, so an insert must give them values, and PostgreSQL
            // does not advance Version on its own.
            migrationBuilder.CreateTable(
                name: "players",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Username = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    NormalizedUsername = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Email = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    LastSeen = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    BalanceCents = table.Column<long>(type: "bigint", nullable: false),
                    WinningsCents = table.Column<long>(type: "bigint", nullable: false),
                    LossesCents = table.Column<long>(type: "bigint", nullable: false),
                    Version = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_players", x => x.Id);
                });

            // A stake can exist without a lobby (LobbyId null) and without an end (ClosedAt null).
            // Status is stored as text of at most 20 characters; PostgreSQL rejects a longer value
            // instead of cutting it, so a new status name must fit.
            migrationBuilder.CreateTable(
                name: "stakes",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    PlayerId = table.Column<int>(type: "integer", nullable: false),
                    AmountCents = table.Column<long>(type: "bigint", nullable: false),
                    Table = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    Status = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    LobbyId = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: true),
                    IsHost = table.Column<bool>(type: "boolean", nullable: false),
                    OpenedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    ClosedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: true),
                    Version = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_stakes", x => x.Id);
                });

            // Username, password hash and player link are all nullable, so a user row can exist
            // before it has any of them. Id is text without a generator and must be supplied by
            // the code that adds the user.
            migrationBuilder.CreateTable(
                name: "users",
                columns: table => new
                {
                    Id = table.Column<string>(type: "character varying(40)", maxLength: 40, nullable: false),
                    Username = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: true),
                    NormalizedUsername = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: true),
                    PasswordHash = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: true),
                    PlayerId = table.Column<int>(type: "integer", nullable: true),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_users", x => x.Id);
                });

            // The primary key finds a token by its hash only; this index serves the other
            // direction, from a user to that user's tokens.
            migrationBuilder.CreateIndex(
                name: "IX_access_tokens_UserId",
                table: "access_tokens",
                column: "UserId");

            migrationBuilder.CreateIndex(
                name: "IX_ledger_PlayerId",
                table: "ledger",
                column: "PlayerId");

            // Lets the entries of one stake be found without scanning the ledger, which has no
            // other index that starts with StakeId.
            migrationBuilder.CreateIndex(
                name: "IX_ledger_StakeId",
                table: "ledger",
                column: "StakeId");

            // Makes the database the last word on taken names: if two sign-ups for the same
            // normalized name run together, the second insert fails even if both checked
            // beforehand.
            migrationBuilder.CreateIndex(
                name: "IX_players_NormalizedUsername",
                table: "players",
                column: "NormalizedUsername",
                unique: true);

            // The column order matters: the index serves a search by LobbyId, or by LobbyId and
            // Status together, but is of little use for Status alone.
            migrationBuilder.CreateIndex(
                name: "IX_stakes_LobbyId_Status",
                table: "stakes",
                columns: new[] { "LobbyId", "Status" });

            migrationBuilder.CreateIndex(
                name: "IX_stakes_PlayerId_Status",
                table: "stakes",
                columns: new[] { "PlayerId", "Status" });

            // PostgreSQL treats nulls as distinct in a unique index, so any number of users
            // without a name can coexist, while two users with the same normalized name cannot.
            migrationBuilder.CreateIndex(
                name: "IX_users_NormalizedUsername",
                table: "users",
                column: "NormalizedUsername",
                unique: true);

            // Not unique, so the database itself does not stop two users from pointing at the same
            // player.
            migrationBuilder.CreateIndex(
                name: "IX_users_PlayerId",
                table: "users",
                column: "PlayerId");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping a table drops its indexes too, so they need no steps of their own, and
            // without foreign keys the tables can go in any order.
            migrationBuilder.DropTable(
                name: "access_tokens");

            migrationBuilder.DropTable(
                name: "house_wallet");

            migrationBuilder.DropTable(
                name: "ledger");

            migrationBuilder.DropTable(
                name: "players");

            migrationBuilder.DropTable(
                name: "stakes");

            migrationBuilder.DropTable(
                name: "users");
        }
    }
}
