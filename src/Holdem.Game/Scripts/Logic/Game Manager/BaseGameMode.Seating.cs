using System.Numerics;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Randomness;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;

namespace Holdem.Game.Logic;

public partial class BaseGameMode
{
    public const int StartingChips = 300;
    public const int MinSeats = 2;
    public const int MaxSeats = 6;
    public const string GuestName = "Guest";

    /// <summary>Seats the human (at anchor 0) and the computer opponents (anchors 1 onward).</summary>
    public void SpawnPlayers()
    {
        var anchors = gameManager?.spawnPositions ?? Array.Empty<SceneObject>();
        int seats = Math.Clamp(totalPlayers, MinSeats, MaxSeats);
        int humans = 0;
        if (humanPlayers >= 1 && anchors.Length > 0)
        {
            SpawnPlayer(anchors[0], false);
            humans = 1;
        }
        int computers = seats - Math.Max(humanPlayers, humans);
        for (int i = 0; i < computers; i++)
        {
            if (i + 1 >= anchors.Length)
            {
                Log.Error($"The table has {anchors.Length} seat anchors; {seats} seats cannot be placed.");
                break;
            }
            SpawnPlayer(anchors[i + 1], true);
        }
    }

    /// <summary>Places one seat at an anchor and returns its scene object.</summary>
    public SceneObject? SpawnPlayer(SceneObject spawnPosition, bool isAI)
    {
        if (playerTemplate == null)
        {
            Log.Error("The table has no seat template.");
            return null;
        }
        var seat = playerTemplate.Instantiate(spawnPosition);
        seat.Transform.AnchoredPosition = Vector2.Zero;
        var core = seat.GetComponent<PlayerCore>() ?? seat.AddComponent<PlayerCore>();
        var record = seat.GetComponent<Player>() ?? seat.AddComponent<Player>();
        core.normalPlayer = record;
        record.Core = core;
        core.isAI = isAI;
        if (isAI)
        {
            record.playerName = AssignRandomName();
            seat.Transform.LocalScale = Vector3.One;
        }
        else
        {
            record.playerName = HumanSeatName();
        }
        record.playerMoney = StartingChips;
        record.playerImageIndex = AssignRandomSpriteIndex(core.playerSprites);
        seat.Name = record.playerName;
        AllPlayers.Add(core);
        core.InitializePlayer();
        return seat;
    }

    /// <summary>The stored user name when someone is signed in, otherwise "Guest" (the practice table).</summary>
    private static string HumanSeatName()
    {
        if (!IsSignedIn()) return GuestName;
        var stored = Runtime.Required.Settings.GetString("Username", "");
        return stored;
    }

    // The sign-in client says whether a player is signed in; runtimes without one (tools, practice tests) have nobody.
    private static bool IsSignedIn() =>
        Runtime.Required.Services.TryGet<Holdem.Platform.AuthenticationClient>()?.IsSignedIn == true;

    /// <summary>A random name from <see cref="availableNames"/>, removed so no two opponents share it.</summary>
    public string AssignRandomName()
    {
        if (availableNames.Count == 0) return "Player";
        int index = SharedRandom.Range(0, availableNames.Count);
        string name = availableNames[index];
        availableNames.RemoveAt(index);
        return name;
    }

    /// <summary>
    /// Draws a random index into the list and removes that entry. The index then names the entry
    /// after the removed one (or one past the end); the seat draws again when it is out of range.
    /// </summary>
    public static int AssignRandomSpriteIndex(List<Sprite>? availableSprites)
    {
        if (availableSprites == null || availableSprites.Count == 0)
        {
            Log.Error("Available sprites list is null or empty!");
            return -1;
        }
        int index = SharedRandom.Range(0, availableSprites.Count);
        availableSprites.RemoveAt(index);
        return index;
    }

    /// <summary>((a mod n) + n) mod n over the active players; 0 when nobody is active.</summary>
    public int WrapPositionAmongAllPlayers(int a)
    {
        int n = ActivePlayers.Count;
        if (n == 0) return 0;
        return ((a % n) + n) % n;
    }

