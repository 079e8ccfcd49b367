using Holdem.Engine.Randomness;
using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>
/// The computer opponents' decisions as the hand flow asks for them: a thinking pause drawn from the
/// shared generator between the shortest pause and two seconds before the human's limit, then the
/// seat's own decision code.
/// </summary>
public sealed class ComputerSeatDecisions : ISeatDecisions<PlayerCore>
{
    public float ThinkingSeconds(PlayerCore seat, float decisionTime) =>
        SharedRandom.Range(BaseGameMode.MinThinkingTime, decisionTime - 2.0f);

    public void Decide(PlayerCore seat) => seat.StartAIDecision();
}

/// <summary>The runtime's shared generator, read at each draw so a seeded runtime deals the same every run.</summary>
public sealed class SharedTableRandom : ITableRandom
{
    public static SharedTableRandom Instance { get; } = new();

    public ulong NextUInt64() => SharedRandom.Generator.NextUInt64();

    public int Range(int min, int maxExclusive) => SharedRandom.Range(min, maxExclusive);
}
