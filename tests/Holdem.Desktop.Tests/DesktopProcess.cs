using System.Diagnostics;
using Holdem.Testing;

namespace Holdem.Desktop.Tests;

/// <summary>
/// Runs the built desktop executable (built once with the test project, as its reference) with its
/// own data folder and the test display.
/// </summary>
public sealed class DesktopProcess : IDisposable
{
    public VirtualDisplay Display => VirtualDisplay.Shared;

    public string DataHome { get; } = Directory.CreateTempSubdirectory("holdem-desktop-test-").FullName;

    public string Executable { get; } = Path.Combine(AppContext.BaseDirectory, "Holdem.Desktop.dll");

    public sealed record Result(int ExitCode, string Output, string Errors);

    public Result Run(TimeSpan timeout, params string[] args) => RunIn(DataHome, timeout, args);

    /// <summary>Runs with a data folder of its own (a fresh player with no stored session).</summary>
    public Result RunIn(string dataHome, TimeSpan timeout, params string[] args) => Start(dataHome, display: Display.Display, timeout, args);

    /// <summary>Runs as on a machine with no display at all.</summary>
    public Result RunWithoutDisplay(TimeSpan timeout, params string[] args) => Start(DataHome, display: "", timeout, args);

    private Result Start(string dataHome, string? display, TimeSpan timeout, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The game keeps its settings in the user's data folder; tests keep theirs apart.
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        if (display != null) psi.Environment["DISPLAY"] = display;
        if (display == "") psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet could not be started");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop did not exit within {timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataHome, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

[CollectionDefinition(Name)]
public sealed class DesktopCollection : ICollectionFixture<DesktopProcess>
{
    public const string Name = "desktop";
}
