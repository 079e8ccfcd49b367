using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Holdem.Engine.Raylib;

/// <summary>
/// Checks on Linux that an X display can be reached before the window library is started: without
/// one it does not fail cleanly but takes the process down.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when a display looks reachable (or the system is not Linux).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display is set (DISPLAY is empty); run it on a desktop or under xvfb-run"
                : "only a Wayland display is set; the window needs X (DISPLAY), as XWayland provides";
        }
        var m = LocalDisplay().Match(display);
        // Displays on other machines are left for the window library to reach.
        if (!m.Success) return null;
        var socket = $"/tmp/.X11-unix/X{m.Groups[1].Value}";
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socket));
            return null;
        }
        catch (SocketException)
        {
            return $"the display {display} does not answer (no X server at {socket})";
        }
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}
