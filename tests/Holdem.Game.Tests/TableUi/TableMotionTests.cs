/*
 * Checks the table's animations: hole cards flying in, board cards turning over, stacks counting
 * and paid chips flying out. The moving pieces are separate scene objects, found by name with
 * Named, while the real cards wait at zero scale. Each test advances the fixture to the frame
 * where a motion starts, then allows the duration given by TableMotion's constants plus a small
 * margin. One test compares two whole runs to show that the motion leaves the play itself
 * unchanged.
 */
using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.TableUi;

public class TableMotionTests
{
    /// <summary>
    /// Pieces being destroyed or inactive are left out, so a count of zero means that no flight is
    /// still visible, even if its object has yet to be removed.
    /// </summary>
    private static List<SceneObject> Named(TableSceneFixture f, string name) =>
        f.In(() => f.Rt.Scenes.FindObjectsOfType<Holdem.Engine.UI.Image>().Select(i => i.SceneObject)
            .Where(o => o.Name == name && o.IsAlive && !o.IsDestroying && o.ActiveInHierarchy).ToList());

    /// <summary>
    /// The hole cards fly in from the dealer, each out of sight until its flight lands, and every
    /// flight is over within its time (halved at the Fast speed) plus the deal's short stagger.
    /// </summary>
    [Theory]
    [InlineData(TableSpeed.Normal)]
    [InlineData(TableSpeed.Fast)]
    public void Hole_cards_fly_from_the_dealer_and_land_in_their_time(TableSpeed speed)
    {
        var f = new TableSceneFixture();
        // The speed is set before any frame is run, so that the first deal already uses it.
        TablePace.Set(f.Rt, speed);
        Assert.True(f.Rt.AdvanceUntil(() => Named(f, "DealtCard").Count > 0, 10), "no card was dealt in motion");
        double started = f.Rt.GameTime;
        var cards = f.In(() => f.Mode.AllPlayers.SelectMany(p => p.playerCards).ToList());
        Assert.Contains(cards, c => c.Transform.LocalScale == Vector3.Zero);

        float pace = speed == TableSpeed.Fast ? 0.5f : 1f;
        // Three seats with two cards each make six flights, allowed 0.06 seconds of stagger
        // apiece. At the Fast speed the 0.36 seconds of stagger becomes 0.18 along with the halved
        // flight; the margin of 0.05 is not scaled.
        double most = (TableMotion.DealSeconds + 0.06f * 6) * pace + 0.05;
        // The wait is a second longer than allowed, so a slightly late landing fails in the range
        // check below, which reports the measured time. The lower bound there catches cards that
        // vanish at once.
        Assert.True(f.Rt.AdvanceUntil(() => Named(f, "DealtCard").Count == 0, most + 1), "the flights never landed");
        Assert.InRange(f.Rt.GameTime - started, TableMotion.DealSeconds * pace * 0.5, most);
        Assert.All(cards.Where(c => c.IsAlive), c => Assert.NotEqual(Vector3.Zero, c.Transform.LocalScale));
    }

    /// <summary>The motion only watches: the same seed plays the same hands at the same moments with it or without it.</summary>
    [Fact]
    public void The_table_keeps_its_own_time_with_the_motion_on_or_off()
    {
        // Each call builds a new table with the same seed, so the two runs differ only in whether
        // the motion component is enabled.
        List<(double, string, SeatAction)> Play(bool motion)
        {
            var f = new TableSceneFixture(seed: 5);
            if (!motion) f.In(() => f.Rt.Scenes.FindObjectOfType<TableMotion>()!.Enabled = false);
            var seen = new List<(double, string, SeatAction)>();
            int booked = 0;
            f.PlayUntil(() =>
            {
                // A change in the number of actions is the sign of a new one. The count is
                // compared for inequality, not growth, because it drops when a new hand starts.
                var actions = f.Mode.Table.Actions;
                // A new hand empties the record; each action is noted once, with the moment it was booked.
                if (actions.Count > 0 && (seen.Count == 0 || actions.Count != booked))
                {
                    booked = actions.Count;
                    seen.Add((Math.Round(f.Rt.GameTime, 3), actions[^1].Seat, actions[^1].Action));
                }
                // Twelve actions are enough to compare; a table that finishes sooner ends the run
                // with what it has.
                return seen.Count >= 12 || f.Mode.TableResult != null;
            }, 300);
            return seen;
        }
        Assert.Equal(Play(motion: false), Play(motion: true));
    }

    [Fact]
    public void Board_cards_turn_over_and_stacks_count_to_their_new_amount()
    {
        var f = new TableSceneFixture(seed: 9);
        bool turned = f.PlayUntil(() => Named(f, TableMotion.TurningBackName).Count > 0, 120);
        Assert.True(turned, "no board card was turned");
        var board = f.In(() => f.Mode.CommunityCardObjects.ToList());
        // While its turning back is shown, the card itself is kept at zero scale, and it gets its
        // resting size when the turn is over.
        Assert.Contains(board, c => c.Transform.LocalScale == Vector3.Zero);
        f.Rt.Advance(TableMotion.TurnSeconds + 0.05);
        Assert.Empty(Named(f, TableMotion.TurningBackName));
        Assert.All(board.Where(c => c.IsAlive), c => Assert.Equal(new Vector3(1.1f, 1.3f, 1.3f), c.Transform.LocalScale));

        // A stack that changes runs through the amounts between and ends on the exact one.
        var human = f.In(() => f.Mode.AllPlayers.First(p => !p.isAI));
        int before = human.GetPlayerMoney();
        // The seat's money changes at once while its text runs behind, so the text is sampled from
        // this frame on.
        Assert.True(f.PlayUntil(() => human.GetPlayerMoney() != before, 120), "the player's stack never changed");
        int after = human.GetPlayerMoney();
        var shown = new List<string>();
        f.Rt.AdvanceUntil(() =>
        {
            shown.Add(human.moneyText!.text);
            // Returning false keeps the loop going for the whole counting time, so the text is
            // noted on each check and not just at the end.
            return false;
        }, TableMotion.CountSeconds + 0.1);
        Assert.Equal(after.ToString(), human.moneyText!.text);
        // Going from 280 to 240, only 241 to 279 count as between. At least one such value must
        // appear, or the text jumped.
        var between = shown.Select(int.Parse).Where(v => v != before && v != after).ToList();
        Assert.NotEmpty(between);
        Assert.All(between, v => Assert.InRange(v, Math.Min(before, after), Math.Max(before, after)));
    }

    [Fact]
    public void A_paid_pot_flies_to_each_of_its_winners()
    {
        var f = new TableSceneFixture(seed: 3);
        int flying = 0;
        bool paid = f.PlayUntil(() =>
        {
            // The highest number seen is kept, and one more frame is counted after payment,
            // because the chips may appear in the paying frame or the next.
            flying = Math.Max(flying, Named(f, "PaidChips").Count);
            return f.Mode.Table.LastPots.Count > 0;
        });
        Assert.True(paid, "no hand was paid");
        f.Rt.Tick();
        // Winners are counted per pot: a main pot split by two and a side pot won by one need
        // three flights. Empty pots send none.
        int winners = f.Mode.Table.LastPots.Where(p => p.Amount > 0).Sum(p => p.Winners.Count);
        Assert.Equal(winners, Math.Max(flying, Named(f, "PaidChips").Count));
        // The flights may start one after another, so the wait grows by 0.1 seconds for each
        // winner.
        f.Rt.Advance(TableMotion.PayoutSeconds + 0.1 * winners + 0.1);
        Assert.Empty(Named(f, "PaidChips"));
    }
}
