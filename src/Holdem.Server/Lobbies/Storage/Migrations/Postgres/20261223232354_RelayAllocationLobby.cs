/*
 * Adds a nullable LobbyId column to the Postgres table RelayAllocations, and drops it again on
 * rollback.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Holdem.Server.Lobbies.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class RelayAllocationLobby : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Nullable, so rows written before this migration stay valid and an allocation made
            // outside a lobby can store null.
            migrationBuilder.AddColumn<string>(
                name: "LobbyId",
                table: "RelayAllocations",
                type: "character varying(32)",
                maxLength: 32,
                nullable: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropColumn(
                name: "LobbyId",
                table: "RelayAllocations");
        }
    }
}
