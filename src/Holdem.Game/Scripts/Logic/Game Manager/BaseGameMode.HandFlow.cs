using System.Collections;
using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>
/// How a hand moves once the cards are out: the table's <see cref="HandFlow{TSeat}"/> plays it; the
/// engine runs it on the runtime's clock and answers for the scene.
/// </summary>
public partial class BaseGameMode
{
    public const float HumanDecisionTime = HandFlow<PlayerCore>.HumanDecisionTime;
    public const float WaitBeforeTurn = HandFlow<PlayerCore>.WaitBeforeTurn;
    public const float MinThinkingTime = HandFlow<PlayerCore>.MinThinkingTime;
    public const float WaitAfterStreetDealt = HandFlow<PlayerCore>.WaitAfterStreetDealt;
    public const float WaitAfterStreet = HandFlow<PlayerCore>.WaitAfterStreet;
    public const float WaitBetweenHands = HandFlow<PlayerCore>.WaitBetweenHands;

    /// <summary>Raised when a betting round ends; the simulator checks the street's bets here.</summary>
    public event Action<BaseGameMode>? BettingRoundEnded;

    /// <summary>Raised after every booked action; the simulator checks the money invariants here.</summary>
    public event Action<PlayerCore>? ActionTaken;

    /// <summary>Raised when a seat's turn starts, before it decides.</summary>
    public event Action<PlayerCore>? TurnStarted;

    private HandFlow<PlayerCore> CreateFlow()
    {
        var made = new HandFlow<PlayerCore>(Table, this, new BehaviourFlowRunner(this), new ComputerSeatDecisions(), SharedTableRandom.Instance);
        made.HandStarted += () => HandStarted?.Invoke(this);
        made.TurnStarted += seat => TurnStarted?.Invoke(seat);
        made.ActionTaken += seat => ActionTaken?.Invoke(seat);
        made.BettingRoundEnded += () => BettingRoundEnded?.Invoke(this);
        made.ShowdownForced += () => ShowdownForced?.Invoke(this);
        made.HandSettled += received => HandSettled?.Invoke(this, received);
        made.TableDecided += () => TableDecided?.Invoke(this);
        made.CommunityCardDealt += card => communityCardDealt.Get(Runtime)?.Invoke(card);
        return made;
    }

    public IEnumerator PreFlop() => Flow.PreFlop();

    /// <summary>One betting round, until nobody must act or a showdown has been forced.</summary>
    public IEnumerator PokerRound() => Flow.PokerRound();

    /// <summary>One turn: 0.5 s, then the computer's thinking or up to 8 s for the human.</summary>
    public IEnumerator PlayerAction(PlayerCore player) => Flow.PlayerAction(player);

    /// <summary>Books the action: a fold leaves the hand, any other action counts the seat as having acted.</summary>
    public void ProcessPlayerAction(PlayerCore player) => Flow.ProcessPlayerAction(player);

    /// <summary>Passes the turn to the next seat down the list that must act.</summary>
    public void MoveToNextPlayer() => Flow.MoveToNextSeat();

    /// <summary>Deals the next street (unless another dealing is under way) and opens its betting round.</summary>
    public IEnumerator StartNextPhase() => Flow.StartNextPhase();

    public void StartRound() => Flow.StartRound();

    /// <summary>Opens a betting round: no highest bet, every round bet at 0, and the turn at the small blind.</summary>
    public void ResetRound() => Flow.ResetRound();

    public IEnumerator PlayRound() => Flow.PlayRound();

    public void ResetPlayerLists() => Flow.ResetSeatLists();

    /// <summary>Between hands: ten seconds (five at the fast speed), then the seats are made ready and the next hand dealt.</summary>
    public IEnumerator WaitAndStartNextHand() => Flow.WaitAndStartNextHand();
}
