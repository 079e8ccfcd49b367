using Holdem.Server.Tests.Support;

namespace Holdem.Server.Tests.Lobbies;

/// <summary>A server on a fresh SQLite file whose clock the test moves.</summary>
public sealed class ClockedSqliteServer(ManualClock clock) : SqliteServer
{
    protected override void Configure(HoldemServerOptions options) => options.Clock = clock;
}

/// <summary>A server on a fresh PostgreSQL database whose clock the test moves.</summary>
public sealed class ClockedPostgresServer(ManualClock clock) : PostgresServer
{
    protected override void Configure(HoldemServerOptions options) => options.Clock = clock;
}
