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
        record.playerImageIndex = DistinctSpriteIndex(core);
        seat.Name = record.playerName;
        AllPlayers.Add(core);
        core.InitializePlayer();
        return seat;
    }

    /// <summary>
    /// Draws the seat's avatar until it is one no other seat at the table shows (each seat draws from
    /// its own copy of the pictures, so two seats could otherwise show the same face).
    /// </summary>
    private int DistinctSpriteIndex(PlayerCore core)
    {
        var taken = AllPlayers.Where(p => p is { IsAlive: true } && p != core && p.playerImageUI != null)
            .Select(p => p.playerImageUI!.Sprite).ToHashSet();
        int index = AssignRandomSpriteIndex(core.playerSprites);
        var sprites = core.playerSprites;
        while (sprites is { Count: > 0 } && (index < 0 || index >= sprites.Count || taken.Contains(sprites[index])))
            index = AssignRandomSpriteIndex(sprites);
        return index;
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

    /// <summary>
    /// A random name from <see cref="availableNames"/>, removed so no two opponents share it; a name
    /// already at the table (the player's own, in any case) is never drawn, so every seat reads apart.
    /// </summary>
    public string AssignRandomName()
    {
        availableNames.RemoveAll(n => AllPlayers.Any(p => string.Equals(p.GetPlayerName(), n, StringComparison.OrdinalIgnoreCase)));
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

    /// <summary>
    /// Marks the hand's dealer, small blind (one place below the dealer) and big blind (two places
    /// below) from the table's roles, puts the turn on the small blind and the button by the dealer.
    /// </summary>
    public void AssignRoles() => Flow.ShowRoles();

    /// <summary>
    /// After a seat has left the hand: the roles stay with their seats for the whole hand, so the
    /// flags are marked again as they were and the button stays by the dealer.
    /// </summary>
    public void ReAssignRoles() => Flow.ShowRoles();

    private void MarkRoles()
    {
        foreach (var p in AllPlayers) p.isDealer = p.isSmallBlind = p.isBigBlind = false;
        if (Table.Dealer != null) Table.Dealer.isDealer = true;
        if (Table.SmallBlind != null) Table.SmallBlind.isSmallBlind = true;
        if (Table.BigBlindSeat != null) Table.BigBlindSeat.isBigBlind = true;
    }

    /// <summary>Puts the dealer button on the dealer's "Button_Position".</summary>
    public void MoveDealerButton()
    {
        var dealer = Table.Dealer;
        if (dealerButton == null || dealer is not { IsAlive: true }) return;
        var anchor = dealer.FindButtonPosition();
        if (anchor == null) return;
        dealerButton.SetParent(anchor);
        dealerButton.Transform.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// The forced bets and roles of a new hand: the button moves one seat down, every seat pays
    /// the big blind into the pot (counted in its hand total, not its round bet), and the small
    /// blind acts first.
    /// </summary>
    public void SetupPreFlop() => Flow.SetupPreFlop();

    /// <summary>Raised when a hand's roles are set, before the forced bets.</summary>
    public event Action<BaseGameMode>? HandStarted;

    /// <summary>Every seat dealt into the current hand, in seating order, including any that left the table during it.</summary>
    public IReadOnlyList<PlayerCore> HandSeatsOfThisHand => Table.HandSeats;

    /// <summary>Makes the player at <paramref name="index"/> of <see cref="ActivePlayers"/> the one to act.</summary>
    protected void SetCurrentPlayer(int index) =>
        SetCurrentPlayer(ActivePlayers.Count > 0 ? ActivePlayers[WrapPositionAmongAllPlayers(index)] : null);

    /// <summary>Makes <paramref name="seat"/> the one to act (none when nobody has to act).</summary>
    protected void SetCurrentPlayer(PlayerCore? seat) => Flow.SetCurrent(seat);
}
