using Holdem.Engine;
using Holdem.Engine.Scenes;

namespace Holdem.Game;

/// <summary>
/// Carries the game the player chose in the lobby (name, buy-in, the scene to open after paying,
/// the public lobby to join, and whether computer opponents may be dealt premium hands) into the
/// table scenes. One live instance survives scene changes; the lobby's own copy replaces it.
/// </summary>
public sealed class DataManager : Component
{
    /// <summary>The scene whose copy of the data replaces a live one instead of destroying itself.</summary>
    public const string LobbyScene = Holdem.Game.Scenes.GameScenes.Lobby;

    private static readonly SceneSingleton<DataManager> instance = new(destroyingIsGone: true);

    /// <summary>The live instance of the current runtime, or null when none exists.</summary>
    public static DataManager? Instance => instance.Current;

    /// <summary>The chosen game's name.</summary>
    public string GameName { get; private set; } = "";

    /// <summary>The scene to load after a successful single-player buy-in: "SpinAndGo" or "PlayWithFriends".</summary>
    public string RedirectionScene { get; private set; } = "";

    /// <summary>The chosen buy-in or stake.</summary>
    public int BuyInPrice { get; private set; }

    /// <summary>The lobby service's id of the public lobby to join; empty when creating a lobby or playing Spin &amp; Go.</summary>
    public string lobbyID = "";

    /// <summary>
    /// Whether this game's computer opponents may be dealt premium hands. Off unless the choice turns
    /// it on; the table tells the player in plain words when it is on.
    /// </summary>
    public bool favoredDealing;

    /// <summary>A practice table: no buy-in was charged and no prize is credited.</summary>
    public bool practice;

    /// <summary>The Spin &amp; Go prize the backend drew when the buy-in was paid; the reel shows it and
    /// the win claims it. Null until a buy-in answers with one (a practice table draws its own).</summary>
    public int? drawnPrize;

    /// <summary>The level of the computer seats: a paid table's are always the expert; a practice table may choose.</summary>
    public Logic.PlayerCore.AIDifficulty computerLevel = Logic.PlayerCore.AIDifficulty.Expert;

    protected override void Awake()
    {
        // Outside the lobby the data chosen earlier wins over another scene's copy.
        instance.ClaimLongLived(this);
    }

    protected override void OnDestroy() => instance.Release(this);

    /// <summary>
    /// Records a choice: a name ending with "Spin &amp; Go" leads to the single-player table, any
    /// other to the table with friends. Favoured dealing is off unless the choice says so.
    /// </summary>
    public void SetGameData(string gameName, int buyIn, string publicLobbyID, bool favoredDealing = false)
    {
        GameName = gameName ?? "";
        lobbyID = publicLobbyID ?? "";
        BuyInPrice = buyIn;
        this.favoredDealing = favoredDealing;
        practice = false;
        drawnPrize = null;
        computerLevel = Logic.PlayerCore.AIDifficulty.Expert;
        RedirectionScene = GameName.EndsWith("Spin & Go", StringComparison.Ordinal) ? Holdem.Game.Scenes.GameScenes.SpinAndGo : Holdem.Game.Scenes.GameScenes.PlayWithFriends;
    }

    /// <summary>Destroys every object, kept ones included, and loads the active scene afresh.</summary>
    public void ResetScene()
    {
        var scenes = Runtime.Scenes;
        string active = scenes.ActiveScene.Name;
        foreach (var root in scenes.AllRoots().ToArray()) root.Destroy();
        scenes.Load(active);
    }
}
