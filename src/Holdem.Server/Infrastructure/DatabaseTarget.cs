using Microsoft.Data.Sqlite;
using Npgsql;

namespace Holdem.Server.Infrastructure;

/// <summary>
/// Which database the server uses, read from the <c>Db</c> setting (<c>--db</c>, <c>HOLDEM_DB</c>): a
/// PostgreSQL connection string (it names a <c>Host</c>), otherwise a SQLite file path or SQLite connection string.
/// </summary>
public sealed record DatabaseTarget(bool IsPostgres, string ConnectionString)
{
    public const string SettingKey = "Db";
    public const string DefaultSqliteFile = "holdem-server.db";
    public const int DefaultPostgresPool = 30;

    /// <summary>How many statements each PostgreSQL connection keeps prepared, the most used ones: enough
    /// for every statement the wallet, the sign-in and the lobbies send on a busy server.</summary>
    public const int AutoPrepared = 64;

    public static DatabaseTarget Parse(string? value)
    {
        var text = string.IsNullOrWhiteSpace(value) ? DefaultSqliteFile : value.Trim();
        if (LooksLikePostgres(text))
        {
            // Several instances share one PostgreSQL server and its connection limit (100 by default),
            // so each keeps a modest pool unless the connection string sets its own.
            var pg = new NpgsqlConnectionStringBuilder(text);
            if (!text.Contains("Maximum Pool Size", StringComparison.OrdinalIgnoreCase)
                && !text.Contains("Max Pool Size", StringComparison.OrdinalIgnoreCase))
                pg.MaxPoolSize = DefaultPostgresPool;
            // A pooled connection goes back as it is instead of being reset with DISCARD ALL, and keeps
            // the statements it prepared: nothing the server runs on a pooled connection leaves
            // anything behind on its session (no SET, no temporary table, no advisory lock; the one
            // LISTEN has an unpooled connection of its own; a transaction still open is rolled back
            // by the driver either way), and the money statements, sent again and again, are then
            // planned once per connection instead of on every call.
            if (!Names(text, "No Reset On Close", "NoResetOnClose"))
                pg.NoResetOnClose = true;
            if (!Names(text, "Max Auto Prepare", "MaxAutoPrepare"))
                pg.MaxAutoPrepare = AutoPrepared;
            return new DatabaseTarget(true, pg.ToString());
        }
        var builder = text.Contains('=')
            ? new SqliteConnectionStringBuilder(text)
            : new SqliteConnectionStringBuilder { DataSource = text };
        // Writers wait for each other instead of failing at once when two requests overlap.
        if (builder.DefaultTimeout < 30)
            builder.DefaultTimeout = 30;
        var directory = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        return new DatabaseTarget(false, builder.ToString());
    }

    private static bool Names(string text, params string[] keys) =>
        keys.Any(k => text.Contains(k, StringComparison.OrdinalIgnoreCase));

    private static bool LooksLikePostgres(string text) =>
        text.Contains("Host=", StringComparison.OrdinalIgnoreCase)
        || text.Contains("Server=", StringComparison.OrdinalIgnoreCase);

    /// <summary>The connection string without its password, for the start-up log.</summary>
    public string Describe()
    {
        if (!IsPostgres)
            return "SQLite " + new SqliteConnectionStringBuilder(ConnectionString).DataSource;
        var pg = new NpgsqlConnectionStringBuilder(ConnectionString) { Password = null };
        return "PostgreSQL " + pg;
    }
}
