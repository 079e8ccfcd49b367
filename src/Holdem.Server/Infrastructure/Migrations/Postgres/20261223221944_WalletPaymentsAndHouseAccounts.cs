/*
 * Extends the PostgreSQL schema with payments, stored answers to repeated requests, and ledger
 * entries that name a house account or a payment. Up adds columns to the existing stakes and
 * ledger tables first, marks the old house entries, then creates the two new tables and the
 * indexes. The added columns are nullable, so rows already present stay valid without a made-up
 * value. Down removes all of it, and the data in those tables and columns is lost.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Holdem.Server.Infrastructure.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class WalletPaymentsAndHouseAccounts : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Stakes that exist when this runs get null here, which keeps "no prize recorded"
            // apart from a prize of 0.
            migrationBuilder.AddColumn<long>(
                name: "PrizeCents",
                table: "stakes",
                type: "bigint",
                nullable: true);

            // Must come before the UPDATE below, which fills this column. After that statement an
            // old entry has either a PlayerId or HouseAccount 1.
            migrationBuilder.AddColumn<int>(
                name: "HouseAccount",
                table: "ledger",
                type: "integer",
                nullable: true);

            // The house wallet's one row was row 1: its history stays with it, now sub-account 1.
            migrationBuilder.Sql("UPDATE ledger SET \"HouseAccount\" = 1 WHERE \"PlayerId\" IS NULL;");

            // Null for entries not caused by a payment, including those written before this column
            // existed. It holds a payments id, but no foreign key checks it.
            migrationBuilder.AddColumn<long>(
                name: "PaymentId",
                table: "ledger",
                type: "bigint",
                nullable: true);

            // Status is nullable, so a key can be claimed before there is an answer to store. Body
            // is not nullable and needs some text even then, at most 4000 characters; PostgreSQL
            // rejects a longer one.
            migrationBuilder.CreateTable(
                name: "idempotency_keys",
                columns: table => new
                {
                    PlayerId = table.Column<int>(type: "integer", nullable: false),
                    Endpoint = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    Key = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: false),
                    RequestHash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Status = table.Column<int>(type: "integer", nullable: true),
                    Body = table.Column<string>(type: "character varying(4000)", maxLength: 4000, nullable: false),
                    IsJson = table.Column<bool>(type: "boolean", nullable: false),
                    PrizeCents = table.Column<long>(type: "bigint", nullable: true),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // The three columns together are the key: the same Key may be used by another
                    // player or on another endpoint, but a second insert of the same triple fails,
                    // so of two simultaneous repeats only one can claim it.
                    table.PrimaryKey("PK_idempotency_keys", x => new { x.PlayerId, x.Endpoint, x.Key });
                });

            // ProviderReference, Network, RequestKey and ClosedAt may be null, so a payment can be
            // saved before those are known. Reference has to be there from the first insert.
            migrationBuilder.CreateTable(
                name: "payments",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    PlayerId = table.Column<int>(type: "integer", nullable: false),
                    Kind = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    Status = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    AmountCents = table.Column<long>(type: "bigint", nullable: false),
                    Phone = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    Reference = table.Column<string>(type: "character varying(40)", maxLength: 40, nullable: false),
                    ProviderReference = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: true),
                    Network = table.Column<string>(type: "character varying(40)", maxLength: 40, nullable: true),
                    Node = table.Column<string>(type: "character varying(40)", maxLength: 40, nullable: false),
                    RequestKey = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: true),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    ClosedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: true),
                    Version = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_payments", x => x.Id);
                });

            migrationBuilder.CreateIndex(
                name: "IX_ledger_PaymentId",
                table: "ledger",
                column: "PaymentId");

            // The primary key starts with PlayerId and cannot help a search by age, so finding old
            // keys across players relies on this index.
            migrationBuilder.CreateIndex(
                name: "IX_idempotency_keys_CreatedAt",
                table: "idempotency_keys",
                column: "CreatedAt");

            // One Reference identifies one payment; inserting a second payment with the same text
            // fails.
            migrationBuilder.CreateIndex(
                name: "IX_payments_Reference",
                table: "payments",
                column: "Reference",
                unique: true);

            // Status comes first so that payments of one status can be read in order of creation
            // or up to a given time straight from the index.
            migrationBuilder.CreateIndex(
                name: "IX_payments_Status_CreatedAt",
                table: "payments",
                columns: new[] { "Status", "CreatedAt" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "idempotency_keys");

            migrationBuilder.DropTable(
                name: "payments");

            // The index goes before its column: PostgreSQL drops an index along with a column it
            // covers, so in the reverse order this step would fail on a missing index.
            migrationBuilder.DropIndex(
                name: "IX_ledger_PaymentId",
                table: "ledger");

            migrationBuilder.DropColumn(
                name: "PrizeCents",
                table: "stakes");

            // The account numbers cannot be recovered: applying Up again gives 1 to every entry
            // without a player, whatever account it had before.
            migrationBuilder.DropColumn(
                name: "HouseAccount",
                table: "ledger");

            migrationBuilder.DropColumn(
                name: "PaymentId",
                table: "ledger");
        }
    }
}
