using System.Diagnostics;

namespace Holdem.Platform;

/// <summary>
/// Opens web addresses in the system browser. The address is passed as a single argument to the
/// desktop's opener program, never through a shell, so nothing in it can run as a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!UrlPolicy.TryGetWebAddress(url, out var uri)) return false;
        var start = CreateStartInfo(uri);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    internal static ProcessStartInfo CreateStartInfo(Uri uri)
    {
        string program = OperatingSystem.IsWindows() ? "rundll32.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows()) start.ArgumentList.Add("url.dll,FileProtocolHandler");
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }
}
