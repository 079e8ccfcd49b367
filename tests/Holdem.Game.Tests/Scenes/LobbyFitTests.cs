/*
 * Lays out the lobby at five window sizes, from 4:3 to ultra-wide, and checks that named parts of
 * the spin-and-go section stay inside the window and that its first button starts below the
 * header.
 */
using Holdem.Engine;
using Holdem.Engine.UI;
using Holdem.Game.Scenes;
using Holdem.Platform;

namespace Holdem.Game.Tests.Scenes;

public class LobbyFitTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    public void The_spin_and_go_section_fits_the_window_whatever_its_shape(int width, int height)
    {
        var rt = new Runtime(new RuntimeOptions { RandomSeed = 1, ScreenWidth = width, ScreenHeight = height });
        rt.Services.Set<IReachability>(new FixedReachability(true));
        GameScenes.RegisterAll(rt);
        rt.Scenes.LoadNow(LobbyScene.Name);
        rt.Tick();
        rt.Ui.Layout();
        var screen = new ScreenRect(0, 0, width, height);
        // FindByName takes no runtime, so the lookup runs inside this runtime's scope. The
        // rectangles are those of the Layout call above.
        ScreenRect RectOf(string name)
        {
            using (rt.Enter()) return Holdem.Engine.Scenes.SceneObject.FindByName(name)!.Transform.ScreenRect;
        }
        foreach (var name in new[] { "spinButtons_0", "spinButtons_1", "spinButtons_2", "HowItWorks", "buttons_0", "buttons_2" })
        {
            var r = RectOf(name);
            // Clipping to the window must change nothing. In a 1280 wide window, a button whose
            // right edge is at 1300 would be cut to 1280 and fail.
            Assert.True(r == screen.Intersect(r), $"{name} at {r} leaves the {width}×{height} window");
        }
        // Nothing of the section runs under the header.
        Assert.True(RectOf("spinButtons_0").Y > RectOf("HeaderEdge").Bottom);
    }
}
