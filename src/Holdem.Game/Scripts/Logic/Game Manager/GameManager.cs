using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;

namespace Holdem.Game.Logic;

/// <summary>
/// The table facade, one per table scene: it picks the engine the scene's mode calls for and is the
/// single door through which seats, the betting actions, the chip pile and the HUD reach the table.
/// Every operation is one call on the engine that runs the table (<see cref="Engine"/>).
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public enum GameMode
    {
        SpinAndGo = 0,
        PlayWithFriends = 1,
        Tournament = 2,
    }

    private static readonly SceneSingleton<GameManager> instance = new();

    /// <summary>The live facade of the current runtime; a new one takes over only once the old one is gone.</summary>
    public static GameManager? Instance => instance.Current;

    /// <summary>The scene's mode; configured on the scene, never written by code.</summary>
    public GameMode currentGameMode = GameMode.SpinAndGo;

    /// <summary>The scene's single-player engine.</summary>
    public BaseGameMode? spinAndGoMode;

    /// <summary>The running single-player engine; empty in the networked modes.</summary>
    public BaseGameMode? activeGameMode;

    /// <summary>The seat whose turn it is; written by the engines.</summary>
    public PlayerCore? currentPlayer;

    /// <summary>Seat anchors. In single-player, index 0 is the human's seat and 1 onward the computer opponents'.</summary>
    public SceneObject[] spawnPositions = Array.Empty<SceneObject>();

    /// <summary>The engine that runs the table: the single-player engine, or the networked one once its session starts.</summary>
    public ITableEngine? Engine { get; private set; }

    /// <summary>True when a networked engine runs this table.</summary>
    public bool IsNetworked => Engine?.IsNetworked ?? false;

    /// <summary>The scene asked for a networked engine (play with friends or tournament).</summary>
    public bool networkedModeSelected;

    /// <summary>Hands the table to an engine; the networked engine calls this when its session starts.</summary>
    public void UseEngine(ITableEngine engine) => Engine = engine;

    protected override void Awake()
    {
        instance.Claim(this);
    }

    protected override void Start() => InitializeGameMode();

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    /// <summary>Chooses the engine for the scene's mode, once, before the first frame.</summary>
    public void InitializeGameMode()
    {
        switch (currentGameMode)
        {
            case GameMode.SpinAndGo:
                activeGameMode = spinAndGoMode;
                if (activeGameMode == null) Log.Error("The table scene has no single-player engine.");
                else Engine = activeGameMode;
                activeGameMode?.Initialize(this);
                break;
            case GameMode.PlayWithFriends:
            case GameMode.Tournament:
                // The networked table initialises itself when its session starts.
                networkedModeSelected = true;
                break;
        }
    }
}
