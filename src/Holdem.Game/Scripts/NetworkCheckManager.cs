using System.Collections;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Platform;

namespace Holdem.Game;

/// <summary>
/// The connectivity watchdog: for the whole life of the application it covers the current screen
/// with a no-internet panel while the device has no connection and removes it when the connection
/// returns. The panel's retry button turns a spinner until the connection is back.
/// </summary>
public sealed class NetworkCheckManager : Behaviour
{
    public const string CanvasName = "Canvas";
    public const string NetworkUIName = "NetworkUI";
    public const string LoadingImageName = "LoadingImage";

    /// <summary>How fast the spinner turns, in degrees per second (clockwise).</summary>
    public const float SpinnerDegreesPerSecond = 200f;

    private static readonly SceneSingleton<NetworkCheckManager> instance = new(destroyingIsGone: true);

    public static NetworkCheckManager? Instance => instance.Current;

    /// <summary>The panel's template: a child "NetworkUI" holding the retry button and a child "LoadingImage" (the spinner).</summary>
    public Template? noInternetPanelTemplate;

    public SceneObject? noInternetPanelInstance;
    public SceneObject? networkUI;
    public Button? retryButton;
    public Image? loadingImage;

    private bool subscribed;

    protected override void Awake()
    {
        if (!instance.Claim(this))
        {
            SceneObject.Destroy();
            return;
        }
        if (SceneObject.Parent != null) SceneObject.SetParent(null);
        SceneObject.DontDestroyOnLoad(SceneObject);
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        instance.Release(this);
    }

    protected override void Start() => CheckInternetConnection();

    private void OnSceneLoaded(Scene scene) => CheckInternetConnection();

    /// <summary>Any kind of reachability counts as a connection.</summary>
    private bool IsInternetAvailable() => DeviceServices.IsInternetAvailable(Runtime);

    private bool PanelExists => noInternetPanelInstance is { IsAlive: true, IsDestroying: false };

    protected override void Update()
    {
        bool online = IsInternetAvailable();
        if (!online && (!PanelExists || !noInternetPanelInstance!.ActiveSelf)) ShowNoInternetUI();
        else if (online && PanelExists && noInternetPanelInstance!.ActiveSelf) noInternetPanelInstance.SetActive(false);
    }

    /// <summary>Creates the panel under the scene's canvas if it does not exist yet.</summary>
    public void SpawnNoInternetUI()
    {
        var canvas = Runtime.Scenes.Find(CanvasName);
        if (canvas == null)
        {
            Log.Error("Canvas not found in the scene!");
            return;
        }
        if (PanelExists || noInternetPanelTemplate == null) return;
        var panel = SceneObject.Instantiate(noInternetPanelTemplate, canvas);
        noInternetPanelInstance = panel;
        networkUI = panel.FindChild(NetworkUIName);
        retryButton = networkUI?.GetComponentInChildren<Button>(includeInactive: true);
        var spinner = panel.FindChild(LoadingImageName);
        loadingImage = spinner?.GetComponent<Image>();
        spinner?.SetActive(false);
        if (retryButton != null)
        {
            retryButton.onClick.RemoveAllListeners();
            retryButton.onClick.AddListener(OnRetryButtonClicked);
        }
    }

    /// <summary>Runs before the first frame and after every scene load.</summary>
    public void CheckInternetConnection()
    {
        SpawnNoInternetUI();
        if (IsInternetAvailable())
        {
            if (PanelExists) noInternetPanelInstance!.SetActive(false);
            StartCoroutine(RotateLoadingImageAndRedirect());
        }
        else
        {
            ShowNoInternetUI();
            StartCoroutine(WaitForConnectionWithRotatingImage());
        }
    }

    public void ShowNoInternetUI()
    {
        if (!PanelExists) SpawnNoInternetUI();
        if (PanelExists) noInternetPanelInstance!.SetActive(true);
    }

    public void OnRetryButtonClicked() => StartCoroutine(WaitForConnectionWithRotatingImage());

    private IEnumerator WaitForConnectionWithRotatingImage()
    {
        SetSpinnerShown(true);
        networkUI?.SetActive(false);
        while (true)
        {
            if (IsInternetAvailable())
            {
                StartCoroutine(RotateLoadingImageAndRedirect());
                yield break;
            }
            RotateLoadingImage();
            yield return null;
        }
    }

    private IEnumerator RotateLoadingImageAndRedirect()
    {
        float elapsed = 0f;
        while (elapsed < 2f)
        {
            RotateLoadingImage();
            yield return null;
            elapsed += Time.deltaTime;
        }
        SetSpinnerShown(false);
        // The message area comes back: for the next time the connection drops when it is back, and at once when
        // it was lost again meanwhile, so the panel never shows neither the message nor the spinner.
        networkUI?.SetActive(true);
    }

    private void RotateLoadingImage()
    {
        if (loadingImage is { IsAlive: true }) loadingImage.Transform.Rotation -= SpinnerDegreesPerSecond * Time.deltaTime;
    }

    private void SetSpinnerShown(bool shown)
    {
        if (loadingImage is { IsAlive: true }) loadingImage.SceneObject.SetActive(shown);
    }
}
