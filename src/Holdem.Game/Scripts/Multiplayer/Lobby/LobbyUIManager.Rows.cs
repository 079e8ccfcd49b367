/*
 * Rebuilds the lobby screen's two row lists, the joined lobby's players and the open lobbies, from
 * the service's records. Each rebuild clears the previous rows, then instantiates a template per
 * entry, places it by index, fills its named children and wires its button to the manager.
 * ShowLobby calls ShowPlayers on a join and on later updates, while OnLobbyListChanged answers the
 * manager's event. The playerRows and lobbyRows lists hold the rows that the next clear has to
 * destroy.
 */
using Holdem.Contracts;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Multiplayer.Lobby;

public sealed partial class LobbyUIManager
{
    /// <summary>Height of one row in the player and lobby lists, in canvas units.</summary>
    public float rowHeight = 96;

    /// <summary>The most open lobbies the list holds (it scrolls); the service lists at most 25.</summary>
    public int lobbyRowsShown = 25;

    private void ShowPlayers(LobbyResponse lobby, bool host)
    {
        ClearRows(playerRows);
        if (container == null || playerRowTemplate == null) return;
        var me = Manager?.PlayerId ?? "";
        for (int i = 0; i < lobby.Players.Count; i++)
        {
            var player = lobby.Players[i];
            var row = playerRowTemplate.Instantiate(container);
            row.Name = $"lobbyPlayer_{i}";
            // Rows stack downwards from zero: at a rowHeight of 96, the third row (i = 2) sits at
            // y = -192.
            row.Transform.AnchoredPosition = new(0, -i * rowHeight);
            // A missing or empty name falls back to the position counted from one, so index 0
            // reads "Player 1".
            SetText(row, "PlayerName", Entry(player, LobbyManager.KEY_PLAYER_NAME) is { Length: > 0 } name ? name : "Player " + (i + 1));
            SetText(row, "Character", Entry(player, LobbyManager.KEY_PLAYER_CHARACTER) ?? "");
            var tag = player.Id == lobby.HostId ? "Host" : player.Id == me ? "You" : "";
            if (player.Id == lobby.HostId && player.Id == me) tag = "Host · You";
            SetText(row, "Tag", tag);
            if (row.FindChild("KickPlayer") is { } kick)
            {
                kick.Name = $"KickPlayer_{i}";
                // Only the host sees the button, and not on their own row.
                kick.SetActive(host && player.Id != me);
                var id = player.Id;
                kick.GetComponent<Button>()?.onClick.AddListener(() => Manager?.KickPlayer(id).Forget("Kicking a player"));
            }
            playerRows.Add(row);
        }
    }

    private void OnLobbyListChanged(object? sender, LobbyManager.OnLobbyListChangedEventArgs e)
    {
        ClearRows(lobbyRows);
        // Set before the template check, so the empty notice is right even when no rows can be
        // built.
        lobbyListEmptyText?.SceneObject.SetActive(e.lobbyList.Count == 0);
        if (lobbyListContainer == null || lobbyRowTemplate == null) return;
        for (int i = 0; i < e.lobbyList.Count && i < lobbyRowsShown; i++)
        {
            var lobby = e.lobbyList[i];
            var row = lobbyRowTemplate.Instantiate(lobbyListContainer);
            row.Name = $"lobbyListRow_{i}";
            row.Transform.AnchoredPosition = new(0, -i * rowHeight);
            SetText(row, "LobbyName", lobby.Name);
            // A missing mode gives an empty caption, and Details then drops the separator: "3/8
            // players" instead of "3/8 players · Conquest".
            var mode = lobby.Data.TryGetValue(LobbyManager.KEY_GAME_MODE, out var entry) ? ModeCaption(entry.Value ?? "") : "";
            SetText(row, "Details", $"{lobby.Players.Count}/{lobby.MaxPlayers} players" + (mode.Length > 0 ? " · " + mode : ""));
            if (row.FindChild("JoinLobby") is { } join)
            {
                join.Name = $"JoinLobby_{i}";
                join.GetComponent<Button>()?.onClick.AddListener(() => Joining(Manager?.JoinLobby(lobby) ?? Task.CompletedTask, "That lobby is full or gone."));
            }
            lobbyRows.Add(row);
        }
    }

    /// <summary>
    /// Null means the key is absent or its value is null; callers choose the fallback.
    /// </summary>
    private static string? Entry(LobbyPlayerResponse player, string key) =>
        player.Data.TryGetValue(key, out var entry) ? entry.Value : null;

    private static void SetText(SceneObject row, string child, string text)
    {
        if (row.FindChild(child)?.GetComponent<Text>() is { } label) label.text = text;
    }

    private static void ClearRows(List<SceneObject> rows)
    {
        foreach (var row in rows)
        {
            // A row already destroyed is skipped here, and the final Clear still drops it.
            if (!row.IsAlive) continue;
            // Hidden at once: the object itself goes at the end of the frame, and its name may be reused before then.
            row.SetActive(false);
            row.Destroy();
        }
        rows.Clear();
    }
}
