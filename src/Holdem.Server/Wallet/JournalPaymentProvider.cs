using System.Globalization;

namespace Holdem.Server.Wallet;

/// <summary>
/// A sandbox that approves every payment and writes each collection and payout to a journal file,
/// one line each, on disk before it answers: the file is the provider's own record, kept across a
/// crash of the server, and a lookup reads it. A line cut short by a crash is a payment never made.
/// </summary>
public sealed class JournalPaymentProvider(string path, TimeSpan delay, TimeProvider clock) : IPaymentProvider
{
    private readonly SemaphoreSlim gate = new(1, 1);
    // The journal's entries by reference, read from the file once and kept up to date after that.
    private Dictionary<string, JournalEntry>? known;

    public Task<PaymentResult> CollectAsync(PaymentRequest request, CancellationToken ct) => RecordAsync("collect", request, ct);

    public Task<PaymentResult> PayOutAsync(PaymentRequest request, CancellationToken ct) => RecordAsync("payout", request, ct);

    public async Task<PaymentResult?> FindAsync(string reference, CancellationToken ct)
    {
        await gate.WaitAsync(ct);
        try
        {
            return Known().TryGetValue(reference, out var entry)
                ? new PaymentResult(true, entry.ProviderReference, "journal")
                : null;
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Every complete line of a journal: what the provider collected and paid out.</summary>
    public static List<JournalEntry> ReadAll(string path)
    {
        if (!File.Exists(path))
            return [];
        var entries = new List<JournalEntry>();
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        var text = reader.ReadToEnd();
        foreach (var line in text.Split('\n'))
        {
            // Only a line ended by its newline was written whole.
            var parts = line.Split('|');
            if (parts.Length != 6 || parts[5] != "ok")
                continue;
            if (int.TryParse(parts[2], CultureInfo.InvariantCulture, out var playerId)
                && long.TryParse(parts[3], CultureInfo.InvariantCulture, out var cents))
                entries.Add(new JournalEntry(parts[0], parts[1], playerId, cents, parts[4]));
        }
        return entries;
    }

    private Dictionary<string, JournalEntry> Known() =>
        known ??= ReadAll(path).GroupBy(e => e.Reference).ToDictionary(g => g.Key, g => g.First());

    private async Task<PaymentResult> RecordAsync(string kind, PaymentRequest request, CancellationToken ct)
    {
        if (delay > TimeSpan.Zero)
            await Task.Delay(delay, clock, ct);
        await gate.WaitAsync(ct);
        try
        {
            // A repeated reference is the same payment: answered again, never made twice.
            if (Known().TryGetValue(request.Reference, out var earlier))
                return new PaymentResult(true, earlier.ProviderReference, "journal");
            var providerReference = "JRN-" + Guid.NewGuid().ToString("N")[..12];
            var cents = Money.ToCents(request.Amount);
            var line = string.Create(CultureInfo.InvariantCulture,
                $"{kind}|{request.Reference}|{request.PlayerId}|{cents}|{providerReference}|ok\n");
            await using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            await file.WriteAsync(System.Text.Encoding.UTF8.GetBytes(line), CancellationToken.None);
            file.Flush(flushToDisk: true);
            Known()[request.Reference] = new JournalEntry(kind, request.Reference, request.PlayerId, cents, providerReference);
            return new PaymentResult(true, providerReference, "journal");
        }
        finally
        {
            gate.Release();
        }
    }
}
