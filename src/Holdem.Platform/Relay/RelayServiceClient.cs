using System.Text.Json;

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

    private readonly BackendConnection backend;

    public RelayServiceClient(BackendConnection backend) => this.backend = backend;

    /// <summary>An allocation for at most <paramref name="maxConnections"/> members; no region means the service's default.</summary>
    public async Task<RelayAllocation> CreateAllocationAsync(int maxConnections, string? region = null)
    {
        var answer = await PostAsync(AllocationsPath, new RelayWire.AllocateRequest(maxConnections, region)).ConfigureAwait(true);
        return ToAllocation(answer);
    }

    /// <summary>The join code of an allocation this player made (the same code on every call).</summary>
    public async Task<string> GetJoinCodeAsync(Guid allocationId)
    {
        var answer = await PostAsync($"{AllocationsPath}/{allocationId}/join-code", new { }).ConfigureAwait(true);
        return string.IsNullOrEmpty(answer.JoinCode)
            ? throw new RelayServiceException("The relay service answered without a join code.", 0, 200)
            : answer.JoinCode;
    }

    /// <summary>Joins the allocation behind a join code (any letter case): the host's allocation with its key.</summary>
    public async Task<RelayAllocation> JoinAllocationAsync(string joinCode)
    {
        var answer = await PostAsync(JoinPath, new RelayWire.JoinRequest(joinCode)).ConfigureAwait(true);
        return ToAllocation(answer);
    }

    private async Task<RelayWire.Answer> PostAsync(string path, object body)
    {
        var json = JsonSerializer.Serialize(body, RelayWire.Options);
        var result = await backend.PostJsonAsync(backend.Url(path), json).ConfigureAwait(true);
        if (result.Outcome == WebOutcome.ProtocolError)
        {
            var error = TryRead<RelayWire.Error>(result.Text);
            throw new RelayServiceException(string.IsNullOrWhiteSpace(error?.Message) ? $"The relay service refused the request ({result.Status})." : error.Message!,
                error?.Reason ?? 0, result.Status);
        }
        if (!result.IsSuccess) throw new RelayServiceException(result.Error, 0, result.Status);
        return TryRead<RelayWire.Answer>(result.Text)
            ?? throw new RelayServiceException("The relay service gave an answer that could not be read.", 0, result.Status);
    }

    private static RelayAllocation ToAllocation(RelayWire.Answer answer)
    {
        if (string.IsNullOrEmpty(answer.Key) || answer.Relay is not { Host: { Length: > 0 } host } relay || answer.AllocationId == Guid.Empty)
            throw new RelayServiceException("The relay service's answer lacks the allocation, its key or the relay's address.", 0, 200);
        return new RelayAllocation(answer.AllocationId, answer.Key, answer.ConnectionType ?? "", answer.Region ?? "", answer.MaxConnections,
            relay.Node ?? "", host, relay.Port, answer.JoinCode, answer.SeatKey, answer.PlayerId, answer.SeatPass);
    }

    private static T? TryRead<T>(string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, RelayWire.Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
