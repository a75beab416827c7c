/*
 * Checks that CoinFlip.Order shuffles a list in place without losing or repeating elements, and
 * that over 300 runs each element comes first at least once.
 */
using Banqi.Ai;
using Banqi.Engine;
using Banqi.Tests.Support;

namespace Banqi.Tests.Ai;

[Collection(EngineCollection.Name)]
public sealed class CoinFlipTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void The_order_is_a_permutation_and_any_element_can_come_first(int count)
    {
        using var host = new HeadlessHost(seed: 5);
        var firsts = new HashSet<int>();
        for (int run = 0; run < 300; run++)
        {
            var list = Enumerable.Range(0, count).ToList();
            CoinFlip.Order(list);
            Assert.Equal(Enumerable.Range(0, count), list.Order());
            if (count > 0) firsts.Add(list[0]);
        }
        // For count 0 no first element is recorded, so 0 is expected.
        Assert.Equal(count, firsts.Count);
    }
}
