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
    private Process? xvfb;

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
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
        var binary = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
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
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(binary, [$":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var p = Process.Start(psi);
            if (p == null) break;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    xvfb = p;
                    Display = $":{n}";
                    return;
                }
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        Problem = "Xvfb could not be started";
    }

    public void Dispose()
    {
        if (xvfb is { HasExited: false }) xvfb.Kill();
        xvfb?.WaitForExit(5000);
        xvfb?.Dispose();
        xvfb = null;
    }
}
