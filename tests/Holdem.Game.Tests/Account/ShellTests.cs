/*
 * Checks the shell around the game without an account server: the no-internet panel, the lobby
 * tabs, the sign-in gate in front of a scene change and the frame rate setting. A test creates a
 * Runtime with a fixed seed, registers its scenes as builder functions, loads one with LoadNow and
 * moves the game on with Tick or Advance. Component fields are filled in the AddComponent
 * callback. Button presses, and access to the static Instance properties, happen inside Enter on
 * the runtime under test.
 */
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Platform;

namespace Holdem.Game.Tests.Account;

public class ShellTests
{
    /// <summary>
    /// Retry sits under NetworkUI while LoadingImage hangs from the root, so hiding the message
    /// takes the button with it and can leave the spinner visible. The tests find these objects by
    /// name, so a renamed one breaks them.
    /// </summary>
    private static readonly Template Panel = new("NoInternetPanel", root =>
    {
        var message = new SceneObject("NetworkUI", root);
        new SceneObject("Retry", message).AddComponent<Button>();
        new SceneObject("LoadingImage", root).AddComponent<Image>();
    });

    /// <summary>
    /// A runtime whose connection the test switches by hand. First and Second both bring a canvas
    /// and a watchdog of their own; Bare brings neither, which allows the case of a panel with
    /// nowhere to go. Disposing it disposes the runtime.
    /// </summary>
    private sealed class Device : IDisposable
    {
        public readonly Runtime Rt = new(new RuntimeOptions { RandomSeed = 1 });
        public readonly FixedReachability Network = new(true);

        public Device()
        {
            // Set before any scene loads, so that the watchdog reads this switch from its first
            // frame.
            Rt.Services.Set<IReachability>(Network);
            Rt.Scenes.Register("First", _ => Scene(watchdog: true));
            Rt.Scenes.Register("Second", _ => Scene(watchdog: true));
            Rt.Scenes.Register("Bare", _ => new SceneObject("NoCanvasHere"));
        }

        private static void Scene(bool watchdog)
        {
            new SceneObject("Canvas").AddComponent<Canvas>();
            if (watchdog) new SceneObject("Watchdog").AddComponent<NetworkCheckManager>(m => m.noInternetPanelTemplate = Panel);
        }

        /// <summary>
        /// The panel is hidden by making it inactive, so the search has to include inactive
        /// objects; null then means that no panel exists.
        /// </summary>
        public SceneObject? PanelObject => Rt.Scenes.FindIncludingInactive("NoInternetPanel");

        /// <summary>
        /// False both for a missing panel and for a hidden one. Tests that care about the
        /// difference look at PanelObject as well.
        /// </summary>
        public bool PanelShown => PanelObject is { ActiveInHierarchy: true };

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void The_no_internet_panel_follows_the_connection_within_one_frame_in_every_scene()
    {
        using var d = new Device();
        d.Rt.Scenes.LoadNow("First");
        d.Rt.Tick();
        // The panel exists while the connection is up and is merely hidden, which is why the two
        // checks are separate.
        Assert.NotNull(d.PanelObject);
        Assert.False(d.PanelShown);

        d.Network.IsReachable = false;
        // Exactly one Tick follows each switch; more would hide a reaction that comes a frame
        // late.
        d.Rt.Tick();
        Assert.True(d.PanelShown);
        d.Network.IsReachable = true;
        d.Rt.Tick();
        Assert.False(d.PanelShown);

        // A new scene while offline gets a fresh panel under its own canvas; its own watchdog goes.
        d.Network.IsReachable = false;
        d.Rt.Tick();
        var old = d.PanelObject;
        d.Rt.Scenes.LoadNow("Second");
        d.Rt.Tick();
        // Second builds a watchdog too, so two would be found if the spare were kept. Passing true
        // counts inactive ones, so a copy that is only switched off fails as well.
        Assert.Single(d.Rt.Scenes.FindObjectsOfType<NetworkCheckManager>(true));
        Assert.NotSame(old, d.PanelObject);
        Assert.True(d.PanelShown);
        Assert.Equal("Canvas", d.PanelObject!.Parent!.Name);
    }

