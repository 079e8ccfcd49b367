using Holdem.Engine.Randomness;

namespace Holdem.Engine;

public sealed class RuntimeOptions
{
    /// <summary>
    /// Folder for stored settings and the credential store; null keeps both in memory only
    /// (tests). <see cref="DefaultDataDirectory"/> is the user's data folder.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the shared random generator; null draws from the cryptographic source.</summary>
    public ulong? RandomSeed { get; init; }

    /// <summary>Frame length used by <see cref="Runtime.Advance"/> on the manual clock.</summary>
    public float FixedStep { get; init; } = 0.02f;

    /// <summary>Size of the virtual screen that headless runtimes lay the UI out on.</summary>
    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    /// <summary>A readable name for logs ("host", "member 1").</summary>
    public string Name { get; init; } = "game";

    public static string DefaultDataDirectory
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "holdem-data");
            return Path.Combine(root, "Holdem");
        }
    }

    internal GameRandom CreateRandom() =>
        RandomSeed is { } seed ? GameRandom.CreateSeeded(seed) : GameRandom.CreateSecure();
}
