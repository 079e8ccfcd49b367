using System.Text.Json;
using Holdem.Engine.UI;
using Holdem.Game.Logic;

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
                // The player's own cards are always on record; every chip of the pots went to someone.
                Assert.Equal(JsonValueKind.String, seats[0].GetProperty("cards").ValueKind);
                int won = seats.Sum(s => s.GetProperty("won").GetInt32());
                int pots = root.GetProperty("pots").EnumerateArray().Sum(p => p.GetProperty("amount").GetInt32());
                Assert.Equal(pots, won);
                Assert.NotEmpty(root.GetProperty("streets").EnumerateArray());
            }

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
}
