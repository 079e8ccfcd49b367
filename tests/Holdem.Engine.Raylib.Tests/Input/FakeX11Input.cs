using System.Runtime.InteropServices;

namespace Holdem.Engine.Raylib.Tests.Input;

/// <summary>Real mouse and keyboard events sent to the X server through its test extension, as a user's would arrive.</summary>
internal sealed class FakeX11Input : IDisposable
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    public const ulong ControlL = 0xffe3, BackSpace = 0xff08, Left = 0xff51, Minus = 0x2d;

    private readonly IntPtr display;

    private FakeX11Input(IntPtr display) => this.display = display;

    /// <summary>Connects to the display; null with a reason when the X libraries or the extension are missing.</summary>
    public static FakeX11Input? Open(string displayName, out string? problem)
    {
        problem = null;
        try
        {
            var d = XOpenDisplay(displayName);
            if (d == IntPtr.Zero)
            {
                problem = $"display {displayName} could not be opened";
                return null;
            }
            if (XTestQueryExtension(d, out _, out _, out _, out _) == 0)
            {
                XCloseDisplay(d);
                problem = "the X server has no XTEST extension";
                return null;
            }
            return new FakeX11Input(d);
        }
        catch (DllNotFoundException ex)
        {
            problem = $"X test libraries are missing (libx11-6, libxtst6): {ex.Message}";
            return null;
        }
    }

    public void MoveTo(int x, int y) => Flush(XTestFakeMotionEvent(display, -1, x, y, 0));

    public void Button(bool down) => Flush(XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0));

    public void Key(ulong keysym, bool down) => Flush(XTestFakeKeyEvent(display, XKeysymToKeycode(display, keysym), down ? 1 : 0, 0));

    // Waits until the server has handled the event, so the window receives it at its next poll.
    private void Flush(int _) => XSync(display, 0);

    public void Dispose() => XCloseDisplay(display);

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(Xtst)] private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
}
