/*
 * Flies whole sessions of simulated attempts with a named pilot and checks the resulting records
 * against numeric bounds. Session runs one pilot on one seed until a given level, and
 * BalanceReport turns the sessions of the seeds into attempts per level, so those bounds hold for
 * a median and not for one lucky run. The upgrade tests skip the report: they run the simulation
 * with buying switched off and read distance, level and clears straight from the records.
 */
using Windlark.Game.Scenes;
using Windlark.Game.Simulation;
using Xunit;

namespace Windlark.Game.Tests.Scenes;

/// <summary>
/// The balance the levels are tuned to, checked with the designer's own simulation and the pilot with a person's
/// reactions, over a few seeds, so that a retuned gimmick, stage record or upgrade table that breaks it fails here first.
/// </summary>
public sealed class BalanceTests
{
    /// <summary>
    /// The first test needs levels 2 to 5 cleared on each of these, so adding a seed tightens it as
    /// well as lengthening the run.
    /// </summary>
    private static readonly int[] Seeds = [1, 2, 3];

    /// <summary>
    /// A new name on each call keeps one run from picking up progress another has saved.
    /// </summary>
    private static string Scratch() => Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Pass one level more than the last one measured, such as 6 to measure levels 1 to 5. A
    /// session has at most 120 attempts.
    /// </summary>
    private static IReadOnlyList<AttemptRecord> Session(string pilot, int seed, int untilLevel) =>
        new BalanceSimulation { Pilot = pilot, Seed = seed, StopAtLevel = untilLevel }.Run(120, Scratch());

    [Fact]
    public void A_person_clears_the_first_level_in_a_handful_of_attempts_and_each_next_one_in_a_few()
    {
        var report = new BalanceReport(Seeds.Select(seed => Session("person", seed, untilLevel: 6)).ToArray());

        Assert.InRange(BalanceReport.Median(report.AttemptsToClear(1)), 4, 12);
        for (int level = 2; level <= 5; level++)
        {
            var attempts = report.AttemptsToClear(level);
            // Checked before the median, which would otherwise cover just the seeds that got
            // through.
            Assert.True(attempts.Count == Seeds.Length, $"level {level} was not cleared on every seed:\n{report.LevelTable()}");
            Assert.True(BalanceReport.Median(attempts) <= 10, $"level {level} took {string.Join(", ", attempts)} attempts:\n{report.LevelTable()}");
        }
        var all = report.Attempts.ToArray();
        Assert.All(all, a => Assert.True(a.CeilingShare <= 0.1f, $"attempt {a.Attempt} spent {a.CeilingShare:P0} at the height ceiling"));
        Assert.InRange(BalanceReport.Median(all.Select(a => a.Seconds)), 12, 40);
    }

    [Fact]
    public void Mashing_the_button_does_not_beat_playing_well_and_a_novice_still_gets_through_the_first_level()
    {
        var person = new BalanceReport(Seeds.Select(seed => Session("person", seed, untilLevel: 4)).ToArray());
        var masher = new BalanceReport(Seeds.Select(seed => Session("masher", seed, untilLevel: 4)).ToArray());
        var novice = new BalanceReport(Seeds.Select(seed => Session("novice", seed, untilLevel: 2)).ToArray());

        // A level not cleared counts as 1000, beyond the 120 attempts of a session, so it ranks
        // behind any clear: 20, 35 and null give a median of 35.
        double Reach(BalanceReport r, int level) => BalanceReport.Median(r.AttemptsToClearAll(level).Select(a => a ?? 1000));
        Assert.True(Reach(masher, 3) >= Reach(person, 3), $"the masher cleared level 3 in {Reach(masher, 3)} attempts, the person in {Reach(person, 3)}");
        Assert.True(Reach(novice, 1) <= 30, $"the novice needed {Reach(novice, 1)} attempts for level 1");
    }

    [Theory]
    [InlineData(21, 1, 1)]
    [InlineData(1, 21, 1)]
    [InlineData(1, 1, 21)]
    public void Each_card_on_its_own_flies_clearly_farther_after_twenty_purchases(int cloth, int stamina, int income)
    {
        // Averages four attempts on each of three seeds, with nothing bought in between to change
        // the upgrades under test.
        float Mean((int, int, int) upgrades) => Seeds
            .SelectMany(seed => new BalanceSimulation { Pilot = "person", Seed = seed, Buying = "none", StartUpgrades = upgrades }.Run(4, Scratch()))
            .Average(r => r.Distance);

        // Upgrades start at 1, so 21 stands for twenty purchases; a 100 m baseline asks for at
        // least 125 m.
        float none = Mean((1, 1, 1)), one = Mean((cloth, stamina, income));
        Assert.True(one >= none * 1.25f, $"{one:F0} m against {none:F0} m without upgrades");
    }

    [Fact]
    public void A_player_who_never_buys_an_upgrade_does_not_clear_level_one()
    {
        var records = new BalanceSimulation { Pilot = "person", Buying = "none" }.Run(15, Scratch());

        Assert.DoesNotContain(records, r => r.Cleared);
        Assert.All(records, r => Assert.Equal(1, r.Level));
        // Without this, a pilot that never took off would pass the checks above too.
        Assert.True(records[0].Distance > CourseLayout.RunUpEnd, "the first attempt did not leave the run-up");
    }
}
