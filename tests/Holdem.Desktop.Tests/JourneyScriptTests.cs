/*
 * Each test writes a step script into a temporary folder of its own, has DesktopProcess run the
 * built desktop executable on it as a child process, and judges the run by its exit code, captured
 * text and, in the longer journeys, screenshots. The same folder is the child's data home, so a
 * run begins with no stored session, and a finally block deletes it after the assertions. Tests
 * that need the window call Display.Require first; the theory of unreadable scripts does not,
 * since its runs are expected to end before the game starts.
 */
using Holdem.Testing;

namespace Holdem.Desktop.Tests;

/// <summary>
/// Journeys replayed with --script in the real window against the server the game starts inside
/// itself: the whole way from sign-up to a Spin &amp; Go table, and the ways a script reports failure.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class JourneyScriptTests(DesktopProcess desktop)
{
    /// <summary>
    /// Limits the whole run, not one step: once it passes, DesktopProcess kills the process tree
    /// and throws TimeoutException, so there is no exit code to assert. The limit on a single step
    /// is --script-timeout.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);

    [SkippableFact]
    public void Sign_up_deposit_and_buy_in_reach_the_tables_first_hand_with_the_balance_refreshed()
    {
        desktop.Display.Require();
        var home = Directory.CreateTempSubdirectory("holdem-journey-").FullName;
        var name = "j" + Guid.NewGuid().ToString("N")[..8];
        var shot = Path.Combine(home, "table.png");
        var script = Path.Combine(home, "journey.txt");
        // The amounts hang together: 0 after sign-up, 25,000 after the deposit and 24,500 after
        // the 500 buy-in. A different deposit would need four expected texts changed with it.
        File.WriteAllLines(script,
        [
            "# a new player signs up, deposits and buys into the cheapest Spin & Go",
            "click EnableSignUpTab",
            $"type SignUp_Username {name}",
            "type SignUp_Password Secret1!pass",
            "click SignUp_Btn",
            $"expect feedbackUI Sign-up successful. Welcome, {name}!",
            $"expect profileNameUI {name}",
            "expect userMoneyUI UGX 0",
            "click ToggleDepositUI",
            "type Deposit_PhoneNumber_InputField +256700123456",
            "type Deposit_Amount_InputField 25000",
            "click DepositBtn",
            "expect userMoneyUI UGX 25,000",
            "expect Deposit_BalanceUI 25,000",
            "click CloseDepositUI",
            "click spinButtons_0",
            "expect buyInHeader Play - Bronze Spin & Go",
            "expect buyInBalanceUI 25,000",
            "click confirmBuyIn",
            "expect BuyIn_feedbackUI Buy-in successful!",
            "expect userMoneyUI UGX 24,500",
            "expect PotUI Pot: 0",
            // The reel turns, the cards are dealt and the first hand comes round to the player.
            "shown ActionScreen",
            "expect roundNumberUI Round 1",
            $"shot {shot}",
        ]);
        try
        {
            var r = desktop.RunIn(home, Timeout, "--width", "1280", "--height", "720", "--script", script);

            // Checked first, with both captured streams in the message, because a script that
            // stopped early may have left no screenshot and the later checks would then hide the
            // real reason.
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            Assert.Contains("script: done", r.Output);
            Assert.True(PngFile.Read(shot).DistinctColours > 100, "the table screenshot is nearly blank");
        }
        finally
        {
            TryDelete(home);
        }
    }

    [SkippableFact]
    public void The_table_journey_of_the_docs_plays_a_paid_spin_and_go_to_its_end_through_the_mouse()
    {
        desktop.Display.Require();
        var home = Directory.CreateTempSubdirectory("holdem-table-journey-").FullName;
        // The repository's own script, its pictures taken into the test's folder.
        var root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Holdem.sln"))) root = Path.GetDirectoryName(root);
        // GetDirectoryName returns null once the walk passes the top of the file system, so null
        // means that no ancestor folder holds Holdem.sln; without it there is no script to read.
        Skip.If(root == null, "the repository is not next to the test");
        var source = File.ReadAllLines(Path.Combine(root!, "docs", "screenshots", "table-journey.txt"));
        // The script's header names the seed its table is dealt from; the table it plays depends on it.
        var seed = source.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"--seed (\d+)")).First(m => m.Success).Groups[1].Value;
        // Must agree with the window size and the names read below:
        // docs/screenshots/table-hand-1920.png becomes table-hand-1280.png inside home. This also
        // keeps a test run from overwriting the repository's pictures.
        var lines = source
            .Select(l => l.Replace("docs/screenshots/", home + "/", StringComparison.Ordinal).Replace("-1920.png", "-1280.png", StringComparison.Ordinal))
            .ToArray();
        var script = Path.Combine(home, "table-journey.txt");
        File.WriteAllLines(script, lines);
        try
        {
            // A loaded machine draws slowly, but the table runs on game time: a minute per step is plenty.
            var r = desktop.RunIn(home, TimeSpan.FromSeconds(300), "--width", "1280", "--height", "720", "--seed", seed, "--script-timeout", "60", "--script", script);

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            foreach (var shot in new[] { "table-hand", "table-showdown", "table-history", "table-end" })
                Assert.True(PngFile.Read(Path.Combine(home, shot + "-1280.png")).DistinctColours > 100, $"{shot} is nearly blank");
            Assert.Contains("script: done", r.Output);
        }
        finally
        {
            TryDelete(home);
        }
    }

    [SkippableFact]
    public void A_label_that_does_not_show_the_text_fails_the_script_with_exit_1_naming_the_line()
    {
        desktop.Display.Require();
        var home = Directory.CreateTempSubdirectory("holdem-journey-").FullName;
        var script = Path.Combine(home, "journey.txt");
        // Nobody signs up here, so the label cannot reach this balance; the leading wait makes the
        // failing step the second line, which the error must name.
        File.WriteAllLines(script, ["wait 0.5", "expect userMoneyUI UGX 1,000,000"]);
        try
        {
            // The step can never succeed, so a one-second limit ends it quickly.
            var r = desktop.RunIn(home, Timeout, "--script", script, "--script-timeout", "1");

            Assert.Equal(1, r.ExitCode);
            Assert.Contains("line 2: expect userMoneyUI UGX 1,000,000", r.Errors);
        }
        finally
        {
            TryDelete(home);
        }
    }

    [Theory]
    [InlineData("jump Login_Btn", "line 1: unknown step 'jump'")]
    [InlineData("wait soon", "line 1: expected wait SECONDS")]
    [InlineData("click", "line 1: expected click NAME")]
    [InlineData("press Ctrl", "line 1: expected press KEY [KEY ...]")]
    [InlineData("scroll lobbyListViewport", "line 1: expected scroll NAME NOTCHES")]
    [InlineData("until Restart_SpinAndGo AllInButton", "line 1: expected until NAME click BUTTON [BUTTON ...]")]
    [InlineData("until PotResults shows click CallButton", "line 1: expected until NAME shows WORDS click BUTTON [BUTTON ...]")]
    public void A_script_that_cannot_be_read_is_refused_before_the_game_starts(string step, string message)
    {
        var home = Directory.CreateTempSubdirectory("holdem-journey-").FullName;
        var script = Path.Combine(home, "journey.txt");
        File.WriteAllLines(script, [step]);
        try
        {
            var r = desktop.RunIn(home, Timeout, "--script", script);

            // Exit code 2 marks a script that could not be read, as against 1 for a step that ran
            // and failed.
            Assert.Equal(2, r.ExitCode);
            Assert.Contains(message, r.Errors);
        }
        finally
        {
            TryDelete(home);
        }
    }

    /// <summary>
    /// Runs in finally blocks, where a thrown exception would replace the test's own failure, so an
    /// IOException from a folder still in use is swallowed.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
