using Holdem.Contracts;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// The lobby's "Return to your table": while the signed-in player has a table the server is still
/// dealing, the Play with Friends card offers the way back to it (in place of creating or joining a
/// lobby), and the lobby opens on that tab. The server is asked when the lobby opens, after each
/// sign-in, and every little while after.
/// </summary>
public sealed class ReturnToTableView : Behaviour
{
    public const string AwayText = "Your table is still being played. Your seat keeps its chips while you are away: it posts the forced bet and checks or folds.";

    /// <summary>How often the lobby asks the server again.</summary>
    public const float RecheckSeconds = 15f;

    /// <summary>The button named after its operation ("ReturnToTable"), shown while the player has a running table.</summary>
    public Button? ReturnButton { get; set; }

    /// <summary>The card's words, which say the table is still being played while it is.</summary>
    public Text? Body { get; set; }

    /// <summary>Shown while the player has no running table; hidden while it has.</summary>
    public List<SceneObject> Otherwise { get; set; } = new();

    private string? bodyText;
    private float recheckIn;
    private bool tabOpened;
    private MultiplayerManager? watched;

    protected override void Start()
    {
        bodyText = Body?.text;
        ReturnButton?.onClick.AddListener(() => MultiplayerManager.Instance?.ReturnToTableAsync().Forget("Returning to the table"));
        Show(MultiplayerManager.Instance?.RunningTable);
        recheckIn = 0f;
        TellNewsAsync().Forget("Reading what became of the player's table");
    }

    /// <summary>Back from a table: why it ended, or that it is still being played without the player.</summary>
    private async Task TellNewsAsync()
    {
        if (MultiplayerManager.Instance is not { LeftATable: true } manager) return;
        if (await manager.NewsOfLatestTableAsync() is { } news && IsAlive) Multiplayer_UI.Instance?.UpdateLobbyResponse(news);
    }

    protected override void Update()
    {
        var manager = MultiplayerManager.Instance;
        if (manager != watched)
        {
            if (watched != null) watched.RunningTableChanged -= Show;
            watched = manager;
            if (manager != null) manager.RunningTableChanged += Show;
        }
        recheckIn -= Time.deltaTime;
        if (recheckIn > 0f || manager == null) return;
        recheckIn = RecheckSeconds;
        manager.FindRunningTableAsync().Forget("Looking for the player's running table");
    }

    protected override void OnDestroy()
    {
        if (watched != null) watched.RunningTableChanged -= Show;
    }

    private void Show(RunningTableResponse? table)
    {
        bool away = table != null;
        ReturnButton?.SceneObject.SetActive(away);
        foreach (var o in Otherwise) o.SetActive(!away);
        if (Body != null) Body.text = away ? AwayText : bodyText ?? Body.text;
        // Once per lobby: the player lands where the way back is.
        if (away && !tabOpened && Runtime.Scenes.FindObjectOfType<ModeManager>() is { } tabs && tabs.activeIndex != ModeManager.FriendsTab)
        {
            tabOpened = true;
            tabs.OnButtonClicked(ModeManager.FriendsTab);
        }
    }
}
