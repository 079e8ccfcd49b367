using Holdem.Engine;
using Holdem.Game.Logic;
using Holdem.Game.Scenes;

namespace Holdem.Game.Tests.Table;

/// <summary>
/// A headless table on the manual clock: the real engine components, the seat template and a deck,
/// built in a seeded runtime. Code that touches the table runs inside <see cref="In"/>.
/// </summary>
internal sealed class TableFixture : IDisposable
{
    public TableFixture(int totalPlayers = 3, ulong seed = 1, Action<BaseGameMode>? configure = null, TableSpeed speed = TableSpeed.Normal)
    {
        Runtime = new Runtime(new RuntimeOptions { RandomSeed = seed }) { RethrowExceptions = true };
        // The speed the player chose in the lobby, read when the table is set up.
        TablePace.Set(Runtime, speed);
        using (Runtime.Enter()) Table = TableEngineBuilder.Build(totalPlayers, configure);
        Runtime.Tick(); // the facade initialises the engine before its first frame
    }

    public Runtime Runtime { get; }
    public TableEngineBuilder.Table Table { get; }
    public BaseGameMode Engine => Table.Engine;
    public GameManager Game => Table.GameManager;
    public PlayerActions Actions => Table.Actions;
    public List<PlayerCore> Seats => Engine.AllPlayers;

    /// <summary>Seats the players; with <paramref name="allManual"/> every seat is played through the human entry points.</summary>
    public TableFixture Seat(bool allManual = false)
    {
        In(() => Engine.SpawnPlayers());
        if (allManual) foreach (var s in Seats) s.isAI = false;
        return this;
    }

    public TableFixture Deal()
    {
        In(() => Engine.DealHoleCards());
        return this;
    }

    public void In(Action action)
    {
        using (Runtime.Enter()) action();
    }

    public T In<T>(Func<T> action)
    {
        using (Runtime.Enter()) return action();
    }

    public void Advance(double seconds) => Runtime.Advance(seconds);

    /// <summary>Runs frames until the current turn waits for an action (after its 0.5 s wait).</summary>
    public PlayerCore AwaitTurn(double maxSeconds = 30)
    {
        Assert.True(Runtime.AdvanceUntil(() => Engine.waitingForPlayerAction, maxSeconds), "no turn came");
        Advance(BaseGameMode.WaitBeforeTurn);
        return Game.currentPlayer!;
    }

    /// <summary>Sum of every seat's chips and the pot: it never changes within a hand.</summary>
    public int ChipsOnTable() => In(() => Engine.HandSeatsOfThisHand.Sum(p => p.GetPlayerMoney()) + Engine.PotAmount);

    public void Dispose() => Runtime.Dispose();
}
