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

    public Button? returnButton;
    public Text? body;

    /// <summary>Shown while the player has no running table; hidden while it has.</summary>
    public List<SceneObject> otherwise = new();

    private string? bodyText;
    private float recheckIn;
    private bool tabOpened;
    private MultiplayerManager? watched;

    protected override void Start()
    {
        bodyText = body?.text;
        returnButton?.onClick.AddListener(() => MultiplayerManager.Instance?.ReturnToTableAsync().Forget("Returning to the table"));
        Show(MultiplayerManager.Instance?.RunningTable);
        recheckIn = 0f;
        TellNewsAsync().Forget("Reading what became of the player's table");
    }

    /// <summary>Back from a table: why it ended, or that it is still being played without the player.</summary>
    private async Task TellNewsAsync()
    {
        if (MultiplayerManager.Instance is not { } manager) return;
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
        returnButton?.SceneObject.SetActive(away);
        foreach (var o in otherwise) o.SetActive(!away);
        if (body != null) body.text = away ? AwayText : bodyText ?? body.text;
        // Once per lobby: the player lands where the way back is.
        if (away && !tabOpened && Runtime.Scenes.FindObjectOfType<ModeManager>() is { } tabs && tabs.activeIndex != ModeManager.FriendsTab)
        {
            tabOpened = true;
            tabs.OnButtonClicked(ModeManager.FriendsTab);
        }
    }
}
