using Holdem.Server.Infrastructure;
using Npgsql;

namespace Holdem.Server.Auth;

/// <summary>
/// On PostgreSQL, listens on <see cref="TokenService.RevokedChannel"/> on a connection of its own, so
/// a token signed out on any instance is dropped from this instance's cache as soon as the
/// notification arrives (milliseconds). While the connection is down the token cache is not used,
/// and when it is back everything cached before is dropped, so no sign-out is ever missed.
/// </summary>
internal sealed class TokenRevocationListener(TokenService tokens, DatabaseTarget database, ILogger<TokenRevocationListener> logger)
    : BackgroundService
{
    /// <summary>How long the connection may be silent before it is asked whether it is still there.</summary>
    private static readonly TimeSpan Probe = TimeSpan.FromSeconds(10);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!database.IsPostgres) return;
        // Outside the pool: this connection stays open for the life of the server.
        var connectionString = new NpgsqlConnectionStringBuilder(database.ConnectionString) { Pooling = false, KeepAlive = 5 }.ToString();
        var deaf = false;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await using var connection = new NpgsqlConnection(connectionString);
                await connection.OpenAsync(stoppingToken);
                connection.Notification += (_, e) => tokens.Forget(e.Payload);
                await using (var listen = new NpgsqlCommand("LISTEN " + TokenService.RevokedChannel, connection))
                    await listen.ExecuteNonQueryAsync(stoppingToken);
                tokens.Listening();
                if (deaf) logger.LogInformation("Hearing other instances' sign-outs again");
                deaf = false;
                while (true)
                {
                    if (await connection.WaitAsync(Probe, stoppingToken)) continue;
                    await using var ping = new NpgsqlCommand("SELECT 1", connection);
                    await ping.ExecuteScalarAsync(stoppingToken);
                }
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                tokens.Deaf();
                // Said once for the time the connection is lost, not at every try to make it again.
                if (!deaf)
                    logger.LogWarning("Not hearing other instances' sign-outs ({Reason}); checking every token with the database until the connection is back",
                        e.Message);
                deaf = true;
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(1), stoppingToken);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
            finally
            {
                tokens.Deaf();
            }
        }
    }
}
