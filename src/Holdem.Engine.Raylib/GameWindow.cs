namespace Holdem.Engine.Raylib;

/// <summary>Runs a runtime in a desktop window until the window closes, the game quits, or the screenshot is taken.</summary>
public static class GameWindow
{
    /// <summary>Opens the window and runs it. Returns the exit code: 0, or 1 when the window or the screenshot failed.</summary>
    public static int Run(Runtime runtime, WindowOptions options)
    {
        using var session = WindowSession.Open(runtime, options);
        if (session == null) return 1;
        while (session.Step())
        {
        }
        return session.ExitCode;
    }
}
