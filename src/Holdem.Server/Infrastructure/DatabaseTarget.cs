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
