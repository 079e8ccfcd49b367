using System.Text.Json;
using Holdem.Contracts;
using Holdem.Engine.Logging;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// The way back to a table the server is dealing: the server names the signed-in player's running
/// table, and the device joins it again through its lobby's relay allocation, as any member does. The
/// table's host gives the returning connection the player's seat and brings it up to date.
/// </summary>
public sealed partial class MultiplayerManager
{
    public const string ReturnToTableText = "Return to your table";
    public const string ReturningText = "Returning to your table...";
    public const string ReturnFailedText = "Could not return to the table: {0}";

    /// <summary>The player's running table as the server last answered (null: none, or not asked yet).</summary>
    public RunningTableResponse? RunningTable { get; private set; }

    /// <summary>Raised when <see cref="RunningTable"/> changes.</summary>
    public event Action<RunningTableResponse?>? RunningTableChanged;

    /// <summary>Asks the server for the signed-in player's running table; none when signed out or the server does not say.</summary>
    public async Task<RunningTableResponse?> FindRunningTableAsync()
    {
        RunningTableResponse? found = null;
        var backend = Holdem.Platform.DeviceServices.Backend(Runtime);
        if (backend.HasToken)
        {
            var answer = await backend.GetAsync(backend.Url(TableRoutes.Running));
            if (answer.IsSuccess && answer.Status != 204 && !string.IsNullOrEmpty(answer.Text))
            {
                try
                {
                    found = JsonSerializer.Deserialize<RunningTableResponse>(answer.Text);
                }
                catch (JsonException e)
                {
                    Log.Warning("The server's answer about the running table could not be read: " + e.Message);
                }
            }
        }
        if (found?.TableId != RunningTable?.TableId)
        {
            RunningTable = found;
            RunningTableChanged?.Invoke(found);
        }
        return found;
    }

    /// <summary>The words for the end of a table that gave every stake back.</summary>
    public static string RefundedText(string? why) =>
        "The table ended: every stake was given back because " + (string.IsNullOrWhiteSpace(why) ? "it ended without a winner" : why.TrimEnd('.')) + ".";

    public const string ConnectionEndedText = "You are away from your table, which is still being played. Your seat keeps its chips until you return to it.";

    // The table whose end this device has already told its player of.
    private string? toldEndOf;

    /// <summary>
    /// What to tell the player, once, of its newest table after it came back to the lobby: why a table
    /// that gave the stakes back ended, or that its connection to a table still being played ended.
    /// </summary>
    public async Task<string?> NewsOfLatestTableAsync()
    {
        var backend = Holdem.Platform.DeviceServices.Backend(Runtime);
        if (!backend.HasToken) return null;
        var answer = await backend.GetAsync(backend.Url(TableRoutes.Latest));
        if (!answer.IsSuccess || answer.Status == 204 || string.IsNullOrEmpty(answer.Text)) return null;
        PlayerTableResponse? latest;
        try
        {
            latest = JsonSerializer.Deserialize<PlayerTableResponse>(answer.Text);
        }
        catch (JsonException)
        {
            return null;
        }
        if (latest == null || latest.TableId == toldEndOf) return null;
        string? news = latest.Status switch
        {
            "Refunded" when latest.EndedAt is { } ended && DateTime.UtcNow - ended < TimeSpan.FromMinutes(10) => RefundedText(latest.Outcome),
            "Running" when TableStart.Of(Runtime) == null && leftTable => ConnectionEndedText,
            _ => null,
        };
        if (news != null) toldEndOf = latest.TableId;
        return news;
    }

    private bool leftTable;

    /// <summary>True once a table session of this device has ended (there may be news of it).</summary>
    public bool LeftATable => leftTable;

    /// <summary>The device's table session ended (the lobby asks the server what became of the table).</summary>
    public void TableSessionEnded() => leftTable = true;

    /// <summary>
    /// "Return to your table": joins the player's running table again through its lobby. The seat,
    /// its chips and its cards are the player's again once the table's host has checked the seat pass.
    /// </summary>
    public async Task ReturnToTableAsync()
    {
        var table = RunningTable ?? await FindRunningTableAsync();
        if (table == null || isJoiningRelay) return;
        ShowLoading(ReturningText);
        try
        {
            var lobby = await Lobbies.GetLobbyAsync(table.LobbyId);
            activeGameMode = GameMode.PlayWithFriends;
            joinedLobby = lobby;
            await CheckAndJoinRelay(lobby);
        }
        catch (Exception e)
        {
            HideLoading();
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, ReturnFailedText, e.Message));
            Multiplayer_UI.Instance?.UpdateLobbyResponse(string.Format(System.Globalization.CultureInfo.InvariantCulture, ReturnFailedText, e.Message));
        }
    }
}
