using System.Text.Json;
using Holdem.Contracts;
using Holdem.Game.Multiplayer;
using Holdem.Platform;

namespace Holdem.TableHost;

/// <summary>
/// The table's calls to the server, with the table's own credential, one after another in the order
/// made: each finished hand, then the settlement (the final winner, or the end without one). The
/// settlement waits for <see cref="Release"/>, which the table calls after each frame's hands are
/// sent, so the hand that decided the table reaches the server before the table is settled (its
/// credential ends with the settlement). A call the server did not take (it is away, or its
/// database is) is tried again until it is taken, for the table's money stays where it is until
/// then; one it refused is not, nor one made after the server has gone. The table settles once:
/// whichever of the winner or the end comes first is the only one sent.
/// </summary>
internal sealed class ServerTablePayout(BackendConnection backend, string tableId, Action<string> log) : ITablePayout
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    private readonly Lock gate = new();
    private Task chain = Task.CompletedTask;
    private volatile bool settled;
    private volatile string outcome = "no winner";
    private (string Call, string Json, string What)? pending;
    private volatile bool serverGone;

    /// <summary>True once the winner or the end has been asked for.</summary>
    public bool Settled => settled;

    /// <summary>True while the settlement has been asked for but not yet sent (see <see cref="Release"/>).</summary>
    public bool HasPendingSettlement
    {
        get { lock (gate) return pending is not null; }
    }

    /// <summary>What the settlement came to, in words.</summary>
    public string Outcome => outcome;

    public void RecordHand(int hand, object record) =>
        Enqueue("hands", JsonSerializer.Serialize(new { hand, record }, Json), "hand " + hand);

    public void PayFinalWinner(LobbyPlayerRecord winner)
    {
        if (!TrySettle("won by " + (winner.Get(LobbyPlayerRecord.PlayerNameKey) ?? winner.Id))) return;
        lock (gate) pending = ("winner", JsonSerializer.Serialize(new TableWinnerRequest(winner.Id ?? ""), Json), "the winner");
    }

    /// <summary>True once the table was reported lost.</summary>
    public bool Lost { get; private set; }

    /// <summary>The one player of a Spin &amp; Go table lost it: its stake closes unpaid.</summary>
    public void Lose(string reason)
    {
        if (!TrySettle("lost: " + reason)) return;
        Lost = true;
        lock (gate) pending = ("lost", JsonSerializer.Serialize(new TableLostRequest(reason), Json), "the loss");
    }

    public void EndWithoutWinner(string reason)
    {
        if (!TrySettle(reason)) return;
        lock (gate) pending = ("end", JsonSerializer.Serialize(new TableEndRequest(reason), Json), "the end");
    }

    /// <summary>The server has gone (the host's input closed): calls are tried once more, not again and again.</summary>
    public void ServerGone() => serverGone = true;

    /// <summary>Sends the settlement once asked for, after every hand sent before it.</summary>
    public void Release()
    {
        lock (gate)
        {
            if (pending is not { } call) return;
            pending = null;
            Enqueue(call.Call, call.Json, call.What);
        }
    }

    /// <summary>Completes when every call made so far has been answered or given up.</summary>
    public Task DrainAsync()
    {
        lock (gate) return chain;
    }

    private bool TrySettle(string what)
    {
        lock (gate)
        {
            if (settled) return false;
            settled = true;
            outcome = what;
            return true;
        }
    }

    private void Enqueue(string call, string json, string what)
    {
        var url = backend.Url($"/tables/{Uri.EscapeDataString(tableId)}/{call}");
        lock (gate) chain = chain.ContinueWith(_ => SendAsync(url, json, what), TaskScheduler.Default).Unwrap();
    }

    private async Task SendAsync(string url, string json, string what)
    {
        var wait = TimeSpan.FromMilliseconds(250);
        var failures = 0;
        while (true)
        {
            var result = await backend.PostJsonAsync(url, json, timeout: TimeSpan.FromSeconds(15)).ConfigureAwait(false);
            if (result.IsSuccess)
            {
                if (failures > 0) log($"Table {tableId}: the server took {what} after {failures} tries.");
                return;
            }
            bool refused = result.Status is >= 400 and < 500 and not 408 and not 429;
            if (refused || serverGone)
            {
                log($"Table {tableId}: {what} was not taken by the server: {result.Status} {result.Text} {result.Error}");
                return;
            }
            // Said once, not at every try: the server is away, and the call waits for it.
            if (failures++ == 0) log($"Table {tableId}: the server cannot take {what} now ({result.Status} {result.Error}); trying again until it can.");
            await Task.Delay(wait).ConfigureAwait(false);
            wait = TimeSpan.FromMilliseconds(Math.Min(wait.TotalMilliseconds * 2, 4000));
        }
    }
}
