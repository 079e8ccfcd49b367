using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib.Tests;

/// <summary>A hidden window on the test display for tests that draw with the window library directly.</summary>
internal static class HiddenWindow
{
    /// <summary>Opens it, or fails the test (and not the whole test process) when the display will not take a window.</summary>
    public static void Open(VirtualDisplay display, int width, int height, string title)
    {
        display.Require();
        display.ExportToProcess();
        var problem = DisplayProbe.Reach(out var held);
        Assert.True(problem == null, $"no window can be opened: {problem}");
        using (held)
        {
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
            Rl.SetConfigFlags(ConfigFlags.HiddenWindow);
            Rl.InitWindow(width, height, title);
        }
        Assert.True(Rl.IsWindowReady(), "the hidden window did not open");
    }
}
