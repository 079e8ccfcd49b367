/*
 * Checks the Spin & Go scene as it is built: that fields point at living objects with the expected
 * names, that seats and buttons have their parts, when the players arrive, and that nothing
 * overlaps at several window sizes. Each test opens its own TableSceneFixture, moves game time
 * forward and then inspects the scene. How far time is moved matters, because the players are
 * seated only once the reel has finished. The two static tables list the exceptions to the naming
 * rule and serve the first test alone.
 */
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;
using Holdem.Game.Tests.Scenes;

namespace Holdem.Game.Tests.TableUi;

public class SpinAndGoSceneTests
{
    /// <summary>Fields the engines fill in while the table runs rather than the scene.</summary>
    private static readonly HashSet<string> RuntimeState = new()
    {
        "GameManager.activeGameMode", "GameManager.currentPlayer", "SpinAndGo.gameManager", "SpinAndGo.selectedAI",
        "SpinAndGo.BiggestSpender", "SpinAndGo.AllPlayers", "SpinAndGo.ActivePlayers", "SpinAndGo.CommunityCardObjects",
        "SpinAndGo.ChipData", "SpinAndGo.deck", "ChipSystem.chipsData", "ButtonEligibility.playerOfInterest",
    };

    /// <summary>Objects whose names the table's own rules fix.</summary>
    private static readonly Dictionary<string, string> FixedNames = new()
    {
        ["ChipSystem.moneyUI"] = "PotMoneyUI",
        ["ChipSystem.chipContainer"] = "ChipParent",
        ["ChipPileLayout.countLabel"] = "PotMoneyUI",
    };

