/*
 * Starts the game with different command lines and checks what a caller can see: the exit code,
 * the error and output text, and the picture a screenshot run leaves behind. Tests that open a
 * window ask for a display first; the option, help and no-display tests do not need one. Files go
 * into the DataHome folder of the shared DesktopProcess, so their names must not clash.
 */
using Holdem.Testing;

namespace Holdem.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public sealed class DesktopRunTests(DesktopProcess desktop)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void Unknown_option_exits_with_code_2_and_a_clear_message()
    {
        var r = desktop.Run(Timeout, "--no-such-option");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown option '--no-such-option'", r.Errors);
        Assert.Contains("--help", r.Errors);
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var r = desktop.Run(Timeout, "--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--gallery", r.Output);
    }

    [SkippableTheory]
    [InlineData(1280, 720, false, 30)]
    [InlineData(1600, 900, true, 400)]
    public void Screenshot_is_a_png_of_the_window_with_real_content(int width, int height, bool gallery, int minColours)
    {
        desktop.Display.Require();
        // Size and gallery flag are part of the name (shot-1280-False.png, shot-1600-True.png), so
        // one case cannot read the other's picture.
        var path = Path.Combine(desktop.DataHome, $"shot-{width}-{gallery}.png");
        var args = new List<string> { "--width", $"{width}", "--height", $"{height}", "--screenshot", path, "--after", "1.5" };
        if (gallery) args.Add("--gallery");
        var r = desktop.Run(Timeout, [.. args]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        var png = PngFile.Read(path);
        Assert.Equal((width, height), (png.Width, png.Height));
        // Not blank: text, pictures and shading give many distinct colours.
        Assert.True(png.DistinctColours >= minColours, $"only {png.DistinctColours} colours");
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_1()
    {
        var r = desktop.RunWithoutDisplay(Timeout, "--gallery");
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("The window could not be opened: no display is set", r.Errors);
    }

    [SkippableFact]
    public void Screenshot_that_cannot_be_written_fails_with_exit_1()
    {
        desktop.Display.Require();
        // An ordinary file stands where the picture's folder would have to be, so the write to
        // a-file/shot.png fails whatever rights the account has.
        var blocker = Path.Combine(desktop.DataHome, "a-file");
        File.WriteAllText(blocker, "");
        var r = desktop.Run(Timeout, "--screenshot", Path.Combine(blocker, "shot.png"), "--after", "0");
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("could not be written", r.Errors);
    }
}
