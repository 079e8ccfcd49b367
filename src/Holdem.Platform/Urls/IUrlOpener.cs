namespace Holdem.Platform;

/// <summary>Opens an address outside the game (the system browser or store).</summary>
public interface IUrlOpener
{
    /// <summary>Opens the address; false when it is not an absolute http or https address or could not be opened.</summary>
    bool Open(string url);
}
