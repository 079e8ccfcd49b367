/*
 * Checks the desktop program's command line by parsing argument arrays and comparing the resulting
 * options, or the exact text of the OptionException; no window is opened. The cases cover
 * defaults, both ways of writing a value, ranges, and options that need or exclude one another.
 * Two tests tie the parser to other lists: the scenes the game registers, and the option table
 * from which the usage text is checked.
 */
namespace Holdem.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Defaults_open_a_1280_by_720_window_at_60_frames()
    {
        var o = DesktopOptions.Parse([]);
        // The tuples compare several options at once, so a failure shows all of them side by side.
        Assert.Equal((1280, 720, false, 60, false), (o.Width, o.Height, o.Fullscreen, o.Fps, o.Gallery));
        Assert.Null(o.ScreenshotPath);
        Assert.False(o.FpsGiven); // the game's own frame-rate setting drives the window
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Values come both as the next argument and after '='. The space in "a b.png" is kept
        // because the arguments arrive already split.
        var o = DesktopOptions.Parse(["--width", "1600", "--height=900", "--fullscreen", "--fps", "30", "--screenshot", "a b.png", "--after=1.5", "--gallery"]);
        Assert.Equal((1600, 900, true, 30, "a b.png", 1.5, true), (o.Width, o.Height, o.Fullscreen, o.Fps, o.ScreenshotPath, o.ScreenshotAfter, o.Gallery));
        // Fps alone cannot tell a given 60 from the default 60, so FpsGiven records that the
        // option was there.
        Assert.True(o.FpsGiven);
    }

    /// <summary>
    /// The message comes first because the params array must be last and takes the remaining
    /// strings as the command line. Each line should break just the rule it names: the NaN case
    /// also passes --screenshot, as --after without it has a message of its own. NaN and the level
    /// '3' matter because .NET's number and enum parsing can accept such text, so the parser has to
    /// refuse them itself. Scene names are case-sensitive, as 'lobbyroom' shows.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--colour'", "--colour", "red")]
    [InlineData("unexpected argument 'lobby'", "lobby")]
    [InlineData("option '--width' needs a value (N)", "--width")]
    [InlineData("--width must be a whole number from 320 to 16384, not 'wide'", "--width", "wide")]
    [InlineData("--height must be a whole number from 240 to 16384, not '10'", "--height", "10")]
    [InlineData("--fps must be a whole number from 0 to 1000, not '-1'", "--fps", "-1")]
    [InlineData("--after must be a number of seconds from 0 to 3600, not 'NaN'", "--screenshot", "x.png", "--after", "NaN")]
    [InlineData("--after needs --screenshot PATH", "--after", "2")]
    [InlineData("option '--gallery' takes no value", "--gallery=yes")]
    [InlineData("--buy-in and --favored-dealing need --table NAME", "--buy-in", "500")]
    [InlineData("--buy-in and --favored-dealing need --table NAME", "--favored-dealing")]
    [InlineData("--table must name a Spin & Go table (a name ending with \"Spin & Go\"), not 'Spin & Go Night'", "--table", "Spin & Go Night")]
    [InlineData("--buy-in must be a whole number from 1 to 1000000, not '0'", "--table", "Classic Spin & Go", "--buy-in", "0")]
    [InlineData("--level needs --table NAME", "--level", "Easy")]
    [InlineData("--level must be one of Easy, Medium, Hard, Pro, Expert, not 'Master'", "--table", "Classic Spin & Go", "--level", "Master")]
    [InlineData("--level must be one of Easy, Medium, Hard, Pro, Expert, not '3'", "--table", "Classic Spin & Go", "--level", "3")]
    [InlineData("--scene must name one of the game's scenes (NetworkCheckScene, Lobby, SpinAndGo, PlayWithFriends, LobbyRoom, Gallery), not 'lobbyroom'", "--scene", "lobbyroom")]
    [InlineData("--scene cannot be combined with --table, --gallery or a networked table", "--scene", "Lobby", "--gallery")]
    [InlineData("--host-table and --join-table cannot be used together", "--host-table", "--join-table", "K7Q2MX")]
    [InlineData("--seats needs --host-table", "--seats", "3")]
    [InlineData("--seed needs --script FILE", "--seed", "7")]
    [InlineData("--seed cannot be used with --backend", "--script", "j.txt", "--seed", "7", "--backend", "https://example.org")]
    [InlineData("--seats must be a whole number from 2 to 6, not '7'", "--host-table", "--seats", "7")]
    [InlineData("--name needs --host-table", "--join-table", "K7Q2MX", "--name", "Ann")]
    [InlineData("a networked table cannot be opened together with --table or --gallery", "--join-table", "K7Q2MX", "--gallery")]
    public void Bad_command_lines_say_what_is_wrong(string message, params string[] args)
    {
        var ex = Assert.Throws<OptionException>(() => DesktopOptions.Parse(args));
        // The whole text is compared, so a new scene, level or range in a message means changing
        // the expected line above as well.
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void A_practice_table_is_named_with_its_buy_in_and_dealing()
    {
        var o = DesktopOptions.Parse(["--table", "Classic Spin & Go", "--buy-in", "1000", "--favored-dealing"]);
        // The casts give the expected tuple the nullable type of BuyIn; a null there means that no
        // buy-in was given, which differs from any number.
        Assert.Equal(("Classic Spin & Go", (int?)1000, true), (o.TableName, o.BuyIn, o.FavoredDealing));
        var plain = DesktopOptions.Parse(["--table=Classic Spin & Go"]);
        Assert.Equal(("Classic Spin & Go", (int?)null, false), (plain.TableName, plain.BuyIn, plain.FavoredDealing));
        // The computer seats play the expert level unless a practice table asks for another.
        Assert.Equal(Holdem.Game.Logic.PlayerCore.AIDifficulty.Expert, plain.Level);
        // Level names are read without regard to case, unlike scene names: "hard" gives Hard.
        Assert.Equal(Holdem.Game.Logic.PlayerCore.AIDifficulty.Hard, DesktopOptions.Parse(["--table", "Classic Spin & Go", "--level", "hard"]).Level);
    }

    [Fact]
    public void Every_scene_the_game_registers_can_be_opened_by_name()
    {
        var rt = new Holdem.Engine.Runtime();
        Holdem.Game.Scenes.GameScenes.RegisterAll(rt);
        // Both lists are sorted, so only their contents count: a scene registered but missing from
        // Names, or named but not registered, fails here.
        Assert.Equal(Holdem.Game.Scenes.GameScenes.Names.Order(), rt.Scenes.RegisteredScenes.Order());
        Assert.Equal("LobbyRoom", DesktopOptions.Parse(["--scene", "LobbyRoom"]).SceneName);
    }

    [Fact]
    public void A_networked_table_is_hosted_for_a_number_of_seats_or_joined_by_code()
    {
        var host = DesktopOptions.Parse(["--host-table", "--seats", "4", "--name", "Ann"]);
        Assert.Equal((true, (int?)4, "Ann", (string?)null), (host.HostTable, host.Seats, host.PlayerName, host.JoinCode));
        // The spaces around the code are trimmed but its letters stay in lower case, so the parser
        // does not bring a code to the upper-case form.
        var member = DesktopOptions.Parse(["--join-table", " k7q2mx "]);
        Assert.Equal((false, "k7q2mx"), (member.HostTable, member.JoinCode));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var usage = DesktopOptions.Usage();
        // The loop runs over the parser's own table, so an option added there is checked without a
        // change to this test.
        foreach (var option in DesktopOptions.Table) Assert.Contains(option.Name, usage);
        Assert.Contains("--screenshot PATH", usage);
    }
}
