using Xunit.Abstractions;

namespace Kuvimo.Quality.Tests.Soak;

/// <summary>The soak bot in its short form (CI). The long form plays 300 of each:
/// <c>KUVIMO_SOAK=long dotnet test tests/Kuvimo.Quality.Tests --filter FullyQualifiedName~Soak</c>
/// (or <c>KUVIMO_SOAK=S,C,M</c> for other counts).</summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void ABotPlaysEveryModeAcrossDaysAndTheBooksBalance()
    {
        var plan = SoakPlan.FromEnvironment(new SoakPlan(StoryLevels: 30, CategoryRuns: 12, Matches: 20, Seed: 4711));
        using var bot = new SoakBot(plan.Seed);
        try
        {
            bot.Play(plan);
        }
        catch (SoakStopped)
        {
            // Reported below with the rest.
        }

        output.WriteLine($"story {bot.StoryLevelsPlayed}, category {bot.CategoryRunsPlayed}, matches {bot.MatchesPlayed}, days {bot.DaysClaimed}, " +
            $"purchases {bot.Purchases}, hints {bot.HintsTaken}, pauses {bot.Pauses}, restarts {bot.Restarts}");
        foreach (var (bytes, components) in bot.MemoryAtMenu)
        {
            output.WriteLine($"at the menu: {bytes / 1024} KiB managed, {components} components");
        }

        Assert.True(bot.Problems.Count == 0, string.Join("\n", bot.Problems));
        Assert.True(bot.StoryLevelsPlayed >= plan.StoryLevels, $"{bot.StoryLevelsPlayed} story levels played");
        Assert.Equal(plan.CategoryRuns, bot.CategoryRunsPlayed);
        Assert.Equal(plan.Matches, bot.MatchesPlayed);
        Assert.True(bot.DaysClaimed >= 2, "the bot never claimed on a second day");

        // Flat memory: after the first samples (pools, caches, first screens built), the heap and
        // the live components at the menu stay where they were.
        var samples = bot.MemoryAtMenu;
        Assert.True(samples.Count >= 3, "too few memory samples");
        var settled = samples.Skip(1).ToList();
        var floor = settled.Min(s => s.Bytes);
        Assert.True(settled[^1].Bytes <= floor + (8L << 20), $"the heap at the menu grew from {floor / 1024} KiB to {settled[^1].Bytes / 1024} KiB");
        Assert.True(settled.Max(s => s.Components) == settled.Min(s => s.Components), $"components at the menu went from {settled[0].Components} to {settled[^1].Components}");
    }
}
