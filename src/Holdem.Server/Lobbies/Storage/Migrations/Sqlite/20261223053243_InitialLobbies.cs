/*
 * Creates the SQLite table Lobbies, one row per lobby, with the indexes its look-ups use. Scalar
 * columns hold what queries filter and sort on, while the players and the lobby data are kept as
 * JSON text in the same row. A row with a null EndedAt has not been ended, but it counts as live
 * only while its LastHeartbeatAt is recent enough as well.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Holdem.Server.Lobbies.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class InitialLobbies : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // SQLite does not enforce the maxLength values, since the column type is plain TEXT;
            // longer strings must be stopped before they are saved.
            migrationBuilder.CreateTable(
                name: "Lobbies",
                columns: table => new
                {
                    Id = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    Code = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    HostPlayerId = table.Column<string>(type: "TEXT", maxLength: 128, nullable: false),
                    MaxPlayers = table.Column<int>(type: "INTEGER", nullable: false),
                    PlayerCount = table.Column<int>(type: "INTEGER", nullable: false),
                    IsPrivate = table.Column<bool>(type: "INTEGER", nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "TEXT", nullable: false),
                    UpdatedAt = table.Column<DateTime>(type: "TEXT", nullable: false),
                    LastHeartbeatAt = table.Column<DateTime>(type: "TEXT", nullable: false),
                    EndedAt = table.Column<DateTime>(type: "TEXT", nullable: true),
                    DataJson = table.Column<string>(type: "TEXT", nullable: false),
                    PlayersJson = table.Column<string>(type: "TEXT", nullable: false),
                    Version = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Lobbies", x => x.Id);
                });

            // The index has no filter, so an ended lobby keeps its code taken until its row is
            // deleted; inserting a duplicate fails.
            migrationBuilder.CreateIndex(
                name: "IX_Lobbies_Code",
                table: "Lobbies",
                column: "Code",
                unique: true);

            // Column order matters: equality on IsPrivate comes first, so the matching rows can
            // then be read in CreatedAt order without a sort.
            migrationBuilder.CreateIndex(
                name: "IX_Lobbies_IsPrivate_CreatedAt",
                table: "Lobbies",
                columns: new[] { "IsPrivate", "CreatedAt" });

            migrationBuilder.CreateIndex(
                name: "IX_Lobbies_LastHeartbeatAt",
                table: "Lobbies",
                column: "LastHeartbeatAt");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "Lobbies");
        }
    }
}
