/*
 * Creates the checkpoint table on SQLite and drops it again on Down, with the same columns as the
 * PostgreSQL migration but no membership script.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Holdem.Server.Tables.Cluster.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class TableCluster : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // SQLite does not enforce the lengths 200 and 32: a TEXT column takes longer values,
            // which PostgreSQL would reject.
            migrationBuilder.CreateTable(
                name: "TableCheckpoints",
                columns: table => new
                {
                    Id = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    ETag = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    Data = table.Column<byte[]>(type: "BLOB", nullable: false),
                    UpdatedAt = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_TableCheckpoints", x => x.Id);
                });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The checkpoints are lost with the table, since nothing copies them elsewhere first.
            migrationBuilder.DropTable(
                name: "TableCheckpoints");
        }
    }
}
