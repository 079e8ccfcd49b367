/*
 * Creates the checkpoint table on PostgreSQL and then runs the membership script, which adds the
 * Orleans tables, two functions and the query rows; Down removes both halves.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Holdem.Server.Tables.Cluster.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class TableCluster : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "TableCheckpoints",
                columns: table => new
                {
                    Id = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    ETag = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    Data = table.Column<byte[]>(type: "bytea", nullable: false),
                    UpdatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // One row per grain id: a second insert of the same id fails, so later states
                    // have to replace the row.
                    table.PrimaryKey("PK_TableCheckpoints", x => x.Id);
                });

            // Orleans' ADO.NET clustering: every node and table silo of this database is one cluster.
            migrationBuilder.Sql(OrleansMembershipSchema.Create);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The checkpoint table has no foreign key to the membership tables, so neither half
            // has to go first.
            migrationBuilder.Sql(OrleansMembershipSchema.Drop);
            // Rolling back discards every stored checkpoint.
            migrationBuilder.DropTable(
                name: "TableCheckpoints");
        }
    }
}
