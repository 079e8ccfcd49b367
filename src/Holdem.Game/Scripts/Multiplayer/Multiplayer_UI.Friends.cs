using System.Collections;
using System.Globalization;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Routines;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Game.Multiplayer.Lobby;
using Holdem.Platform;

namespace Holdem.Game.Multiplayer;

public sealed partial class Multiplayer_UI
{
    public const string EmptyCodeText = "Lobby code cannot be empty.";
    public const string UnknownPlayerName = "Unknown Player";

    /// <summary>The stake a listed lobby is taken to have when it carries none.</summary>
    public const string DefaultStake = "1000";

    public const string CopiedText = "Copied!";

    /// <summary>How long "Copied!" stays after the code went to the clipboard.</summary>
    public const float CopiedSeconds = 2f;

    public const string LookingUpLobbyText = "Looking up the lobby...";
    public const string NameTheLobbyText = "Give your lobby a name.";
    public const string UnreadableStakeText = "This lobby's stake cannot be read, so no seat can be paid for.";
    public const string CreatingLobbyText = "Creating your lobby...";

    private const string PlayerRowPrefix = "friendRow_";
    private const string LobbyRowPrefix = "lobbyRow_";

    /// <summary>True while a join code is being looked up, so a second press looks it up once.</summary>
    private bool isPeekingCode;

    private Coroutine? statusReset;

    private static bool SignedIn => AuthManager.Instance?.PlayerAuthenticated() == true;

    private static bool RequireSignIn()
    {
        if (SignedIn) return true;
        UIHandler.Instance?.EnableLoginTab();
        return false;
    }

    /// <summary>Opens (or closes) the join-by-code panel in place of the list or the create panel.</summary>
    public void ToggleJoinCodeUI()
    {
        if (!RequireSignIn()) return;
        bool wasShown = joinWithCode_Panel?.ActiveSelf ?? false;
        joinWithCode_Panel?.SetActive(!wasShown);
        createLobby_Panel?.SetActive(wasShown);
        LobbyListUI?.SetActive(false);
    }

    /// <summary>Opens the create panel in place of the public list, or closes it and brings the list back.</summary>
    public void ToggleCreateLobbyUI()
    {
        if (!RequireSignIn()) return;
        bool wasShown = createLobby_Panel?.ActiveSelf ?? false;
        createLobby_Panel?.SetActive(!wasShown);
        LobbyListUI?.SetActive(wasShown);
        joinWithCode_Panel?.SetActive(false);
    }

    /// <summary>The panels' back buttons: the create and join panels give way to the public list.</summary>
    public void ShowLobbyList()
    {
        createLobby_Panel?.SetActive(false);
        joinWithCode_Panel?.SetActive(false);
        LobbyListUI?.SetActive(true);
    }

    /// <summary>Rebuilds the joined lobby's player list in lobby order, marking the host.</summary>
    public void RefreshFriendsList()
    {
        ClearRows(scrollViewContent);
        if (MultiplayerManager.Instance?.joinedLobby is not { } lobby) return;
        foreach (var player in lobby.Players)
        {
            var name = MultiplayerManager.SafeGetPlayerData(player, MultiplayerManager.PLAYER_NAME, UnknownPlayerName);
            var avatar = int.TryParse(MultiplayerManager.SafeGetPlayerData(player, MultiplayerManager.AVATAR_ID, "-1"),
                NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) ? index : -1;
            AddPlayerToLobby(name, player.Id == lobby.HostId, avatar);
        }
    }

    /// <summary>Adds one row to the player list: the name and, for the host, the host mark.</summary>
    public void AddPlayerToLobby(string playerName, bool isHost, int avatar = -1)
    {
        if (scrollViewContent == null || friendTemplate == null) return;
        int position = LiveRows(scrollViewContent);
        var row = friendTemplate.Instantiate(scrollViewContent);
        row.Name = PlayerRowPrefix + position.ToString(CultureInfo.InvariantCulture);
        if (row.FindChild("PlayerName")?.GetComponent<Text>() is { } label) label.text = playerName;
        row.FindChild("Host_Identifier")?.SetActive(isHost);
        // A player who joined from another device drew its picture there; one outside the pictures shows the first.
        if (row.FindChild("Avatar")?.GetComponent<Image>() is { } picture) picture.Sprite = Sprite.Avatar(Math.Max(0, avatar));
        row.SetAsLastSibling();
    }

    /// <summary>Rebuilds the public list from the last list announced, or shows its placeholder when it is empty.</summary>
    public void RefreshLobbyList()
    {
        ClearRows(lobbyListScrollViewContent);
        var lobbies = MultiplayerManager.CurrentLobbyList?.lobbyList;
        if (lobbies == null || lobbies.Count == 0)
        {
            ShowEmptyLobbyList();
            return;
        }
        if (lobbyListScrollViewContent == null || LobbyTemplate == null) return;
        for (int i = 0; i < lobbies.Count; i++)
        {
            var lobby = lobbies[i];
            var row = LobbyTemplate.Instantiate(lobbyListScrollViewContent);
            row.Name = LobbyRowPrefix + i.ToString(CultureInfo.InvariantCulture);
            if (row.FindChild("EnableBuyInLobby") is { } join) join.Name = "EnableBuyInLobby_" + i.ToString(CultureInfo.InvariantCulture);
            var stake = lobby.Data != null && lobby.Data.TryGetValue(MultiplayerManager.STAKE_IN, out var entry) && entry.Value != null
                ? entry.Value
                : DefaultStake;
            row.GetComponent<PublicLobby>()?.UpdatePublicLobbyUI(lobby.Name, lobby.Players.Count, lobby.MaxPlayers, stake, lobby.Id);
        }
    }

