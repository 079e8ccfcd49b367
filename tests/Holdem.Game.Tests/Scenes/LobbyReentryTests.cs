using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Game.Bank;
using Holdem.Game.Multiplayer;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Game.Scenes;
using Holdem.Platform;

namespace Holdem.Game.Tests.Scenes;

/// <summary>
/// Coming back to the lobby (from a table, or the lobby reloading itself) leaves exactly one of each
/// long-lived component, the lobby's own copy, wired to the lobby's fresh objects.
/// </summary>
public class LobbyReentryTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Entering_the_lobby_again_keeps_one_of_each_long_lived_component_wired_to_the_new_scene(bool byWayOfTheTable)
    {
        using var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 }) { RethrowExceptions = true };
        rt.Services.Set<IReachability>(new FixedReachability(true));
        GameScenes.RegisterAll(rt);
        rt.Scenes.LoadNow(GameScenes.NetworkCheck);
        rt.Advance(0.1);
        rt.Scenes.LoadNow(GameScenes.Lobby);
        rt.Advance(0.1);
        SceneObject firstLogin;
        using (rt.Enter()) firstLogin = AuthManager.Instance!.Login_Btn!.SceneObject;

        if (byWayOfTheTable)
        {
            rt.Scenes.LoadNow(SpinAndGoScene.Name);
            rt.Advance(0.1);
        }
        rt.Scenes.LoadNow(GameScenes.Lobby);
        rt.Advance(0.1);

        using (rt.Enter())
        {
            Assert.Single(rt.Scenes.FindObjectsOfType<AuthManager>(includeInactive: true));
            Assert.Single(rt.Scenes.FindObjectsOfType<MoneyTransactionsManager>(includeInactive: true));
            Assert.Single(rt.Scenes.FindObjectsOfType<DataManager>(includeInactive: true));
            Assert.Single(rt.Scenes.FindObjectsOfType<MultiplayerManager>(includeInactive: true));
            Assert.Single(rt.Scenes.FindObjectsOfType<NetworkCheckManager>(includeInactive: true));
            var login = AuthManager.Instance!.Login_Btn!.SceneObject;
            Assert.True(login.IsAlive);
            Assert.NotSame(firstLogin, login);
            Assert.Same(rt.Scenes.ActiveScene, login.Scene);
            Assert.True(MoneyTransactionsManager.Instance!.DepositUI!.IsAlive);
            // The watchdog from the start-up scene is the one that lives on, and it placed a panel under this lobby's canvas.
            var panel = NetworkCheckManager.Instance!.noInternetPanelInstance!;
            Assert.Equal("Canvas", panel.Parent!.Name);
            Assert.Same(rt.Scenes.ActiveScene, panel.Scene);
        }
    }
}
