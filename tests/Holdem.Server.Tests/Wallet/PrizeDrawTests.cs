using Holdem.Server.Wallet;

namespace Holdem.Server.Tests.Wallet;

/// <summary>The Spin &amp; Go prize the server draws with a buy-in.</summary>
public sealed class PrizeDrawTests
{
    [Theory]
    [InlineData(100, 300, 700)]            // 1 shilling: 3 to 7 shillings
    [InlineData(200, 600, 1_400)]          // 2 shillings: 6 to 14
    [InlineData(250, 800, 1_700)]          // 2.50: whole shillings inside 7.50 to 17.50
    [InlineData(1, 3, 3)]                  // a hundredth: no whole shilling fits, three times it
    public void Prizes_are_whole_shillings_between_three_and_seven_buy_ins(long buyInCents, long lowest, long highest)
    {
        var seen = Enumerable.Range(0, 2_000).Select(_ => WalletService.DrawPrizeCents(buyInCents)).ToHashSet();

        Assert.All(seen, p => Assert.InRange(p, lowest, highest));
        Assert.Equal(lowest, seen.Min());
        Assert.Equal(highest, seen.Max());
        if (lowest != highest)
            Assert.All(seen, p => Assert.Equal(0, p % 100));
    }
}
