using Holdem.Engine.Scenes;
using Holdem.Engine.Services;
using Holdem.Game.Sound;

namespace Holdem.Game.Logic;

/// <summary>
/// The table's sounds, taken from the table's own record (so the networked table sounds the same):
/// a card dealt, chips for a call, bet, raise or all in, a knock for a check, a swish for a fold,
/// two notes when the player's turn comes and a chord when the player wins a pot.
/// </summary>
public sealed class TableSounds : Behaviour
{
    private int actionsHeard;
    private int cardsSeen;
    private bool turnHeard;
    private object? settledHeard;

    /// <summary>The cues played so far, in order (kept short; for tests and the log).</summary>
    public List<SoundCue> Played { get; } = new();

    protected override void LateUpdate()
    {
        var game = GameManager.Instance;
        var table = game?.Table;
        if (game == null || table == null) return;

        var actions = table.Actions;
        if (actions.Count < actionsHeard) actionsHeard = 0;
        for (; actionsHeard < actions.Count; actionsHeard++)
        {
            Play(actions[actionsHeard].Action switch
            {
                SeatAction.Check => SoundCue.Check,
                SeatAction.Fold => SoundCue.Fold,
                _ => SoundCue.Chips,
            });
        }

        int cards = game.GetCommunityCards().Count + table.Seats.Where(s => s is { IsAlive: true }).Sum(s => s.playerCards.Count);
        if (cards > cardsSeen) Play(SoundCue.Deal);
        cardsSeen = cards;

        var me = game.GetDescribedSeat();
        bool myTurn = me != null && game.currentPlayer == me && game.GetTurnSecondsLeft() > 0;
        if (myTurn && !turnHeard) Play(SoundCue.YourTurn);
        turnHeard = myTurn;

        object? settled = table.LastPots.Count > 0 ? table.LastPots[0] : null;
        if (settled != null && settled != settledHeard && me != null && table.LastPots.Any(p => !p.Returned && p.Winners.Contains(me)))
            Play(SoundCue.Win);
        settledHeard = settled;
    }

    private void Play(SoundCue cue)
    {
        if (Played.Count > 200) Played.RemoveAt(0);
        Played.Add(cue);
        GameSound.Play(Runtime, cue);
    }
}
