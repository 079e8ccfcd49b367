using Holdem.Game.Logic;

namespace Holdem.Game.Tests.Table;

/// <summary>The table speed: Normal plays every wait in full, Fast halves them and ends a hand everyone else folded at once.</summary>
public class TableSpeedTests
{
    private static TableFixture ManualTable(TableSpeed speed) => new TableFixture(speed: speed).Seat(allManual: true).Deal();

    [Theory]
    [InlineData(TableSpeed.Normal, 1.0)]
    [InlineData(TableSpeed.Fast, 0.5)]
    public void A_streets_waits_are_the_tables_at_normal_and_half_of_them_at_fast(TableSpeed speed, double f)
    {
        using var t = ManualTable(speed);
        Assert.Equal(speed, t.Engine.Speed);
        // The first turn opens after the wait before it; the human still has 8 s to decide.
        Assert.True(t.Runtime.AdvanceUntil(() => t.Engine.waitingForPlayerAction, 5));
        t.Advance(0.5 * f - 0.03);
        Assert.Equal(BaseGameMode.HumanDecisionTime, t.In(() => t.Engine.GetTurnSecondsLeft()));
        t.Advance(0.04);
        Assert.InRange(t.In(() => t.Engine.GetTurnSecondsLeft()), BaseGameMode.HumanDecisionTime - 0.05f, BaseGameMode.HumanDecisionTime - 0.001f);
        for (int i = 0; i < 3; i++)
        {
            t.AwaitTurn();
            t.In(() => t.Engine.PlayerAction_Check());
        }
        // The third check ends the street: the flop's cards come 1.2 s apart at Normal, 0.6 s at Fast.
        t.Runtime.Tick();
        Assert.Single(t.Engine.communityCards);
        t.Advance(1.2 * f);
        Assert.Equal(2, t.Engine.communityCards.Count);
        t.Advance(1.2 * f);
        Assert.Equal(3, t.Engine.communityCards.Count);
        // The last card's wait, the wait before the round opens, then the wait before the turn's clock runs.
        t.Advance((1.2 + 0.5 + 0.5) * f - 0.04);
        Assert.Equal(GamePhase.Flop, t.Engine.currentPhase);
        Assert.Equal(BaseGameMode.HumanDecisionTime, t.In(() => t.Engine.GetTurnSecondsLeft()));
        t.Advance(0.06);
        Assert.InRange(t.In(() => t.Engine.GetTurnSecondsLeft()), BaseGameMode.HumanDecisionTime - 0.05f, BaseGameMode.HumanDecisionTime - 0.001f);

        // The rest of the hand checked down; the next hand follows 10 s (5 s) after the payout.
        while (!t.Engine.isWinnerDetermined)
        {
            t.AwaitTurn();
            t.In(() => t.Engine.PlayerAction_Check());
            t.Runtime.Tick();
        }
        t.Advance(10 * f - 0.1);
        Assert.Equal(1, t.Engine.roundNumber);
        t.Advance(0.2);
        Assert.Equal(2, t.Engine.roundNumber);
    }

    [Fact]
    public void A_computer_opponent_thinks_half_as_long_at_fast()
    {
        double Turn(TableSpeed speed)
        {
            // Same seed: the same cards and the same draw of thinking time at either speed.
            using var t = new TableFixture(seed: 7, speed: speed).Seat();
            double started = -1, acted = -1;
            t.In(() =>
            {
                t.Engine.TurnStarted += p => { if (p.isAI && started < 0) started = t.Runtime.GameTime; };
                t.Engine.ActionTaken += p => { if (p.isAI && acted < 0) acted = t.Runtime.GameTime; };
            });
            t.Deal();
            t.AwaitTurn();
            t.In(() => t.Engine.PlayerAction_Check());
            Assert.True(t.Runtime.AdvanceUntil(() => acted >= 0, 10));
            return acted - started;
        }

        double normal = Turn(TableSpeed.Normal), fast = Turn(TableSpeed.Fast);
        // Each figure is the wait before the turn and the thinking, both halved at Fast.
        Assert.InRange(normal, 0.5 + BaseGameMode.MinThinkingTime, 0.5 + BaseGameMode.HumanDecisionTime - 2 + 0.05);
        Assert.Equal(normal / 2, fast, 0.03);
    }

    [Theory]
    [InlineData(TableSpeed.Normal)]
    [InlineData(TableSpeed.Fast)]
    public void A_hand_everyone_else_folds_ends_at_once_at_fast_and_deals_out_the_board_at_normal(TableSpeed speed)
    {
        using var t = ManualTable(speed);
        int chips = t.ChipsOnTable();
        var bettor = t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_Double());          // seat 0 bets 40
        t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_Fold());            // seat 2 folds
        t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_Fold());            // seat 1 folds
        t.Runtime.Tick();
        t.Runtime.Tick();

        if (speed == TableSpeed.Fast)
        {
            Assert.True(t.Engine.isWinnerDetermined);
            Assert.Empty(t.Engine.communityCards);
            Assert.False(t.Engine.ShowDownActive);
            // The winner's cards stay face down: nobody is left to show them to.
            Assert.All(t.Seats, s => Assert.False(s.winningBillboard!.ActiveSelf));
        }
        else
        {
            Assert.False(t.Engine.isWinnerDetermined);
            Assert.True(t.Runtime.AdvanceUntil(() => t.Engine.isWinnerDetermined, 30));
            Assert.Equal(5, t.Engine.communityCards.Count);
        }
        Assert.Equal(0, t.Engine.PotAmount);
        Assert.Equal(300 - 20 - 40 + 60 + 40, bettor.GetPlayerMoney());
        Assert.Equal(chips, t.ChipsOnTable());
        Assert.Equal(bettor.GetPlayerName() + TableTexts.WinnerSuffix, t.Engine.WinnerCardUI!.text);
    }
}
