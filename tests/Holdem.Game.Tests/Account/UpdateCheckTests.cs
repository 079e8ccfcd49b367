/*
 * Tests the update check that runs when the game starts. Version comparison is checked alone as a
 * plain function; the rest load a small start-up scene in which NewUpdatesPopupUI fetches the
 * published version from the shared AccountServer and compares it with a fixed installed one. A
 * newer version opens the pop-up, while an equal one or a failed check leads on to the Lobby
 * scene. Being offline shows a notice and postpones the check until the connection is back.
 */
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Platform;
using UpgradeSystem;

namespace Holdem.Game.Tests.Account;

[Collection(AccountServerCollection.Name)]
public class UpdateCheckTests
{
    private readonly AccountServer server;

    public UpdateCheckTests(AccountServer server) => this.server = server;

    /// <summary>
    /// Components compare as numbers, so 1.10 beats 1.9 although it sorts lower as text. A missing
    /// component ranks below a 0, which makes 1.2.0 newer than 1.2 but 1.0 not newer than 1.0.0.
    /// Text without two to four numeric components, such as "2", "1.x" or five parts, never counts
    /// as newer.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.2.0", "1.2", true)]
    [InlineData("2.0", "1.99.99", true)]
    [InlineData("1.0.10", "1.0.9", true)]
    [InlineData("1.2.3.1", "1.2.3", true)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.0", "1.0.0", false)]
    [InlineData("1.9", "1.10", false)]
    [InlineData("2", "1.0", false)]
    [InlineData("1.2.3.4.5", "1.0", false)]
    [InlineData("1.x", "1.0", false)]
    [InlineData("", "1.0", false)]
    public void Versions_compare_component_by_component(string published, string installed, bool newer) =>
        Assert.Equal(newer, NewUpdatesPopupUI.IsNewerVersion(published, installed));

    private sealed class StartUp : IDisposable
    {
        public readonly Runtime Rt = new(new RuntimeOptions { RandomSeed = 1 });
        public readonly FixedReachability Network = new(true);
        public readonly RecordingUrlOpener Opener = new();

        /// <summary>
        /// The fakes are set after UseBackend so that they take the place of whatever it provides
        /// for the same services, and the scene is loaded last because its component depends on
        /// them.
        /// </summary>
        public StartUp(Uri origin, string installed, string? documentUrl = null)
        {
            DeviceServices.UseBackend(Rt, origin, probeReachability: false);
            Rt.Services.Set<IReachability>(Network);
            Rt.Services.Set<IUrlOpener>(Opener);
            Rt.Services.Set<IAppVersion>(new FixedAppVersion(installed));
            Rt.Scenes.Register("NetworkCheckScene", _ =>
            {
                var canvas = new SceneObject("Canvas");
                var popUp = new SceneObject("uiCanvas", canvas);
                var text = new SceneObject("uiDescriptionText", popUp).AddComponent<Text>();
                var button = new SceneObject("updateBtn", popUp);
                // Hidden from the start, so a visible pop-up can only be the component's doing.
                popUp.SetActive(false);
                canvas.AddComponent<NewUpdatesPopupUI>(u =>
                {
                    u.uiCanvas = popUp;
                    u.uiDescriptionText = text;
                    u.updateBtn = button;
                    u.jsonDataURL = documentUrl ?? "";
                });
            });
            Rt.Scenes.Register("Lobby", _ => { });
            Rt.Scenes.LoadNow("NetworkCheckScene");
        }

        public NewUpdatesPopupUI Check => Rt.Scenes.FindObjectOfType<NewUpdatesPopupUI>(true)!;
        public bool PopUpShown => Rt.Scenes.FindIncludingInactive("uiCanvas") is { ActiveSelf: true };
        public string Scene => Rt.Scenes.ActiveScene.Name;

        /// <summary>
        /// The result says whether the condition was met within 15 seconds, so callers must assert
        /// it or a timeout goes unnoticed.
        /// </summary>
        public Task<bool> Until(Func<bool> condition) => Rt.RunUntilAsync(condition, TimeSpan.FromSeconds(15));

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public async Task A_newer_published_version_shows_its_description_and_the_update_button_opens_its_address()
    {
        using var s = new StartUp(server.Origin, "1.0.9");
        Assert.True(await s.Until(() => s.PopUpShown));
        Assert.Equal(AccountServer.PublishedDescription, s.Rt.Scenes.FindIncludingInactive("uiDescriptionText")!.GetComponent<Text>()!.text);
        Assert.True(s.Rt.Scenes.FindIncludingInactive("updateBtn")!.ActiveSelf);
        Assert.Equal("NetworkCheckScene", s.Scene);

        using (s.Rt.Enter()) s.Check.OnUpdateButtonClicked();
        Assert.Equal(new[] { AccountServer.PublishedUrl }, s.Opener.Opened);
        // The pop-up closes during the call, but the move to the lobby needs the tick that
        // follows.
        Assert.False(s.PopUpShown);
        s.Rt.Tick();
        Assert.Equal("Lobby", s.Scene);
    }

    [Fact]
    public async Task An_up_to_date_game_moves_on_to_the_lobby()
    {
        using var s = new StartUp(server.Origin, AccountServer.PublishedVersion);
        Assert.True(await s.Until(() => s.Scene == "Lobby"));
        Assert.True(s.Rt.Log.Contains(LogLevel.Information, "Up to Date !"));
    }

    [Fact]
    public async Task A_failed_check_is_logged_and_the_game_moves_on_to_the_lobby()
    {
        // The server has no document at this path and answers 404. The failure must not hold the
        // player at start-up.
        using var s = new StartUp(server.Origin, "1.0.0", documentUrl: new Uri(server.Origin, "/no/such/document").ToString());
        Assert.True(await s.Until(() => s.Scene == "Lobby"));
        Assert.True(s.Rt.Log.Contains(LogLevel.Error, "Error checking for updates: HTTP/1.1 404"));
        Assert.False(s.PopUpShown);
    }

    [Fact]
    public async Task Without_a_connection_the_pop_up_says_so_and_the_check_runs_when_the_connection_returns()
    {
        // The installed version equals the published one, so once the connection returns the check
        // ends in the lobby and not in an update pop-up.
        using var s = new StartUp(server.Origin, AccountServer.PublishedVersion);
        s.Network.IsReachable = false;
        s.Rt.Advance(0.1);
        // The first frame already ran the check: load again so it starts offline.
        s.Rt.Scenes.LoadNow("NetworkCheckScene");
        s.Rt.Advance(1);
        Assert.True(s.PopUpShown);
        // There is no update to open while offline, so the pop-up appears without its button.
        Assert.False(s.Rt.Scenes.FindIncludingInactive("updateBtn")!.ActiveSelf);
        Assert.Equal(NewUpdatesPopupUI.NoInternetText, s.Rt.Scenes.FindIncludingInactive("uiDescriptionText")!.GetComponent<Text>()!.text);

        s.Network.IsReachable = true;
        Assert.True(await s.Until(() => s.Scene == "Lobby"));
    }
}
