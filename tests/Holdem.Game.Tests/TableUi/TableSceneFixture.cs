/*
 * Builds the table scene for the tests and gives them short ways to read and drive it. The
 * constructor creates the runtime, registers the scenes, stores the selected game and only then
 * loads the table, which needs that data when it starts. Everything that touches the scene goes
 * through In, and PlayUntil and UntilHumanTurn advance game time frame by frame.
 */
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Game.Logic;
using Holdem.Game.Scenes;

namespace Holdem.Game.Tests.TableUi;

/// <summary>The real "SpinAndGo" scene on a headless runtime, opened with a selected game.</summary>
internal sealed class TableSceneFixture
{
    public Runtime Rt { get; }

    public TableSceneFixture(ulong seed = 1, int buyIn = 500, bool favoredDealing = false, bool practice = true, bool withData = true, string? dataDirectory = null,
        PlayerCore.AIDifficulty? level = null)
    {
        Rt = TableUiRuntime.Create(seed, dataDirectory);
        Rt.ScreenWidth = 1920;
        Rt.ScreenHeight = 1080;
        SpinAndGoScene.Register(Rt);
        // A bare root stands in for the lobby, enough for a test to see by name that the table was
        // left.
        Rt.Scenes.Register("Lobby", _ => new SceneObject("LobbyRoot"));
        if (withData)
        {
            Rt.In(() =>
            {
                var data = new SceneObject("DataManager").AddComponent<DataManager>();
                data.SetGameData("Classic Spin & Go", buyIn, "", favoredDealing);
                data.practice = practice;
                // A null level leaves the DataManager's own default in place, which the test of
                // the default level relies on.
                if (level is { } chosen) data.computerLevel = chosen;
            });
        }
        Rt.Scenes.LoadNow(SpinAndGoScene.Name);
    }

    public T In<T>(Func<T> f) => Rt.In(f);

    public void In(Action f) => Rt.In(f);

    /// <summary>
    /// The instance is looked up on each use, so it is the current scene's; after the table is left
    /// there may be none.
    /// </summary>
    public SpinAndGo Mode => In(() => SpinAndGo.Instance!);

    public UIManagerBase Hud => In(() => SinglePlayer_UIManager.Instance!.BaseLogic!);

    /// <summary>
    /// Inactive objects are found too, so tests can check that something is hidden; a wrong name
    /// throws instead of giving null.
    /// </summary>
    public SceneObject Find(string name) => In(() => Rt.Scenes.FindIncludingInactive(name)) ?? throw new InvalidOperationException($"No object named {name}.");

    /// <summary>Plays the human's turns by calling or checking until the condition holds; false after <paramref name="maxSeconds"/> of game time.</summary>
    public bool PlayUntil(Func<bool> condition, double maxSeconds = 600) => Rt.AdvanceUntil(() =>
    {
        // Both signs are needed: the game waits for an action and the screen for it is open.
        if (Mode.waitingForPlayerAction && Hud.ActionScreen!.Alpha > 0)
        {
            // An active call button means there is a bet to match; otherwise checking is free.
            if (Find("CallButton").ActiveSelf) Mode.PlayerAction_Call();
            else Mode.PlayerAction_Check();
        }
        return condition();
    }, maxSeconds);

    /// <summary>Runs frames until the human's action screen is open, or fails.</summary>
    public void UntilHumanTurn(double maxSeconds = 30)
    {
        bool ok = Rt.AdvanceUntil(() => Hud.ActionScreen!.Alpha > 0 && Mode.waitingForPlayerAction, maxSeconds);
        if (!ok) throw new InvalidOperationException("The human's turn never came.");
    }
}
