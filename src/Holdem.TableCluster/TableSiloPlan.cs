using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Holdem.TableCluster;

/// <summary>
/// How a table silo joins its cluster, handed to it by the HTTP node that starts it as the first
/// line of its standard input (never its command line: a database connection string may carry a
/// password). On one machine the cluster is the node and its own silo, on loopback ports picked for
/// them; <see cref="ClusterId"/> keeps two such clusters on one machine apart.
/// </summary>
public sealed record TableSiloPlan(
    [property: JsonPropertyName("clusterId")] string ClusterId,
    [property: JsonPropertyName("siloPort")] int SiloPort,
    [property: JsonPropertyName("gatewayPort")] int GatewayPort)
{
    /// <summary>The Orleans service id of every table cluster.</summary>
    public const string ServiceId = "holdem-tables";

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>A plan for a single-machine cluster on two free loopback ports.</summary>
    public static TableSiloPlan ForThisMachine() =>
        new("holdem-" + Guid.NewGuid().ToString("N")[..12], FreePort(), FreePort());

    public string ToLine() => JsonSerializer.Serialize(this, Json);

    public static TableSiloPlan? FromLine(string? line) =>
        string.IsNullOrWhiteSpace(line) ? null : JsonSerializer.Deserialize<TableSiloPlan>(line, Json);

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
