namespace Holdem.Engine.Randomness;

/// <summary>
/// Static access to the current runtime's shared generator. Outside any runtime (command-line
/// tools) it falls back to one cryptographic generator for the process.
/// </summary>
public static class SharedRandom
{
    private static readonly GameRandom ProcessFallback = GameRandom.CreateSecure();

    public static GameRandom Generator => Runtime.Current?.Random ?? ProcessFallback;

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public static float Value => Generator.Value;

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Generator.Range(min, max);

    /// <summary>A uniform integer in [min, max).</summary>
    public static int Range(int min, int maxExclusive) => Generator.Range(min, maxExclusive);
}
