using Kuvimo.Engine.Randomness;
using Kuvimo.Helpers;
using RandomHelpers = Kuvimo.Helpers.Helpers;

namespace Kuvimo.Tests.Helpers;

public class RandomHelperTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(10, 9)]
    public void ShuffleDrawsOncePerStepAndKeepsTheElements(int n, long draws)
    {
        Rng.Seed(5);
        var list = Enumerable.Range(0, n).ToList();
        var same = KuvimoHelper.ShuffleWithReturn(list);

        Assert.Same(list, same);
        Assert.Equal(draws, Rng.Draws);
        Assert.Equal(Enumerable.Range(0, n), list.Order());
    }

    [Fact]
    public void ShuffleDrawsOverTheWholeList()
    {
        // Replays the draws of the shared generator to check each step's swap.
        const int seed = 1234;
        var expected = Enumerable.Range(0, 8).ToArray();
        var replay = new Random(seed);
        for (var i = expected.Length; i > 1;)
        {
            var k = replay.Next(0, expected.Length);
            i--;
            (expected[k], expected[i]) = (expected[i], expected[k]);
        }

        Rng.Seed(seed);
        var array = Enumerable.Range(0, 8).ToArray();
        KuvimoHelper.Shuffle(array);
        Assert.Equal(expected, array);
    }

    [Fact]
    public void ShuffleFloatSwapsEveryIndexWithADrawnOne()
    {
        const int seed = 77;
        var expected = new[] { 1f, 2f, 3f, 4f };
        var replay = new Random(seed);
        for (var i = 0; i < expected.Length; i++)
        {
            var j = replay.Next(0, expected.Length);
            (expected[i], expected[j]) = (expected[j], expected[i]);
        }

        Rng.Seed(seed);
        var array = new[] { 1f, 2f, 3f, 4f };
        KuvimoHelper.ShuffleFloat(array);
        Assert.Equal(expected, array);
        Assert.Equal(4, Rng.Draws);
    }

    [Fact]
    public void RemoveAllKeepsTheOrderOfTheRest()
    {
        var list = new List<string> { "a", "b", "c", "b", "d", "a" };
        Assert.Equal(4, KuvimoHelper.RemoveAll(list, ["b", "a", "zz"]));
        Assert.Equal(["c", "d"], list);
        Assert.Equal(0, KuvimoHelper.RemoveAll(list, []));
    }

    [Fact]
    public void NewRandomNumberHandsOutEachNumberOnceThenFailsAtOnce()
    {
        var helpers = new RandomHelpers(3);
        var drawn = Enumerable.Range(0, 4).Select(_ => helpers.NewRandomNumber(1, 5)).ToList();

        Assert.Equal([1, 2, 3, 4], drawn.Order());
        Assert.Equal(drawn[^1], helpers.MyNumber);
        Assert.Equal(drawn, helpers.randomList);
        var error = Assert.Throws<InvalidOperationException>(() => helpers.NewRandomNumber(1, 5));
        Assert.Contains("ResetList", error.Message, StringComparison.Ordinal);

        // Numbers of other ranges do not count against this one.
        Assert.InRange(helpers.NewRandomNumber(5, 7), 5, 6);

        helpers.ResetList();
        Assert.Empty(helpers.randomList);
        Assert.InRange(helpers.NewRandomNumber(1, 5), 1, 4);
    }

    [Fact]
    public void FreshHelpersEachGiveOneToFour()
    {
        for (var run = 0; run < 50; run++)
        {
            var helpers = new RandomHelpers();
            Assert.Equal([1, 2, 3, 4], Enumerable.Range(0, 4).Select(_ => helpers.NewRandomNumber(1, 5)).Order());
        }
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 3, 4)]
    public void RandomExceptFailsAtOnceWhenNothingElseIsLeft(int from, int to, int except)
    {
        Assert.Throws<InvalidOperationException>(() => new RandomHelpers().RandomExcept(from, to, except));
    }

    [Theory]
    [InlineData(0, 2, 0, new[] { 1 })]
    [InlineData(0, 2, 1, new[] { 0 })]
    [InlineData(3, 3, 4, new[] { 3 })]
    [InlineData(0, 5, 2, new[] { 0, 1, 3, 4 })]
    [InlineData(0, 3, 9, new[] { 0, 1, 2 })]
    public void RandomExceptDrawsFromTheSharedGeneratorAvoidingOneNumber(int from, int to, int except, int[] allowed)
    {
        Rng.Seed(11);
        var helpers = new RandomHelpers();
        var seen = Enumerable.Range(0, 300).Select(_ => helpers.RandomExcept(from, to, except)).ToHashSet();
        Assert.Equal(allowed, seen.Order());
        Assert.True(Rng.Draws >= 300);
    }

    [Fact]
    public void RandomExceptListGivesOnlyNumbersOutsideTheList()
    {
        var helpers = new RandomHelpers();
        var seen = Enumerable.Range(0, 300).Select(_ => helpers.random_except_list(5, [1, 3])).ToHashSet();
        Assert.Equal([0, 2, 4], seen.Order());
    }

    [Theory]
    [InlineData(5, new[] { 1, 3 }, new[] { 0, 2, 4 })]
    [InlineData(5, new[] { 3, 1, 1 }, new[] { 0, 2, 4 })]
    [InlineData(4, new[] { 0, 1 }, new[] { 2, 3 })]
    [InlineData(4, new int[0], new[] { 0, 1, 2, 3 })]
    [InlineData(3, new[] { 2, 7, -1 }, new[] { 0, 1 })]
    public void RandomExceptListMapsEachDrawToAFreeNumber(int n, int[] x, int[] byDraw)
    {
        for (var r = 0; r < byDraw.Length; r++)
        {
            Assert.Equal(byDraw[r], RandomHelpers.RandomExceptList(n, x, new FixedRandom(r)));
        }
    }

    [Fact]
    public void RandomExceptListFailsWhenEveryNumberIsExcluded() =>
        Assert.Throws<InvalidOperationException>(() => new RandomHelpers().random_except_list(3, [0, 1, 2]));

    private sealed class FixedRandom(int value) : Random
    {
        public override int Next(int minValue, int maxValue)
        {
            Assert.InRange(value, minValue, maxValue - 1);
            return value;
        }
    }
}
