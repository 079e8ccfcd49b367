using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Holdem.Testing;

/// <summary>
/// A display for window tests: the one in DISPLAY, or a private Xvfb started for the test run and
/// stopped after it. Where none can be had the tests are skipped, except under CI (CI=true), where
/// that is a failure so that a green CI always means the window tests ran.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly Lazy<VirtualDisplay> shared = new(() =>
    {
        var d = new VirtualDisplay();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => d.Dispose();
        return d;
    });

    private Process? xvfb;

    /// <summary>One display for the whole test run, stopped when the test process ends.</summary>
    public static VirtualDisplay Shared => shared.Value;

    /// <summary>
    /// A display of this test's own, where nothing else opens windows (tests that send real pointer
    /// events); the shared one when no Xvfb can be started. Dispose it after the test.
    /// </summary>
    public static VirtualDisplay Private() => new(ownServer: true);

    private VirtualDisplay(bool ownServer = false)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        var binary = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (ownServer && binary != null && OperatingSystem.IsLinux())
        {
            Start(binary);
            if (Display != null) return;
        }
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        if (!OperatingSystem.IsLinux())
        {
            Problem = "window tests need an X display (Linux)";
            return;
        }
        Problem = null;
        if (binary == null)
        {
            Problem = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb xauth)";
            return;
        }
        Start(binary);
    }

    /// <summary>The display name to use (":99"), or null when there is none.</summary>
    public string? Display { get; private set; }

    /// <summary>Why there is no display.</summary>
    public string? Problem { get; private set; }

    public static bool UnderCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Skips the test (or fails it under CI) when there is no display.</summary>
    public void Require()
    {
        if (Display != null) return;
        if (UnderCi) Assert.Fail($"Window tests must run under CI: {Problem}");
        Skip.If(true, $"Window test skipped: {Problem}");
    }

    /// <summary>Makes the display visible to native code in this process (the window library reads the C environment).</summary>
    public void ExportToProcess()
    {
        if (Display == null) return;
        Environment.SetEnvironmentVariable("DISPLAY", Display);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) setenv("DISPLAY", Display, 1);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    private void Start(string binary)
    {
        // Xvfb picks a free display number itself and writes it to the descriptor -displayfd names (its
        // standard output here) once it takes connections. Choosing a number here and starting a server
        // on it would race every other process doing the same: the loser's server exits at once, and
        // the other's socket looks like its own.
        var psi = new ProcessStartInfo(binary, ["-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var p = Process.Start(psi);
        if (p == null)
        {
            Problem = "Xvfb could not be started";
            return;
        }
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // A bound on a server that never comes up, not the time one takes: a loaded machine can take
        // seconds to start it.
        var number = p.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(60)) && int.TryParse(number.Result, out var n) && !p.HasExited)
        {
            xvfb = p;
            Display = $":{n}";
            return;
        }
        if (!p.HasExited) p.Kill();
        p.Dispose();
        Problem = "Xvfb could not be started";
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        // Asked to stop, the server removes its lock and socket files; killed, it would leave them behind.
        if (xvfb is { HasExited: false })
        {
            SendSignal(xvfb.Id, 15);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }
        xvfb?.Dispose();
        xvfb = null;
    }
}
