/*
 * Pins down RandomSource.Range: equal seeds give equal sequences, and the upper bound is
 * exclusive.
 */
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

public class RandomSourceTests
{
    [Fact]
    public void A_seed_repeats_the_sequence_within_the_range()
    {
        var first = new RandomSource(42);
        var second = new RandomSource(42);

        var a = Enumerable.Range(0, 200).Select(_ => first.Range(3, 9)).ToArray();
        var b = Enumerable.Range(0, 200).Select(_ => second.Range(3, 9)).ToArray();

        Assert.Equal(a, b);
        Assert.All(a, r => Assert.InRange(r, 3, 8));
        // Range(3, 9) can give 3 to 8, six values; the fixed seed makes their appearance within
        // 200 draws repeatable.
        Assert.Equal(6, a.Distinct().Count());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, new RandomSource(1).Range(min, max));
    }
}