    [Fact]
    public void Retry_while_offline_hides_the_message_and_turns_the_spinner_until_the_connection_returns_and_2_seconds_more()
    {
        using var d = new Device();
        d.Network.IsReachable = false;
        d.Rt.Scenes.LoadNow("First");
        d.Rt.Advance(0.5);
        var message = d.PanelObject!.FindChild("NetworkUI")!;
        var spinner = d.PanelObject.FindChild("LoadingImage")!;

        using (d.Rt.Enter()) message.FindChild("Retry")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(message.ActiveSelf);
        Assert.True(spinner.ActiveSelf);
        // Taken after the press, so the comparison covers only the second that follows.
        float angle = spinner.Transform.Rotation;
        d.Rt.Advance(1);
        // Two routines at 200 degrees a second turn 400 degrees in the second advanced. The factor
        // 0.9 lowers the demand to 360 to leave room for frame steps. Clockwise makes the angle
        // fall, and it must add up without wrapping at 360 for this to hold.
        Assert.True(spinner.Transform.Rotation < angle - 2 * 200 * 0.9f, "two routines turn the spinner, clockwise");

        d.Network.IsReachable = true;
        // 1.9 seconds and then 0.2 more bracket the 2-second mark: the spinner is still on at 1.9
        // and off by 2.1.
        d.Rt.Advance(1.9);
        Assert.True(spinner.ActiveSelf);
        d.Rt.Advance(0.2);
        Assert.False(spinner.ActiveSelf);
        Assert.False(d.PanelShown);
    }

    [Fact]
    public void A_scene_without_a_canvas_is_reported_and_shows_no_panel()
    {
        using var d = new Device();
        // First is loaded beforehand because Bare has no watchdog; the one that reports the
        // missing canvas has to be carried over from here.
        d.Rt.Scenes.LoadNow("First");
        d.Rt.Tick();
        d.Rt.Scenes.LoadNow("Bare");
        d.Network.IsReachable = false;
        d.Rt.Tick();
        Assert.True(d.Rt.Log.Contains(LogLevel.Error, "Canvas not found in the scene!"));
        Assert.False(d.PanelShown);
    }

    /// <summary>
    /// The fourth tab sets the same mode as the first, so the mode alone does not tell which tab is
    /// open; activeIndex and the sections do.
    /// </summary>
    [Theory]
    [InlineData(0, MultiplayerManager.GameMode.SpinAndGo)]
    [InlineData(1, MultiplayerManager.GameMode.PlayWithFriends)]
    [InlineData(2, MultiplayerManager.GameMode.Tournament)]
    [InlineData(3, MultiplayerManager.GameMode.SpinAndGo)]
    public void A_tab_shows_its_section_colours_itself_and_sets_the_mode(int tab, MultiplayerManager.GameMode mode)
    {
        using var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        // Filled in by the scene builder, so it can be used only after LoadNow.
        ModeManager tabs = null!;
        rt.Scenes.Register("Lobby", _ =>
        {
            var canvas = new SceneObject("Canvas");
            new SceneObject("MultiplayerManager").AddComponent<MultiplayerManager>();
            var buttons = Enumerable.Range(0, 4).Select(i => { var o = new SceneObject($"buttons_{i}", canvas); o.AddComponent<Image>(); return o.AddComponent<Button>(); }).ToList();
            var texts = buttons.Select((b, i) => new SceneObject($"buttonTexts_{i}", b.SceneObject).AddComponent<Text>()).ToList();
            var sections = Enumerable.Range(0, 4).Select(i => new SceneObject($"sections_{i}", canvas)).ToList();
            tabs = canvas.AddComponent<ModeManager>(m => { m.buttons = buttons; m.buttonTexts = texts; m.sections = sections; });
        });
        rt.Scenes.LoadNow("Lobby");
        rt.Tick();
        Assert.Equal(0, tabs.activeIndex);

        using (rt.Enter()) tabs.buttons[tab].onClick.Invoke();
        using (rt.Enter()) Assert.Equal(mode, MultiplayerManager.Instance!.activeGameMode);
        Assert.Equal(tab, tabs.activeIndex);
        // Looking at all four tabs also catches a tab that opens without the previous one being
        // closed and given back its default colours.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == tab, tabs.sections[i].ActiveSelf);
            Assert.Equal(i == tab ? tabs.activeButtonColor : tabs.defaultButtonColor, tabs.buttons[i].GetComponent<Image>()!.Color);
            Assert.Equal(i == tab ? tabs.activeTextColor : tabs.defaultTextColor, tabs.buttonTexts[i].Color);
        }
    }

