/*
 * Checks how the bot's arguments become options, without starting a bot or a server. Refused
 * command lines are compared by their whole message, accepted ones by the names and backend
 * address they yield. The last test covers the password a bot makes for itself, which must pass
 * the game's own sign-up check.
 */
namespace Holdem.Bot.Tests;

/// <summary>The bot's command line: one way into a lobby, a stake to create with, and user names the sign-up accepts.</summary>
public sealed class BotOptionsTests
{
    /// <summary>
    /// Each string is one command line split at '|', so a value such as "a b" keeps its space and
    /// stays one argument. The upper limit of --count depends on the mode: 4 when joining a lobby,
    /// 100 for spin-and-go. The long name has 20 letters, the most allowed, and is refused only
    /// because two bots add a digit and make it 21.
    /// </summary>
    [Theory]
    [InlineData("--create|Friday", "--create needs --stake N")]
    [InlineData("--join|K7Q2MX|--join-name|Friday", "Give exactly one of --create NAME, --join CODE, --join-name NAME and --spin-and-go N")]
    [InlineData("--stake|500", "Give exactly one of --create NAME, --join CODE, --join-name NAME and --spin-and-go N")]
    [InlineData("--join|K7Q2MX|--public", "--public needs --create")]
    [InlineData("--join|K7Q2MX|--count|5", "--count must be a whole number from 1 to 4")]
    [InlineData("--spin-and-go|500|--join|K7Q2MX", "Give exactly one of --create NAME, --join CODE, --join-name NAME and --spin-and-go N")]
    [InlineData("--spin-and-go|500|--count|101", "--count must be a whole number from 1 to 100")]
    [InlineData("--join|K7Q2MX|--name|abcdefghijklmnopqrst|--count|2", "The user name abcdefghijklmnopqrst1 is not valid: 3 to 20 letters, digits or . - _ @")]
    [InlineData("--join|K7Q2MX|--name|a b", "The user name a b is not valid: 3 to 20 letters, digits or . - _ @")]
    [InlineData("--join|K7Q2MX|--backend|http://example.org", "--backend must be an https address (plain http only on this machine)")]
    [InlineData("--join|K7Q2MX|--password|short", "Invalid password. Must be 8-30 characters with at least one uppercase, one lowercase, one digit, and one symbol.")]
    [InlineData("--join|K7Q2MX|--speed|50", "--speed must be a number from 1 to 20")]
    [InlineData("--join", "--join needs a value")]
    [InlineData("--join|K7Q2MX|--colour|red", "Unknown option --colour")]
    public void A_command_line_that_cannot_work_is_refused_with_the_reason(string args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => BotOptions.Parse(args.Split('|')));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Several_bots_are_numbered_after_the_name_and_an_https_backend_keeps_only_its_origin()
    {
        // Three bots get the numbers 1 to 3 after the name, while a single bot keeps its name
        // bare. The backend loses /some/path but keeps its port.
        var o = BotOptions.Parse(["--join-name", "Friday game", "--name", "guest", "--count", "3", "--backend", "https://poker.example.org:5443/some/path"]);

        Assert.Equal(["guest1", "guest2", "guest3"], o.BotNames());
        Assert.Equal(new Uri("https://poker.example.org:5443/"), o.Backend);
        Assert.Equal(["solo"], BotOptions.Parse(["--join", "K7Q2MX", "--name", "solo"]).BotNames());
    }

    [Fact]
    public void A_new_password_passes_the_sign_up_rules_and_differs_every_time()
    {
        var a = Bot.NewPassword();
        // The password is passed as the failure message too, so a refused one can be seen in the
        // test output.
        Assert.True(Holdem.Game.Multiplayer.Auth.AuthManager.IsValidPassword(a), a);
        Assert.NotEqual(a, Bot.NewPassword());
    }
}
