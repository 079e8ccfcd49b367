using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Holdem.Engine.Raylib;

/// <summary>
/// Checks on Linux that the X display will take the window before the window library is started.
/// That library does not fail cleanly: when it cannot open the display (nothing there, a server that
/// refuses this process, as one started for another user's cookie does, or one that is resetting
/// because its last client has just left) or finds no OpenGL there, it still goes on to draw, through
/// function pointers it never loaded (the process dies calling address 0), or, when an earlier window
/// of the process has closed, through those of a graphics library already unloaded. So the display is
/// opened here first, the way the window library opens it (the same DISPLAY and XAUTHORITY of the
/// process), and that connection is held while the window opens: a server with a client does not reset.
/// </summary>
internal static unsafe partial class DisplayProbe
{
    /// <summary>The libraries the window library loads for OpenGL on X, in the order it tries them.</summary>
    private static readonly string[] GlxLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    /// <summary>Waits between tries at a display that turned the connection down: a resetting server is back within a moment.</summary>
    private static readonly int[] RetryMilliseconds = [50, 100, 200, 400, 800];

    /// <summary>
    /// The OpenGL library, loaded once and never freed: the window library frees its own when a
    /// window closes, and the drawing entry points it handed out must stay mapped after that.
    /// </summary>
    private static nint glx;

    /// <summary>
    /// Why no window can be opened, or null with a connection to the display (none off Linux) to be
    /// disposed once the window is open.
    /// </summary>
    public static string? Reach(out IDisposable? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display is set (DISPLAY is empty); run it on a desktop or under xvfb-run"
                : "only a Wayland display is set; the window needs X (DISPLAY), as XWayland provides";
        }
        var m = LocalDisplay().Match(display);
        if (m.Success)
        {
            var socket = $"/tmp/.X11-unix/X{m.Groups[1].Value}";
            try
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint(socket));
            }
            catch (SocketException)
            {
                return $"the display {display} does not answer (no X server at {socket})";
            }
        }
        return Open(display, out connection);
    }

    private static string? Open(string display, out IDisposable? held)
    {
        held = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X library is not installed (libX11.so.6; apt-get install libx11-6)";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openExport)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport))
        {
            return "the X library (libX11.so.6) lacks XOpenDisplay";
        }
        var open = (delegate* unmanaged[Cdecl]<byte*, nint>)openExport;
        // The window library makes X safe for threads before it opens anything; so does this, first.
        if (NativeLibrary.TryGetExport(x11, "XInitThreads", out var initThreads)) ((delegate* unmanaged[Cdecl]<int>)initThreads)();

        // No name: X reads DISPLAY from the process's environment, as the window library will.
        nint connection = open(null);
        for (int i = 0; connection == 0 && i < RetryMilliseconds.Length; i++)
        {
            Thread.Sleep(RetryMilliseconds[i]);
            connection = open(null);
        }
        if (connection == 0) return $"the display {display} refused the connection (it may belong to another user or session: check DISPLAY and XAUTHORITY)";
        var hold = new Connection(connection, (delegate* unmanaged[Cdecl]<nint, int>)closeExport);
        if (Glx(connection, display) is { } problem)
        {
            hold.Dispose();
            return problem;
        }
        held = hold;
        return null;
    }

    private static string? Glx(nint connection, string display)
    {
        if (glx == 0 && !GlxLibraries.Any(name => NativeLibrary.TryLoad(name, out glx)))
            return "OpenGL is not installed (libGL.so.1; apt-get install libgl1 libglx-mesa0)";
        if (!NativeLibrary.TryGetExport(glx, "glXQueryExtension", out var queryExport))
            return "the OpenGL library lacks glXQueryExtension";
        int errorBase, eventBase;
        if (((delegate* unmanaged[Cdecl]<nint, int*, int*, int>)queryExport)(connection, &errorBase, &eventBase) == 0)
            return $"the display {display} has no OpenGL (the X server lacks GLX)";
        return null;
    }

    private sealed class Connection : IDisposable
    {
        private readonly delegate* unmanaged[Cdecl]<nint, int> close;
        private nint display;

        public Connection(nint display, delegate* unmanaged[Cdecl]<nint, int> close)
        {
            this.display = display;
            this.close = close;
        }

        public void Dispose()
        {
            if (display == 0) return;
            close(display);
            display = 0;
        }
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}