    /// <summary>The public list with no lobby: one placeholder row.</summary>
    public void ShowEmptyLobbyList()
    {
        ClearRows(lobbyListScrollViewContent);
        if (lobbyListScrollViewContent == null || NoLobbyFoundTemplate == null) return;
        NoLobbyFoundTemplate.Instantiate(lobbyListScrollViewContent).Name = "NoLobbyFound";
    }

    /// <summary>The visibility dropdown: "Private" makes the next lobby private, "Public" public.</summary>
    public void OnDropdownValueChanged()
    {
        switch (lobbyVisibilityDropdown?.CaptionText)
        {
            case "Private":
                isLobbyPrivate = true;
                break;
            case "Public":
                isLobbyPrivate = false;
                break;
        }
    }

    /// <summary>
    /// The create panel's button: records the new lobby as the selected game (its name, its stake,
    /// no lobby yet) and opens the stake's buy-in; the lobby is created once the stake is paid.
    /// </summary>
    public void OnCreateLobbyButtonClick()
    {
        if (!RequireSignIn()) return;
        if (IsMultiplayerBuyInUnderway) return;
        var name = (lobbyNameInput?.text ?? "").Trim();
        if (!PublicLobby.TryReadStake((stakeAmountInput?.text ?? "").Trim(), out int stake)) return;
        // Checked before any money moves: the lobby service refuses a lobby without a name.
        if (name.Length == 0)
        {
            UpdateLobbyResponse(NameTheLobbyText);
            return;
        }
        UpdateLobbyResponse("");
        OpenSeatBuyIn(name, stake, "", null);
    }

    /// <summary>
    /// The join panel's button: looks the lobby up by its code, and with its stake read opens the
    /// buy-in for a seat in it; the lobby is joined once the stake is paid.
    /// </summary>
    public async Task OnJoinButtonClicked()
    {
        var code = (lobbyCodeInput?.text ?? "").Trim();
        if (code.Length == 0)
        {
            Log.Error(EmptyCodeText);
            return;
        }
        if (!RequireSignIn() || isPeekingCode || IsMultiplayerBuyInUnderway || MultiplayerManager.Instance is not { } manager) return;
        isPeekingCode = true;
        UpdateLobbyResponse(LookingUpLobbyText);
        MultiplayerManager.LobbyPeek? lobby;
        try
        {
            // A code that fits no lobby is reported on the lobby screen by the look-up itself.
            lobby = await manager.PeekLobbyByCode(code);
        }
        finally
        {
            isPeekingCode = false;
        }
        if (lobby == null || !IsAlive) return;
        var stakeText = lobby.StakeAmount.Length > 0 ? lobby.StakeAmount : DefaultStake;
        if (!PublicLobby.TryReadStake(stakeText, out int stake))
        {
            UpdateLobbyResponse(UnreadableStakeText);
            return;
        }
        UpdateLobbyResponse("");
        OpenSeatBuyIn(lobby.Name, stake, "", code);
    }

    /// <summary>Joins a listed lobby straight away.</summary>
    public void JoinPublicLobby(string lobbyID) => JoinLobby(lobbyID).Forget("Joining a lobby");

    private static Task JoinLobby(string lobbyID) => MultiplayerManager.Instance?.JoinLobbyById(lobbyID) ?? Task.CompletedTask;

    /// <summary>Keeps the code to pass on, shows it, and makes the copy button usable again.</summary>
    public void InitiateCopy(string code)
    {
        joinCode = code;
        if (joinCodeText != null) joinCodeText.text = code;
        if (statusText != null) statusText.text = "";
        if (statusReset != null)
        {
            StopCoroutine(statusReset);
            statusReset = null;
        }
        if (copyButton != null)
        {
            copyButton.Interactable = code.Length > 0;
            copyButton.onClick.RemoveAllListeners();
            copyButton.onClick.AddListener(CopyJoinCodeToClipboard);
        }
    }

    /// <summary>Puts the code on the clipboard and says so for two seconds; the button stays off until the next code.</summary>
    public void CopyJoinCodeToClipboard()
    {
        if (joinCode.Length == 0) return;
        DeviceServices.Clipboard(Runtime).SetText(joinCode);
        if (statusText != null) statusText.text = CopiedText;
        if (copyButton != null) copyButton.Interactable = false;
        if (statusReset != null) StopCoroutine(statusReset);
        statusReset = StartCoroutine(ResetStatusText());
    }

    private IEnumerator ResetStatusText()
    {
        yield return new WaitForSeconds(CopiedSeconds);
        if (statusText != null) statusText.text = "";
        statusReset = null;
    }

    /// <summary>Shows the join code pop-up over the lobby.</summary>
    public void ShowCopyLobbyCode()
    {
        popUpUI?.SetActive(true);
        copyLobbyCodeUI?.SetActive(true);
    }

    public void HideCopyLobbyCode()
    {
        copyLobbyCodeUI?.SetActive(false);
        popUpUI?.SetActive(false);
    }

    public void CloseLobbyButton() => MultiplayerManager.Instance?.CloseLobbyAsync().Forget("Closing the lobby");

    public void LeaveLobbyButton() => MultiplayerManager.Instance?.LeaveLobbyAsync().Forget("Leaving the lobby");

    public void StartGameWrapper() => MultiplayerManager.Instance?.StartGameRoutine();

    private static int LiveRows(SceneObject parent) => parent.Children.Count(c => c.ActiveSelf && !c.IsDestroyed && !c.IsDestroying);

    /// <summary>Removes every row under a list; each is hidden at once, since its object goes only at the end of the frame.</summary>
    private static void ClearRows(SceneObject? parent)
    {
        if (parent == null) return;
        foreach (var row in parent.Children.ToArray())
        {
            if (row.IsDestroyed) continue;
            row.SetActive(false);
            row.Destroy();
        }
    }
}