    [Fact]
    public void After_a_friends_table_the_lobby_opens_once_on_the_Play_with_Friends_tab()
    {
        using var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        ModeManager tabs = null!;
        rt.Scenes.Register("Lobby", _ =>
        {
            var canvas = new SceneObject("Canvas");
            new SceneObject("MultiplayerManager").AddComponent<MultiplayerManager>();
            var buttons = Enumerable.Range(0, 3).Select(i => { var o = new SceneObject($"buttons_{i}", canvas); o.AddComponent<Image>(); return o.AddComponent<Button>(); }).ToList();
            var texts = buttons.Select((b, i) => new SceneObject($"buttonTexts_{i}", b.SceneObject).AddComponent<Text>()).ToList();
            var sections = Enumerable.Range(0, 3).Select(i => new SceneObject($"sections_{i}", canvas)).ToList();
            tabs = canvas.AddComponent<ModeManager>(m => { m.buttons = buttons; m.buttonTexts = texts; m.sections = sections; });
        });
        // The request is made before the lobby exists and is used up by the first one that opens,
        // as the second load below shows. It is handed the runtime, since there is no ModeManager
        // yet to ask.
        ModeManager.OpenNextOn(rt, ModeManager.FriendsTab);
        rt.Scenes.LoadNow("Lobby");
        rt.Tick();
        Assert.Equal(ModeManager.FriendsTab, tabs.activeIndex);
        Assert.True(tabs.sections[ModeManager.FriendsTab].ActiveSelf);
        using (rt.Enter()) Assert.Equal(MultiplayerManager.GameMode.PlayWithFriends, MultiplayerManager.Instance!.activeGameMode);

        // Only the next lobby: the one after opens on the first tab again.
        rt.Scenes.LoadNow("Lobby");
        rt.Tick();
        Assert.Equal(0, tabs.activeIndex);
    }

    [Fact]
    public void GoTo_opens_the_sign_in_panel_for_a_signed_out_player_and_the_scene_for_a_signed_in_one()
    {
        using var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        rt.Scenes.Register("Lobby", _ =>
        {
            var panels = new SceneObject("AuthPanel");
            // The parent starts switched off, so the login panel can be active in the hierarchy
            // only if GoTo leads to the parent being opened too.
            panels.SetActive(false);
            var login = new SceneObject("logIn_Panel", panels);
            new SceneObject("UIHandler").AddComponent<Multiplayer.Auth.UIHandler>(u => u.logIn_Panel = login);
            new SceneObject("AuthManager").AddComponent<Multiplayer.Auth.AuthManager>();
            new SceneObject("Go").AddComponent<GoToScene>(g => g.sceneName = "Elsewhere");
        });
        rt.Scenes.Register("Elsewhere", _ => { });
        rt.Scenes.LoadNow("Lobby");
        rt.Tick();
        var go = rt.Scenes.FindObjectOfType<GoToScene>()!;

        using (rt.Enter()) go.GoTo();
        // The tick gives a wrongly requested scene change the chance to happen before the active
        // scene is checked.
        rt.Tick();
        Assert.Equal("Lobby", rt.Scenes.ActiveScene.Name);
        Assert.True(rt.Scenes.FindIncludingInactive("logIn_Panel")!.ActiveInHierarchy);

        // Setting userID by hand stands in for a sign-in: a non-empty value is enough for GoTo to
        // let the player through, with no backend id needed.
        using (rt.Enter()) Multiplayer.Auth.AuthManager.Instance!.userID = "player-1";
        using (rt.Enter()) go.GoTo();
        rt.Tick();
        Assert.Equal("Elsewhere", rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_frame_rate_target_turns_vertical_sync_off_and_asks_for_its_target()
    {
        using var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        var frameRate = new RecordingFrameRateControl();
        rt.Services.Set<IFrameRateControl>(frameRate);
        rt.Scenes.Register("S", _ => new SceneObject("Fps").AddComponent<TargetFPS>(t => t.target = 90));
        rt.Scenes.LoadNow("S");
        // There is no tick between loading and checking, so both settings have to be applied while
        // the scene loads.
        Assert.False(frameRate.VSync);
        Assert.Equal(90, frameRate.TargetFrameRate);
    }
}
