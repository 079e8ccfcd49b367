/*
 * Adds the columns for a lobby's kind, stake, host payment and host address to the Lobbies table
 * on PostgreSQL, with an index on the address. The required columns carry defaults because the
 * table may already hold rows: each one becomes a free "friends" lobby whose host counts as paid,
 * with no address. Down takes the schema back and loses whatever the four columns held.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Holdem.Server.Lobbies.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class LobbyKindsAndStakes : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Lobbies open during the upgrade are friends' lobbies, listed as before.
            migrationBuilder.AddColumn<string>(
                name: "HostAddress",
                table: "Lobbies",
                type: "character varying(64)",
                maxLength: 64,
                nullable: true);

            // The default must be true: a lobby whose host has not paid is left out of the list
            // and quick join, so false would hide the rows already there.
            migrationBuilder.AddColumn<bool>(
                name: "HostPaid",
                table: "Lobbies",
                type: "boolean",
                nullable: false,
                defaultValue: true);

            migrationBuilder.AddColumn<string>(
                name: "Kind",
                table: "Lobbies",
                type: "character varying(16)",
                maxLength: 16,
                nullable: false,
                defaultValue: "friends");

            migrationBuilder.AddColumn<long>(
                name: "StakeCents",
                table: "Lobbies",
                type: "bigint",
                nullable: false,
                defaultValue: 0L);

            migrationBuilder.CreateIndex(
                name: "IX_Lobbies_HostAddress",
                table: "Lobbies",
                column: "HostAddress");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The index goes before its column: PostgreSQL drops an index along with a column it
            // covers, and a later DropIndex would then find nothing and fail.
            migrationBuilder.DropIndex(
                name: "IX_Lobbies_HostAddress",
                table: "Lobbies");

            migrationBuilder.DropColumn(
                name: "HostAddress",
                table: "Lobbies");

            migrationBuilder.DropColumn(
                name: "HostPaid",
                table: "Lobbies");

            migrationBuilder.DropColumn(
                name: "Kind",
                table: "Lobbies");

            migrationBuilder.DropColumn(
                name: "StakeCents",
                table: "Lobbies");
        }
    }
}
