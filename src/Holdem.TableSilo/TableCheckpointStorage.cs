/*
 * Loads, saves and deletes one grain's state row. Each call opens its own connection and disposes
 * it at the end, so what carries over between calls is the ETag in the caller's grain state. A
 * read puts the row's version there, a write sends it back as a condition and replaces it with a
 * new one, and a clear empties it. A null ETag means no row is known, and the next write then
 * inserts instead of updating. Both databases run the same SQL text, so it must stay within what
 * both accept.
 */
using System.Data.Common;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;
using Orleans.Runtime;
using Orleans.Storage;

namespace Holdem.TableSilo;

/// <summary>
/// The tables' grain state in the server's own database, table <c>TableCheckpoints</c> (made by the
/// server's cluster migrations), on SQLite or PostgreSQL alike: one row per grain, its state as
/// JSON, and a version that every write must name, so a write from an activation that is no longer
/// the table's (another took over) is refused instead of overwriting the newer state.
/// </summary>
public sealed class TableCheckpointStorage(string connectionString, bool postgres) : IGrainStorage
{
    /// <summary>
    /// Program registers the storage under this key and TableGrain's state attribute asks for it by
    /// the same constant.
    /// </summary>
    public const string Name = "tables";

    /// <summary>
    /// Rows already stored were written with these options, so a change here must still read them.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public async Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        await using var connection = await OpenAsync();
        await using var read = Command(connection, """SELECT "ETag", "Data" FROM "TableCheckpoints" WHERE "Id" = @id""", ("id", Key(stateName, grainId)));
        await using var row = await read.ExecuteReaderAsync();
        if (!await row.ReadAsync())
        {
            // With no row the state object stays as the caller made it; RecordExists is what tells
            // TableGrain that nothing was stored.
            grainState.RecordExists = false;
            grainState.ETag = null;
            return;
        }
        grainState.ETag = row.GetString(0);
        // Stored JSON that reads as null leaves the caller's state object in place instead of
        // handing the grain a null.
        grainState.State = JsonSerializer.Deserialize<T>((byte[])row.GetValue(1), Json) ?? grainState.State;
        grainState.RecordExists = true;
    }

    public async Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        // The new version reaches the grain state only after the row is written, so a failed write
        // leaves the old ETag there.
        var next = Guid.NewGuid().ToString("N");
        var data = JsonSerializer.SerializeToUtf8Bytes(grainState.State, Json);
        await using var connection = await OpenAsync();
        int written;
        if (grainState.ETag is null)
        {
            // An existing row gives a count of 0 here instead of a key error, so both branches
            // show a lost race the same way.
            await using var insert = Command(connection,
                """INSERT INTO "TableCheckpoints" ("Id", "ETag", "Data", "UpdatedAt") VALUES (@id, @next, @data, @at) ON CONFLICT DO NOTHING""",
                ("id", Key(stateName, grainId)), ("next", next), ("data", data), ("at", DateTime.UtcNow));
            written = await insert.ExecuteNonQueryAsync();
        }
        else
        {
            // If two activations both read version A, the first write turns the row to B; the
            // second still asks for A, matches no row and gets 0.
            await using var update = Command(connection,
                """UPDATE "TableCheckpoints" SET "ETag" = @next, "Data" = @data, "UpdatedAt" = @at WHERE "Id" = @id AND "ETag" = @etag""",
                ("id", Key(stateName, grainId)), ("next", next), ("data", data), ("at", DateTime.UtcNow), ("etag", grainState.ETag));
            written = await update.ExecuteNonQueryAsync();
        }
        if (written == 0)
            throw new InconsistentStateException($"The checkpoint of {grainId} was written by another activation.", grainState.ETag ?? "", "");
        grainState.ETag = next;
        grainState.RecordExists = true;
    }

    public async Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        await using var connection = await OpenAsync();
        await using var delete = Command(connection, """DELETE FROM "TableCheckpoints" WHERE "Id" = @id""", ("id", Key(stateName, grainId)));
        await delete.ExecuteNonQueryAsync();
        // With the ETag null again, the next write takes the insert branch.
        grainState.ETag = null;
        grainState.RecordExists = false;
    }

    /// <summary>
    /// Read, write and clear must build the same key; for the state name "table" it is "table/"
    /// followed by the grain id.
    /// </summary>
    private static string Key(string stateName, GrainId grainId) => stateName + "/" + grainId;

    private async Task<DbConnection> OpenAsync()
    {
        DbConnection connection = postgres ? new NpgsqlConnection(connectionString) : new SqliteConnection(connectionString);
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>
    /// Callers name parameters without the @ that the SQL uses; it is added here.
    /// </summary>
    private static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
