namespace UpgradeSystem;

/// <summary>The published update document: its member names are matched with their letter case; missing ones read as empty.</summary>
public sealed class GameData
{
    public string Description = "";

    /// <summary>The newest published version, such as 1.2.0.</summary>
    public string Version = "";

    /// <summary>Where the update can be obtained.</summary>
    public string Url = "";
}
