/*
 * Runs short simulated sessions and compares the attempt records they return, so no window or
 * scene is set up here. Each run gets its own scratch folder, which keeps one session's files from
 * reaching the next. Repeatability is judged on flight distances alone, through a shared helper,
 * while the take-off and text round-trip tests read the full records.
 */
using Windlark.Game.Simulation;
using Xunit;

namespace Windlark.Game.Tests.Pilots;

/// <summary>The simulation's pilots: seeded, so a run can be repeated and its spread measured.</summary>
public sealed class PilotTests
{
    /// <summary>
    /// Only builds a path, new on each call by its GUID; nothing is created or deleted here.
    /// </summary>
    private static string Scratch() => Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N"));

    private static float[] Distances(string pilot, int seed, int attempts = 4) =>
        new BalanceSimulation { Pilot = pilot, Seed = seed, Buying = "none" }.Run(attempts, Scratch()).Select(r => r.Distance).ToArray();

    [Theory]
    [InlineData("person")]
    [InlineData("novice")]
    [InlineData("masher")]
    public void The_same_seed_repeats_a_pilots_session_and_another_seed_changes_it(string pilot)
    {
        var first = Distances(pilot, seed: 1);
        // Arrays compare element by element with no tolerance, so one differing distance breaks
        // the repeat, and one is enough to satisfy the check below.
        Assert.Equal(first, Distances(pilot, seed: 1));
        Assert.NotEqual(first, Distances(pilot, seed: 2));
    }

    [Fact]
    public void The_scripted_pilot_flies_the_same_whatever_the_seed()
    {
        // Its rules hold no chance; only the game's own random generator follows the seed, and nothing it drives moves the flight.
        Assert.Equal(Distances("scripted", seed: 1, attempts: 2), Distances("scripted", seed: 2, attempts: 2));
    }

    [Fact]
    public void A_person_misses_the_perfect_take_off_now_and_then_but_mostly_hits_it()
    {
        var records = new BalanceSimulation { Pilot = "person", Seed = 3, Buying = "none" }.Run(40, Scratch());

        double perfect = records.Count(r => r.Perfect) / (double)records.Count;
        // Both bounds are inclusive: of 40 records, 24 to 36 may be perfect. This also leaves both
        // groups below non-empty, as Average throws on an empty sequence.
        Assert.InRange(perfect, 0.6, 0.9);
        // A missed board is a weak hop: those attempts fly clearly shorter.
        var hit = records.Where(r => r.Perfect).Average(r => r.Distance);
        var missed = records.Where(r => !r.Perfect).Average(r => r.Distance);
        Assert.True(missed < hit * 0.9, $"missed take-offs flew {missed:F0} m against {hit:F0} m");
    }

    [Fact]
    public void An_unknown_pilot_or_buying_habit_is_refused_with_the_names_it_could_be()
    {
        // Assert.Throws wants exactly ArgumentException; a derived type would fail.
        var pilot = Assert.Throws<ArgumentException>(() => new BalanceSimulation { Pilot = "robot" }.Run(1, Scratch()));
        Assert.Contains("person, scripted, novice, masher", pilot.Message);
        var habit = Assert.Throws<ArgumentException>(() => new BalanceSimulation { Buying = "all" }.Run(1, Scratch()));
        Assert.Contains("cheapest, cloth, stamina, income, none", habit.Message);
    }

    [Fact]
    public void Attempt_lines_read_back_to_the_same_records()
    {
        var records = new BalanceSimulation { Pilot = "person", Seed = 5 }.Run(2, Scratch());
        foreach (var r in records)
        {
            var back = AttemptLines.Read(AttemptLines.Write(r));
            // Equal text alone would miss precision lost in writing, so values are compared
            // directly too.
            Assert.Equal(AttemptLines.Write(r), AttemptLines.Write(back));
            Assert.Equal(r.Distance, back.Distance);
            Assert.Equal(r.Met, back.Met);
            Assert.Equal(r.Heights, back.Heights);
        }
        Assert.Throws<FormatException>(() => AttemptLines.Read("1\t2\t3"));
    }
}
