/*
 * Creates the two SQLite tables of the shared relay registry: which node holds each allocation,
 * and how to reach each node. RelayDirectory joins them on Node equal to Name to route a join to
 * another node. No foreign key ties them, so an allocation can be stored before its node has
 * written its own row, but that join finds it only once the node row exists.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Holdem.Server.Lobbies.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class RelayRegistry : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "RelayAllocations",
                columns: table => new
                {
                    Id = table.Column<string>(type: "TEXT", maxLength: 36, nullable: false),
                    JoinCode = table.Column<string>(type: "TEXT", maxLength: 16, nullable: true),
                    Node = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    OwnerPlayerId = table.Column<string>(type: "TEXT", maxLength: 128, nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "TEXT", nullable: false),
                    ExpiresAt = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_RelayAllocations", x => x.Id);
                });

            // Name is the key, so a node that restarts under the same name updates its row instead
            // of adding another; two nodes sharing a name would overwrite each other.
            migrationBuilder.CreateTable(
                name: "RelayNodes",
                columns: table => new
                {
                    Name = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    ControlUrl = table.Column<string>(type: "TEXT", maxLength: 512, nullable: false),
                    RelayHost = table.Column<string>(type: "TEXT", maxLength: 255, nullable: false),
                    RelayPort = table.Column<int>(type: "INTEGER", nullable: false),
                    LastSeenAt = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_RelayNodes", x => x.Name);
                });

            // Serves the clean-up in RelayDirectory.RenewAsync, which deletes rows by an ExpiresAt
            // range.
            migrationBuilder.CreateIndex(
                name: "IX_RelayAllocations_ExpiresAt",
                table: "RelayAllocations",
                column: "ExpiresAt");

            // SQLite treats nulls as distinct in a unique index, so many allocations can wait
            // without a code. A duplicate code makes the update fail, which is what tells
            // JoinCodeForAsync to draw again.
            migrationBuilder.CreateIndex(
                name: "IX_RelayAllocations_JoinCode",
                table: "RelayAllocations",
                column: "JoinCode",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "RelayAllocations");

            migrationBuilder.DropTable(
                name: "RelayNodes");
        }
    }
}
