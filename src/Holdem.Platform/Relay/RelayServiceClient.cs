using System.Text.Json;
using Holdem.Contracts;

namespace Holdem.Platform;

/// <summary>
/// Client of the hosted relay service: make an allocation, get its join code, join one by code.
/// Every call carries the signed-in player's token through the <see cref="BackendConnection"/>.
/// Refusals and unreachable services alike fail with a <see cref="RelayServiceException"/>.
/// </summary>
public sealed class RelayServiceClient
{
    public const string AllocationsPath = "/relay/allocations";
    public const string JoinPath = "/relay/join";

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly BackendConnection backend;

    public RelayServiceClient(BackendConnection backend) => this.backend = backend;

    /// <summary>An allocation for at most <paramref name="maxConnections"/> members; no region means the service's default.</summary>
    public async Task<RelayAllocation> CreateAllocationAsync(int maxConnections, string? region = null)
    {
        var answer = await PostAsync<RelayAllocationResponse>(AllocationsPath, new RelayAllocateRequest(maxConnections, region)).ConfigureAwait(true);
        return ToAllocation(answer.AllocationId, answer.Key, answer.ConnectionType, answer.Region, answer.MaxConnections, answer.Relay) with
        {
            SeatKey = answer.SeatKey,
        };
    }

    /// <summary>The join code of an allocation this player made (the same code on every call).</summary>
    public async Task<string> GetJoinCodeAsync(Guid allocationId)
    {
        var answer = await PostAsync<RelayJoinCodeResponse>($"{AllocationsPath}/{allocationId}/join-code", new { }).ConfigureAwait(true);
        return string.IsNullOrEmpty(answer.JoinCode)
            ? throw new RelayServiceException("The relay service answered without a join code.", 0, 200)
            : answer.JoinCode;
    }

    /// <summary>Joins the allocation behind a join code (any letter case): the host's allocation with this player's own key and seat pass.</summary>
    public async Task<RelayAllocation> JoinAllocationAsync(string joinCode)
    {
        var answer = await PostAsync<RelayJoinResponse>(JoinPath, new RelayJoinRequest(joinCode)).ConfigureAwait(true);
        if (string.IsNullOrEmpty(answer.PlayerId))
            throw new RelayServiceException("The relay service's answer does not say whose key it gave.", 0, 200);
        return ToAllocation(answer.AllocationId, answer.Key, answer.ConnectionType, answer.Region, 0, answer.Relay) with
        {
            JoinCode = answer.JoinCode,
            PlayerId = answer.PlayerId,
            SeatPass = answer.SeatPass,
        };
    }

    private async Task<T> PostAsync<T>(string path, object body) where T : class
    {
        var json = JsonSerializer.Serialize(body, Json);
        var result = await backend.PostJsonAsync(backend.Url(path), json).ConfigureAwait(true);
        if (result.Outcome == WebOutcome.ProtocolError)
        {
            var error = TryRead<ServiceError>(result.Text);
            throw new RelayServiceException(string.IsNullOrWhiteSpace(error?.Message) ? $"The relay service refused the request ({result.Status})." : error.Message,
                error?.Reason ?? 0, result.Status);
        }
        if (!result.IsSuccess) throw new RelayServiceException(result.Error, 0, result.Status);
        return TryRead<T>(result.Text)
            ?? throw new RelayServiceException("The relay service gave an answer that could not be read.", 0, result.Status);
    }

    private static RelayAllocation ToAllocation(Guid allocationId, string? key, string? connectionType, string? region, int maxConnections, RelayEndpoint? relay)
    {
        if (string.IsNullOrEmpty(key) || relay is not { Host: { Length: > 0 } host } || allocationId == Guid.Empty)
            throw new RelayServiceException("The relay service's answer lacks the allocation, its key or the relay's address.", 0, 200);
        return new RelayAllocation(allocationId, key, connectionType ?? "", region ?? "", maxConnections, relay.Node ?? "", host, relay.Port);
    }

    private static T? TryRead<T>(string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
