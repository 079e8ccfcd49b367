using System.Globalization;
using Holdem.Contracts;
using Holdem.Engine.Logging;
using Holdem.Platform;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// The money side of a friends' lobby: every seat is paid for before its player enters. The lobby
/// carries its stake in "StakeAmount"; a player reads it (from the public list, or by the code
/// before joining a private lobby), pays a buy-in of exactly that, and then creates or joins. The
/// lobby service attaches the open buy-in to the lobby and refuses one of another amount, which
/// then stays open for a lobby of its own amount.
/// </summary>
public sealed partial class MultiplayerManager
{
    /// <summary>A lobby as its code shows it before joining: its name and the stake each player pays.</summary>
    public sealed record LobbyPeek(string Name, string StakeAmount)
    {
        /// <summary>The stake as a whole number of UGX, or null when the lobby gives none that can be read.</summary>
        public int? Stake => StakeValue(StakeAmount);
    }

    /// <summary>
    /// Reads the lobby behind a code (private ones too) without joining it, so its stake can be
    /// paid first. Null, with the reason on the lobby screen, when the code fits no live lobby or the
    /// service refuses.
    /// </summary>
    public async Task<LobbyPeek?> PeekLobbyByCode(string code)
    {
        PeekLobbyResponse answer;
        try
        {
            answer = await Lobbies.PeekLobbyByCodeAsync(code.Trim());
        }
        catch (LobbyServiceException e)
        {
            Log.Error(JoinFailedLogText + e.Message);
            Multiplayer_UI.Instance?.UpdateLobbyResponse(JoinFailedText);
            return null;
        }
        return new LobbyPeek(answer.Name, answer.Data.TryGetValue(STAKE_IN, out var stake) ? stake.Value ?? "" : "");
    }

    /// <summary>A listed lobby's stake as a whole number of UGX, or null when it has none that can be read.</summary>
    public static int? StakeOf(LobbyResponse lobby) =>
        lobby.Data != null && lobby.Data.TryGetValue(STAKE_IN, out var entry) ? StakeValue(entry.Value) : null;

    /// <summary>The text a stake is written as in "StakeAmount".</summary>
    public static string StakeText(int stake) => stake.ToString(CultureInfo.InvariantCulture);

    private static int? StakeValue(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : null;
}
