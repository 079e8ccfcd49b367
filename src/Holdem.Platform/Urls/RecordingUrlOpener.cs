namespace Holdem.Platform;

/// <summary>A URL opener stand-in for headless runtimes: it applies the same address rule and records what it would open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        if (!UrlPolicy.TryGetWebAddress(url, out var uri)) return false;
        opened.Add(uri.AbsoluteUri);
        return true;
    }
}
