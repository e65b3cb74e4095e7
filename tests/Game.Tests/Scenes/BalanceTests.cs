using Windlark.Game.Scenes;
using Windlark.Game.Simulation;
using Xunit;

namespace Windlark.Game.Tests.Scenes;

/// <summary>
/// The balance the levels are tuned to, checked with the designer's own simulation so that a retuned gimmick, stage
/// record or upgrade table that breaks it fails here first.
/// </summary>
public sealed class BalanceTests
{
    private static string Scratch() => Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_fresh_profile_clears_level_one_in_a_handful_of_attempts_and_each_level_to_ten_asks_more_but_not_too_much()
    {
        var records = new BalanceSimulation().Run(40, Scratch());

        Assert.False(records[0].Cleared, "the first attempt already reached the goal");
        Assert.True(records[0].Distance > CourseLayout.RunUpEnd, "the first attempt did not leave the run-up");
        var levels = BalanceSimulation.Levels(records);
        var cleared = levels.Where(l => l.Cleared).ToDictionary(l => l.Level, l => l.Attempts);
        for (int level = 1; level <= 10; level++)
        {
            Assert.True(cleared.ContainsKey(level), $"level {level} was not cleared in 40 attempts: {Summary(levels)}");
            Assert.True(cleared[level] <= 30, $"level {level} took {cleared[level]} attempts: {Summary(levels)}");
        }
        Assert.InRange(cleared[1], 4, 12);
        for (int level = 2; level <= 5; level++)
            Assert.True(cleared[level] >= 2, $"level {level} fell at the first try: {Summary(levels)}");
        for (int level = 3; level <= 5; level++)
            Assert.True(cleared[level] >= cleared[level - 1], $"level {level} took fewer attempts than level {level - 1}: {Summary(levels)}");
        // The levels grow: each of the ten records puts its goal farther than the one before.
        for (int level = 2; level <= 10; level++)
            Assert.True(levels[level - 1].CourseDistance > levels[level - 2].CourseDistance, Summary(levels));
    }

    [Fact]
    public void A_player_who_never_buys_an_upgrade_does_not_clear_level_one()
    {
        var records = new BalanceSimulation { BuyUpgrades = false }.Run(15, Scratch());

        Assert.DoesNotContain(records, r => r.Cleared);
        Assert.All(records, r => Assert.Equal(1, r.Level));
    }

    private static string Summary(IReadOnlyList<LevelSummary> levels) =>
        string.Join(", ", levels.Select(l => $"level {l.Level}: {l.Attempts}{(l.Cleared ? "" : "+")} at {l.CourseDistance:F0} m"));
}
