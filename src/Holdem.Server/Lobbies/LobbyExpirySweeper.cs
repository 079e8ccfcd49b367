namespace Holdem.Server.Lobbies;

/// <summary>
/// Ends lobbies whose host has stopped sending heartbeats even when nobody reads them, and
/// settles ended lobbies whose refund failed before, and gives back friends' buy-ins no lobby took. Reads find such lobbies gone on their own.
/// </summary>
internal sealed class LobbyExpirySweeper(IServiceScopeFactory scopes, Microsoft.Extensions.Options.IOptions<LobbyOptions> options,
    Infrastructure.DatabaseOutage outage, ILogger<LobbyExpirySweeper> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(options.Value.SweepInterval, stoppingToken);
                await using var scope = scopes.CreateAsyncScope();
                var lobbies = scope.ServiceProvider.GetRequiredService<LobbyService>();
                await lobbies.SweepAsync(stoppingToken);
                await lobbies.RefundUnattachedStakesAsync(stoppingToken);
                // The sweep reads the database every few seconds, so it is what tells the log an outage is over.
                outage.Answered();
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (outage.Failed(e))
            {
            }
            catch (Exception e)
            {
                logger.LogError(e, "The lobby expiry sweep failed; it runs again shortly");
            }
        }
    }
}
