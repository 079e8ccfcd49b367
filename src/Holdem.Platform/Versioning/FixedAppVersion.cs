namespace Holdem.Platform;

/// <summary>An application version stand-in for headless runtimes.</summary>
public sealed class FixedAppVersion : IAppVersion
{
    public FixedAppVersion(string version) => Version = version;

    public string Version { get; set; }
}
