using System.Globalization;
using System.Text.Json;
using Holdem.Server.Tests.Support;
using Holdem.Server.Wallet;
using Npgsql;

namespace Holdem.Server.Tests.Wallet;

/// <summary>
/// A deposit's answer is stored under its key by the database, which writes the new balance into it:
/// it must read exactly as the server writes it in the answer it sends, or a repeat would get another
/// text than the first answer.
/// </summary>
public sealed class PostgresRenderingTests
{
    [SkippableFact]
    public async Task The_database_writes_a_balance_as_the_answer_does()
    {
        var admin = Environment.GetEnvironmentVariable(PostgresServer.Variable);
        if (string.IsNullOrWhiteSpace(admin) && string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException($"{PostgresServer.Variable} is not set, and under CI the PostgreSQL tests must run");
        Skip.If(string.IsNullOrWhiteSpace(admin), $"{PostgresServer.Variable} is not set: PostgreSQL tests skipped");
        long[] balances = [0, 1, 5, 10, 99, 100, 101, 150, 99_999, 100_000, 123_456_789, 100_000_000_000, 987_654_321_098_765, long.MaxValue / 10];

        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(
            $"""SELECT {WalletService.BalanceNumberSql}, {WalletService.BalanceShownSql} FROM unnest(@balances) AS t("BalanceCents") """, connection);
        command.Parameters.AddWithValue("balances", balances);
        var written = new List<(string, string)>();
        await using (var reader = await command.ExecuteReaderAsync())
            while (await reader.ReadAsync())
                written.Add((reader.GetString(0), reader.GetString(1)));

        var expected = balances.Select(b => (JsonSerializer.Serialize(Money.ToAmount(b)), Money.ToAmount(b).ToString("#,0.##", CultureInfo.InvariantCulture)));
        Assert.Equal(expected, written);
    }
}
