using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Game.Scenes;
using Holdem.Platform;

namespace Holdem.Game.Tests.Scenes;

/// <summary>The no-internet panel of the authored scenes, driven by the watchdog as the connection comes and goes.</summary>
public class NoInternetPanelTests
{
    private static (Runtime, FixedReachability) Start(string scene, bool onlineAtFirstFrame = true)
    {
        var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 }) { RethrowExceptions = true };
        var reach = new FixedReachability(true);
        rt.Services.Set<IReachability>(reach);
        GameScenes.RegisterAll(rt);
        rt.Scenes.LoadNow(scene);
        reach.IsReachable = onlineAtFirstFrame;
        rt.Tick();
        return (rt, reach);
    }

    private static SceneObject? Panel(Runtime rt)
    {
        using (rt.Enter()) return rt.Scenes.FindIncludingInactive("NoInternetPanel");
    }

    [Theory]
    [InlineData(NetworkCheckScene.Name)]
    [InlineData(LobbyScene.Name)]
    public void Panel_covers_the_screen_within_a_frame_of_losing_the_connection_and_leaves_within_a_frame_of_regaining_it(string scene)
    {
        var (rt, reach) = Start(scene);
        Assert.False(Panel(rt)?.ActiveSelf ?? false);

        reach.IsReachable = false;
        rt.Tick();
        var panel = Panel(rt)!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("Canvas", panel.Parent!.Name);
        // Drawn last under the canvas, so it is in front of every pop-up of the scene.
        Assert.Equal(panel.Parent.ChildCount - 1, panel.SiblingIndex);

        reach.IsReachable = true;
        rt.Tick();
        Assert.False(Panel(rt)!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, NoInternetPanel.OfflineTitle)]
    [InlineData(true, NoInternetPanel.ServerTitle)]
    public void The_panel_says_whether_the_internet_or_the_games_server_is_out_of_reach(bool serverDown, string title)
    {
        var (rt, reach) = Start(LobbyScene.Name);
        reach.ServerDown = serverDown;
        reach.IsReachable = false;
        rt.Tick();
        rt.Tick();
        var panel = Panel(rt)!;
        Assert.Equal(title, panel.FindChild("Title")!.GetComponent<Holdem.Engine.UI.Text>()!.text);
        Assert.Equal(serverDown ? NoInternetPanel.ServerBody : NoInternetPanel.OfflineBody,
            panel.FindChild("NetworkUI")!.FindChild("Body")!.GetComponent<Holdem.Engine.UI.Text>()!.text);
    }

    [Fact]
    public void Connection_lost_during_the_start_up_check_leaves_the_message_and_retry_button_showing()
    {
        // Online when the scene loads, offline by its first frame: the check made while still online finishes
        // its spinner after 2 seconds, while the check made offline is still waiting; the screen must not go blank.
        var (rt, _) = Start(NetworkCheckScene.Name, onlineAtFirstFrame: false);
        rt.Advance(3);
        var panel = Panel(rt)!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(panel.FindChild("NetworkUI")!.ActiveSelf || panel.FindChild("LoadingImage")!.ActiveSelf,
            "neither the message nor the spinner is shown");
        Assert.True(panel.FindChild("Title")!.ActiveSelf);
    }

    [Fact]
    public void Offline_at_start_up_nothing_of_the_update_pop_up_shows_through_the_panel()
    {
        var (rt, _) = Start(NetworkCheckScene.Name, onlineAtFirstFrame: false);
        rt.Advance(0.5);
        using (rt.Enter())
        {
            var nodes = rt.Ui.Layout();
            var panel = Panel(rt)!;
            int at = nodes.ToList().FindIndex(n => n.Object == panel);
            Assert.True(at >= 0, "the panel is not drawn");
            var cover = nodes[at];
            var image = panel.GetComponent<Holdem.Engine.UI.Image>()!;
            Assert.Equal(1f, image.Color.a * cover.Alpha);
            Assert.True(cover.Rect.Contains(new(1, 1)) && cover.Rect.Contains(new(rt.ScreenWidth - 1, rt.ScreenHeight - 1)));
            // Everything of the update pop-up that is drawn at all is drawn before (under) the panel.
            var popUp = rt.Scenes.FindIncludingInactive("uiCanvas")!;
            var drawnAfter = nodes.Skip(at + 1).Where(n => IsUnder(n.Object, popUp)).Select(n => n.Object.Name).ToList();
            Assert.Empty(drawnAfter);
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }
}