    [Fact]
    public void Every_object_a_field_references_exists_and_is_named_after_the_field()
    {
        var f = new TableSceneFixture();
        // One second lets the components run their first frames while the reel is still turning,
        // so no players have been seated yet.
        f.Rt.Advance(1);
        // Faults are gathered and reported together, so one run names every broken field instead
        // of stopping at the first.
        var problems = new List<string>();
        f.In(() =>
        {
            foreach (var (owner, member, value, index) in SceneReferenceTests.References(f.Rt))
            {
                // The key uses the owner's runtime type, so an entry in the tables above must name
                // the concrete class even where a base class declares the field.
                string key = $"{owner.GetType().Name}.{member.Name}";
                // && binds tighter than ||: a field is skipped if it is listed as runtime state,
                // or if its owner is a DataManager living outside the active scene.
                if (RuntimeState.Contains(key) || owner.SceneObject.Scene != f.Rt.Scenes.ActiveScene && owner is DataManager) continue;
                // A destroyed component, a null and a value of another type all become null here
                // and are reported below as not set.
                var target = value switch { SceneObject o => o, Component c => c.IsAlive ? c.SceneObject : null, _ => null };
                if (target is not { IsAlive: true })
                {
                    problems.Add($"{key} is not set");
                    continue;
                }
                // A fixed name comes first, then the element name for a list or array, such as
                // spawnPositions_0, then the plain field name. A negative index means the field is
                // not a collection.
                string expected = FixedNames.TryGetValue(key, out var n) ? n : index >= 0 ? $"{member.Name}_{index}" : member.Name;
                // A field that refers to something on its owner's own object is exempt, since that
                // object cannot be named after each such field.
                if (target.Name != expected && target != owner.SceneObject)
                    problems.Add($"{key} points at '{target.Name}', expected '{expected}'");
            }
        });
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Six_seat_anchors_each_hold_a_dealer_button_place_and_every_button_has_its_words()
    {
        var f = new TableSceneFixture();
        // Find throws when the object itself is missing, so a lost anchor fails with its name in
        // the message; the assertion covers the button place under it.
        for (int i = 0; i < 6; i++) Assert.NotNull(f.Find($"spawnPositions_{i}").FindChild("Button_Position"));
        foreach (var b in new[] { "FoldButton", "CheckButton", "CallButton", "BetButton", "AllInButton", "HalfPotButton",
                     "MinBetButton", "PotButton", "PlayerAction_Double", "increaseButton", "decreaseButton", "Restart_SpinAndGo" })
        {
            // Find also sees inactive objects, which this needs: the restart button, for one,
            // stays hidden until there is a result.
            var button = f.Find(b);
            Assert.NotNull(button.GetComponent<Button>());
            Assert.NotNull(button.FindChild("Words")?.GetComponent<Text>());
        }
        Assert.True(f.Mode.availableNames.Count >= 10);
    }

    [Fact]
    public void The_table_opens_with_the_reel_and_seats_the_players_four_seconds_later()
    {
        var f = new TableSceneFixture();
        f.Rt.Tick();
        // Three to seven times the fixture's default buy-in of 500. The prize is already drawn on
        // the first frame, while the table is still empty.
        Assert.InRange(f.Mode.RewardAmount, 1500, 3500);
        Assert.Empty(f.Mode.AllPlayers);
        Assert.Equal(0f, f.Hud.LoadingScreen!.Alpha);
        Assert.Equal(0f, f.Hud.ActionScreen!.Alpha);
        // The two steps bracket the four-second mark: still empty just before it, three seats just
        // after.
        f.Rt.Advance(3.9);
        Assert.Empty(f.Mode.AllPlayers);
        f.Rt.Advance(0.2);
        Assert.Equal(3, f.Mode.AllPlayers.Count);
        Assert.Equal("Guest", f.Mode.AllPlayers[0].GetPlayerName());
        var names = f.Mode.AllPlayers.Skip(1).Select(p => p.GetPlayerName()).ToList();
        // The two computer seats must not share a name.
        Assert.Equal(2, names.Distinct().Count());
        Assert.All(names, n => Assert.Contains(n, Holdem.Game.Scenes.SpinAndGoScene.OpponentNames));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void Nothing_the_player_reads_or_presses_overlaps_at_common_window_sizes(int width, int height)
    {
        var f = new TableSceneFixture();
        // The size changes after the scene has loaded, so the layout has to follow the window
        // rather than keep what it was built with.
        f.Rt.ScreenWidth = width;
        f.Rt.ScreenHeight = height;
        // Waits out the reel so that the three players are seated and their places hold real
        // content.
        f.Rt.Advance(SpinAndGo.ReelSeconds + 0.1);
        f.In(() =>
        {
            // Show everything at once: the action screen, every button and the result.
            SinglePlayer_UIManager.Instance!.BaseLogic!.SetCanvasGroup(f.Hud.ActionScreen, 1);
            f.Mode.favoredDealingNotice!.SetActive(true);
            f.Mode.WinnerCardUI!.text = "Somebody is the winner!";
            f.Mode.handDescriptionUI!.text = "Two Pair";
            f.Mode.resultPanel!.SetActive(true);
        });
        // Texts and visibility have just changed; without a new layout pass the rectangles read
        // below would be stale.
        f.Rt.Ui.Layout();
        var pieces = new[]
        {
            "PotUIPlate", "chipSystem", "communityDeck", "WinnerCardUI", "handDescriptionUI", "RoundPlate", "practiceNotice",
            "favoredDealingNotice", "slotMachine", "ActionScreen",
            "spawnPositions_0", "spawnPositions_1", "spawnPositions_2",
        };
        var rects = pieces.Select(p => (p, f.Find(p).Transform.ScreenRect)).ToList();
        var overlaps = new List<string>();
        // Starting j at i + 1 compares each pair once and no piece with itself: 13 pieces make 78
        // pairs.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                if (rects[i].ScreenRect.Overlaps(rects[j].ScreenRect)) overlaps.Add($"{rects[i].p} and {rects[j].p}");
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
        var screen = new ScreenRect(0, 0, width, height);
        // Cutting a rectangle to the screen leaves it unchanged only when it lies wholly inside,
        // so a piece that sticks out on any side fails.
        Assert.All(rects, r => Assert.Equal(r.ScreenRect, screen.Intersect(r.ScreenRect)));

        // The result sits over the emptied pot's pile only: the board that decided the table, the pot
        // label, the winner's name and the seats stay in view.
        var result = f.Find("resultPanel").Transform.ScreenRect;
        // Covering nothing passes too; if the result panel does lie over a piece, that piece may
        // only be chipSystem.
        var covered = rects.Where(r => r.ScreenRect.Overlaps(result)).Select(r => r.p).ToArray();
        Assert.All(covered, name => Assert.Equal("chipSystem", name));
    }
}
