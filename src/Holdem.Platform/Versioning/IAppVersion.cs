namespace Holdem.Platform;

/// <summary>The running application's version text, such as "1.0.0".</summary>
public interface IAppVersion
{
    string Version { get; }
}
