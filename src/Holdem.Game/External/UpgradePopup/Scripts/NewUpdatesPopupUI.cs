using System.Collections;
using Holdem.Engine.Logging;
using Holdem.Engine.Routines;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Platform;

namespace UpgradeSystem;

/// <summary>
/// Checks once, when its screen starts, whether a newer version of the game is published, and
/// offers it in a pop-up. An up-to-date game, a failed check and a dismissed pop-up all move on
/// from the start-up check to the lobby, so the player is never left on the start-up screen.
/// </summary>
public sealed class NewUpdatesPopupUI : Behaviour
{
    public const string StartUpSceneName = Holdem.Game.Scenes.GameScenes.NetworkCheck;
    public const string LobbySceneName = Holdem.Game.Scenes.GameScenes.Lobby;
    public const string NoInternetText = "Please Check your Internet Connection and Try Again";

    /// <summary>The pop-up, shown and hidden as a whole.</summary>
    public SceneObject? uiCanvas;
    public Text? uiDescriptionText;
    public SceneObject? updateBtn;

    /// <summary>The address of the version document; the configured one (or the backend's) when left empty.</summary>
    public string jsonDataURL = "";

    public bool isAlreadyCheckedForUpdates;
    public GameData latestGameData = new();

    protected override void Start()
    {
        if (isAlreadyCheckedForUpdates) return;
        if (string.IsNullOrEmpty(jsonDataURL)) jsonDataURL = DeviceServices.UpdateDocumentUrl(Runtime);
        StopAllCoroutines();
        StartCoroutine(CheckForUpdates());
    }

    /// <summary>True when <paramref name="serverVersion"/> is strictly greater than <paramref name="clientVersion"/>; false when either is not a version text.</summary>
    public static bool IsNewerVersion(string serverVersion, string clientVersion) =>
        VersionText.Compare(serverVersion, clientVersion) > 0;

    private IEnumerator CheckForUpdates()
    {
        if (!DeviceServices.IsInternetAvailable(Runtime))
        {
            uiCanvas?.SetActive(true);
            updateBtn?.SetActive(false);
            if (uiDescriptionText != null) uiDescriptionText.text = NoInternetText;
            // Checked again as soon as the connection returns, so the player can go on.
            yield return new WaitUntil(() => DeviceServices.IsInternetAvailable(Runtime));
            uiCanvas?.SetActive(false);
            updateBtn?.SetActive(true);
        }

        var request = DeviceServices.Backend(Runtime).GetAsync(jsonDataURL, anonymous: true, timeout: TimeSpan.FromSeconds(60));
        yield return request;
        var result = GameTasks.ResultOf(request);
        isAlreadyCheckedForUpdates = true;
        if (!result.IsSuccess)
        {
            Log.Error("Error checking for updates: " + result.Error);
            MoveOnFromStartUp();
            yield break;
        }
        if (!BackendJson.TryRead<GameData>(result.Text, BackendJson.ExactCase, out var data, out var error))
        {
            Log.Error("Error checking for updates: the update document could not be read. " + error);
            MoveOnFromStartUp();
            yield break;
        }
        data.Description ??= "";
        data.Version ??= "";
        data.Url ??= "";
        latestGameData = data;
        var installed = DeviceServices.AppVersion(Runtime).Version;
        if (data.Version.Length > 0 && VersionText.Compare(data.Version, installed) == null)
            Log.Warning($"Cannot compare the published version '{data.Version}' with the installed '{installed}'.");
        if (data.Version.Length == 0 || !IsNewerVersion(data.Version, installed))
        {
            Log.Info("Up to Date !");
            MoveOnFromStartUp();
            yield break;
        }
        if (uiDescriptionText != null) uiDescriptionText.text = data.Description;
        updateBtn?.SetActive(true);
        uiCanvas?.SetActive(true);
    }

    /// <summary>Bound to the update button: opens the published address (web addresses only) and closes the pop-up.</summary>
    public void OnUpdateButtonClicked()
    {
        if (!DeviceServices.UrlOpener(Runtime).Open(latestGameData.Url))
            Log.Warning("The update address is not a web address and was not opened.");
        uiCanvas?.SetActive(false);
        MoveOnFromStartUp();
    }

    /// <summary>Bound to the dismiss button: closes the pop-up.</summary>
    public void OnNotNowButtonClicked()
    {
        uiCanvas?.SetActive(false);
        MoveOnFromStartUp();
    }

    private void MoveOnFromStartUp()
    {
        if (Runtime.Scenes.ActiveScene.Name == StartUpSceneName) SceneManager.LoadScene(LobbySceneName);
    }
}
