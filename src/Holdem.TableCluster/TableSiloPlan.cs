using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Holdem.TableCluster;

/// <summary>
/// How a table silo joins its cluster, handed to it by the HTTP node that starts it as the first
/// line of its standard input (never its command line: a database connection string may carry a
/// password). With SQLite the cluster is the node and its own silo, on loopback ports picked for
/// them, and <see cref="ClusterId"/> keeps two such clusters on one machine apart. With PostgreSQL
/// (<see cref="Shared"/>) every node and silo of that database is one cluster, its membership in the
/// database (Orleans' ADO.NET clustering); the silo is reached at <see cref="Address"/>.
/// <see cref="Database"/> is the server's database, where the silo keeps the tables' checkpoints.
/// </summary>
public sealed record TableSiloPlan(
    [property: JsonPropertyName("clusterId")] string ClusterId,
    [property: JsonPropertyName("siloPort")] int SiloPort,
    [property: JsonPropertyName("gatewayPort")] int GatewayPort,
    [property: JsonPropertyName("database")] string? Database = null,
    [property: JsonPropertyName("shared")] bool Shared = false,
    [property: JsonPropertyName("address")] string Address = "127.0.0.1")
{
    /// <summary>The ADO.NET invariant of Npgsql, by which Orleans finds its provider.</summary>
    public const string PostgresInvariant = "Npgsql";

    /// <summary>The Orleans service id of every table cluster.</summary>
    public const string ServiceId = "holdem-tables";

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>A plan for a single-machine cluster on two free loopback ports.</summary>
    public static TableSiloPlan ForThisMachine(string? database = null) =>
        new("holdem-" + Guid.NewGuid().ToString("N")[..12], FreePort(), FreePort(), database);

    /// <summary>A plan for a silo of the cluster whose membership is in the PostgreSQL database <paramref name="connectionString"/>.</summary>
    public static TableSiloPlan ForSharedCluster(string clusterId, string connectionString, string address = "127.0.0.1") =>
        new(clusterId, FreePort(), FreePort(), connectionString, Shared: true, Address: address);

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
