extern alias sim;
using System.Text.Json;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;
using HistoryCheck = sim::Holdem.Sim.HistoryCheck;

namespace Holdem.Game.Tests.TableUi;

public class HandHistoryTests
{
    [Fact]
    public void Each_finished_hand_is_kept_for_the_panel_and_written_as_one_json_line_of_this_tables_file()
    {
        var data = Path.Combine(Path.GetTempPath(), "holdem-history-" + Guid.NewGuid().ToString("N"));
        try
        {
            var f = new TableSceneFixture(seed: 3, dataDirectory: data);
            var history = f.In(() => f.Rt.Scenes.FindObjectOfType<HandHistory>()!);
            Assert.True(f.PlayUntil(() => history.Records.Count >= 2 || f.Mode.TableResult != null), "two hands never finished");
            Assert.True(history.Records.Count >= 2);

            var lines = File.ReadAllLines(history.FilePath!);
            Assert.Equal(history.Records.Count, lines.Length);
            Assert.StartsWith(Path.Combine(data, HandHistory.FolderName), history.FilePath);
            using (var first = JsonDocument.Parse(lines[0]))
            {
                var root = first.RootElement;
                Assert.Equal(1, root.GetProperty("hand").GetInt32());
                var seats = root.GetProperty("seats").EnumerateArray().ToList();
                Assert.Equal(3, seats.Count);
                // Plain integers, and the player's own cards always on record.
                Assert.Equal(JsonValueKind.Number, seats[0].GetProperty("start").ValueKind);
                Assert.Equal(2, seats[0].GetProperty("hole").GetArrayLength());
            }
            // The file is the one hand record: it passes the history check on its own, from its lines alone.
            var (problems, hands) = HistoryCheck.Run(history.FilePath!, BaseGameMode.DefaultBigBlind);
            Assert.Empty(problems);
            Assert.Equal(lines.Length, hands);
            // A computer seat's cards are on file only where it showed them.
            foreach (var hand in lines.Select(l => HandRecord.Read(l)!))
                Assert.All(hand.Seats.Skip(1), s => Assert.Equal(hand.Shown!.Contains(s.Name) ? 2 : 0, s.Hole.Count));

            // The panel opens on the latest hand; the bar at its top end scrolls back to the first.
            f.In(history.Toggle);
            var text = f.Find("HandHistoryText").GetComponent<Text>()!;
            Assert.Contains($"Hand {history.Records.Count}", text.text);
            f.In(() => history.Bar!.Value = 0f);
            Assert.StartsWith("Hand 1", text.text);
            f.In(history.Toggle);
            Assert.False(f.Find("HandHistoryPanel").ActiveSelf);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_panel_keeps_the_last_twenty_hands_and_scrolls_back_to_the_oldest_of_them()
    {
        // Fast hands: the first seat to act bets, the other two fold, and the role moves on, so the
        // stacks come back level every three hands and the table never ends.
        using var t = new Holdem.Game.Tests.Table.TableFixture(speed: TableSpeed.Fast).Seat(allManual: true);
        // The history has to exist before the first deal; otherwise the early hands would go
        // unrecorded and the numbering checked below would shift.
        var history = t.In(() =>
        {
            var canvas = TableUiRuntime.Canvas();
            var panel = new SceneObject("Panel", canvas);
            var body = new SceneObject("Body", panel).AddComponent<Text>();
            var bar = new SceneObject("Bar", panel).AddComponent<Scrollbar>();
            return new SceneObject("History").AddComponent<HandHistory>(h => { h.Panel = panel; h.Body = body; h.Bar = bar; });
        });
        t.Deal();
        // Two hands past the limit, so exactly hands 1 and 2 must have been dropped: with 20 kept,
        // 22 are played and 3 to 22 remain.
        const int Hands = HandHistory.Kept + 2;
        Assert.True(t.Runtime.AdvanceUntil(() =>
        {
            // The wait condition also plays the hands. It acts once the turn's clock has fallen
            // below the full decision time, so a turn whose countdown has not yet moved is left
            // for a later check.
            if (t.Engine.waitingForPlayerAction && t.In(() => t.Engine.GetTurnSecondsLeft()) < BaseGameMode.HumanDecisionTime)
            {
                if (t.Engine.currentHighestBet == 0) t.In(() => t.Engine.PlayerAction_Double());
                else t.In(() => t.Engine.PlayerAction_Fold());
            }
            // The hand number is watched rather than the count, because the count stops growing at
            // Kept.
            return history.Records.Count > 0 && history.Records[^1].Hand >= Hands;
        }, 600), "the hands never finished");

        Assert.Equal(HandHistory.Kept, history.Records.Count);
        Assert.Equal(Enumerable.Range(Hands - HandHistory.Kept + 1, HandHistory.Kept), history.Records.Select(r => r.Hand));
        t.In(history.Toggle);
        t.In(() => history.Bar!.Value = 0f);
        Assert.StartsWith($"Hand {Hands - HandHistory.Kept + 1}", history.Body!.text);
        t.In(() => history.Bar!.Value = 1f);
        Assert.Contains($"Hand {Hands}", history.Body!.text);
    }
}
