/*
 * Checks that seeded generators are repeatable, that secure ones vary, and that ranges respect
 * their bounds.
 */
using Holdem.Engine.Randomness;

namespace Holdem.Engine.Tests.Randomness;

public class GameRandomTests
{
    [Fact]
    public void Seeded_generators_repeat_and_secure_ones_do_not()
    {
        var a = GameRandom.CreateSeeded(99);
        var b = GameRandom.CreateSeeded(99);
        // Each side draws 20 values from its own generator, so equality means the whole sequences
        // match.
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.NextUInt64()), Enumerable.Range(0, 20).Select(_ => b.NextUInt64()));
        var s = GameRandom.CreateSecure();
        Assert.True(s.IsCryptographic);
        Assert.NotEqual(s.NextUInt64(), s.NextUInt64());
    }

    [Fact]
    public void Ranges_stay_inside_their_bounds_and_reach_every_integer()
    {
        var r = GameRandom.CreateSeeded(3);
        var seen = new int[6];
        for (int i = 0; i < 60_000; i++)
        {
            int v = r.Range(2, 8);
            // The integer range excludes its upper bound: Range(2, 8) gives 2 to 7, hence six
            // counters.
            Assert.InRange(v, 2, 7);
            seen[v - 2]++;
            float f = r.Range(0.2f, 6f);
            Assert.InRange(f, 0.2f, 6f);
            Assert.InRange(r.Value, 0f, 1f);
        }
        // An even spread puts 10,000 of the 60,000 draws in each counter; the fixed seed keeps the
        // outcome repeatable.
        Assert.All(seen, count => Assert.InRange(count, 9_000, 11_000));
        Assert.Equal(5, r.Range(5, 5)); // an empty range gives its lower end
    }
}
