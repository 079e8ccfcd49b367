/*
 * Starts four private displays at once and checks that each comes up without a problem, under a
 * name that neither another of them nor the process's own DISPLAY uses.
 */
namespace Holdem.Engine.Raylib.Tests;

/// <summary>Private displays for window tests, which many test processes start at once on one machine.</summary>
public sealed class VirtualDisplayTests
{
    [SkippableFact]
    public async Task Displays_started_at_the_same_moment_are_each_a_server_of_their_own()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && (File.Exists("/usr/bin/Xvfb") || File.Exists("/usr/local/bin/Xvfb")), "no Xvfb here");
        // Task.Run puts the starts on pool threads, so they compete for display names instead of
        // taking turns.
        var displays = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(VirtualDisplay.Private)));
        try
        {
            Assert.All(displays, d => Assert.Null(d.Problem));
            Assert.Equal(displays.Length, displays.Select(d => d.Display).Distinct().Count());
            Assert.DoesNotContain(displays, d => d.Display == Environment.GetEnvironmentVariable("DISPLAY"));
        }
        finally
        {
            foreach (var d in displays) d.Dispose();
        }
    }
}
