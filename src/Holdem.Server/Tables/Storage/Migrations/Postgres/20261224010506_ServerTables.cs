/*
 * Creates the PostgreSQL storage for server-dealt play: one row per table dealt and one per
 * finished hand. TableDatabase applies pending migrations before it hands out its first context,
 * so Up runs then on a database that has not had it, and Down undoes it. Columns, lengths and
 * indexes mirror TableDbContext.OnModelCreating; a change there needs a further migration here and
 * one for SQLite.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Holdem.Server.Tables.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class ServerTables : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // EndedAt, Outcome, WinnerPlayerId and PaidCents stay null while a table runs, and a
            // refund leaves the last two null. PostgreSQL rejects text over the limit instead of
            // trimming it, so callers cut first: "paid to " plus a name cut to 200 characters is
            // at most 208, within Outcome's 256.
            migrationBuilder.CreateTable(
                name: "ServerTables",
                columns: table => new
                {
                    Id = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    LobbyId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    Node = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    HostUserId = table.Column<string>(type: "character varying(128)", maxLength: 128, nullable: false),
                    Status = table.Column<int>(type: "integer", nullable: false),
                    StartedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    EndedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: true),
                    Outcome = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: true),
                    WinnerPlayerId = table.Column<string>(type: "character varying(128)", maxLength: 128, nullable: true),
                    PaidCents = table.Column<long>(type: "bigint", nullable: true),
                    PlayersJson = table.Column<string>(type: "text", nullable: false),
                    Version = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_ServerTables", x => x.Id);
                });

            // TableId has no foreign key to ServerTables, so the database neither checks that the
            // table exists nor removes its hands with it.
            migrationBuilder.CreateTable(
                name: "TableHands",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    TableId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    Hand = table.Column<int>(type: "integer", nullable: false),
                    RecordedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    RecordJson = table.Column<string>(type: "text", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_TableHands", x => x.Id);
                });

            // Status is not part of this key, so a lobby whose table has ended still cannot get a
            // second row.
            migrationBuilder.CreateIndex(
                name: "IX_ServerTables_LobbyId",
                table: "ServerTables",
                column: "LobbyId",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_ServerTables_Node_Status",
                table: "ServerTables",
                columns: new[] { "Node", "Status" });

            // RecordHandAsync looks for the hand before inserting it, but two copies arriving
            // together can both pass that check. This index makes the second insert fail, and the
            // method treats that failure as already stored.
            migrationBuilder.CreateIndex(
                name: "IX_TableHands_TableId_Hand",
                table: "TableHands",
                columns: new[] { "TableId", "Hand" },
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Either drop order works, as no foreign key ties the two; all table and hand history
            // is lost.
            migrationBuilder.DropTable(
                name: "ServerTables");

            migrationBuilder.DropTable(
                name: "TableHands");
        }
    }
}