    /// <summary>Dealer, small blind one place below, big blind two places below; the small blind acts first.</summary>
    public void AssignRoles()
    {
        if (ActivePlayers.Count == 0) return;
        foreach (var p in ActivePlayers) p.isDealer = p.isSmallBlind = p.isBigBlind = false;
        dealerIndex = WrapPositionAmongAllPlayers(dealerIndex);
        ActivePlayers[dealerIndex].isDealer = true;
        smallBlindIndex = WrapPositionAmongAllPlayers(dealerIndex - 1);
        ActivePlayers[smallBlindIndex].isSmallBlind = true;
        bigBlindIndex = WrapPositionAmongAllPlayers(dealerIndex - 2);
        ActivePlayers[bigBlindIndex].isBigBlind = true;
        SetCurrentPlayer(smallBlindIndex);
        MoveDealerButton();
    }

    /// <summary>Sets the role flags again after a player has left the hand, and puts the turn on the small blind.</summary>
    public void ReAssignRoles()
    {
        if (ActivePlayers == null) return;
        foreach (var p in ActivePlayers) p.isDealer = p.isSmallBlind = p.isBigBlind = false;
        if (ActivePlayers.Count == 0) return;
        ActivePlayers[WrapPositionAmongAllPlayers(dealerIndex)].isDealer = true;
        ActivePlayers[WrapPositionAmongAllPlayers(smallBlindIndex)].isSmallBlind = true;
        ActivePlayers[WrapPositionAmongAllPlayers(bigBlindIndex)].isBigBlind = true;
        SetCurrentPlayer(smallBlindIndex);
        MoveDealerButton();
    }

    /// <summary>Puts the dealer button on the dealer's "Button_Position".</summary>
    public void MoveDealerButton()
    {
        if (dealerButton == null || ActivePlayers.Count == 0) return;
        var dealer = ActivePlayers[WrapPositionAmongAllPlayers(dealerIndex)];
        if (!dealer.IsAlive) return;
        var anchor = dealer.FindButtonPosition();
        if (anchor == null) return;
        dealerButton.SetParent(anchor);
        dealerButton.Transform.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// The forced bets and roles of a new hand: the button moves one place down, every seat pays
    /// the big blind into the pot (counted in its hand total, not its round bet), and the small
    /// blind acts first.
    /// </summary>
    public void SetupPreFlop()
    {
        currentPhase = GamePhase.PreFlop;
        ResetPlayerLists();
        currentHighestBet = 0;
        PlayerActions.Instance?.ResetActions();
        dealerIndex = WrapPositionAmongAllPlayers(dealerIndex - 1);
        AssignRoles();
        SetCurrentPlayer(smallBlindIndex);
        handSeats = AllPlayers.ToList();
        foreach (var player in handSeats) player.SetHandTotal(0);
        foreach (var player in ActivePlayers.ToList())
        {
            player.SetCurrentBet(0);
            player.normalPlayer?.PostBlind(bigBlind);
        }
        StartCoroutine(PreFlop());
    }

    private List<PlayerCore> handSeats = new();

    /// <summary>Every seat dealt into the current hand, in seating order, including any that left the table during it.</summary>
    public IReadOnlyList<PlayerCore> HandSeatsOfThisHand => handSeats;

    private List<PlayerCore> HandSeats() => handSeats;

    /// <summary>The dealer's place in <paramref name="seats"/>.</summary>
    private int DealerSeatIndex(List<PlayerCore> seats)
    {
        int i = seats.FindIndex(p => p.isDealer);
        return i < 0 ? 0 : i;
    }

    /// <summary>Makes the player at <paramref name="index"/> of <see cref="ActivePlayers"/> the one to act.</summary>
    protected void SetCurrentPlayer(int index)
    {
        currentPlayerIndex = WrapPositionAmongAllPlayers(index);
        if (gameManager != null)
            gameManager.currentPlayer = ActivePlayers.Count > 0 ? ActivePlayers[currentPlayerIndex] : null;
    }
}
