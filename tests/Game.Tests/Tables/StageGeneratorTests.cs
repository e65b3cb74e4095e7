/*
 * Checks that stage generation is repeatable, that it takes over where the catalogue ends, and
 * that the shipped catalogue is varied and rises in difficulty. Stages are compared through the
 * text StageCatalogueText writes for them, so two count as equal when their written records match.
 * The same text goes back through StageInfoRepository.FromJson, which puts generated levels
 * through the loading path of the shipped file.
 */
using TessaCommon.Domain;
using Windlark.Game.Domain;
using Xunit;

namespace Windlark.Game.Tests.Tables;

/// <summary>The levels past the catalogue, and the catalogue the generator wrote.</summary>
public sealed class StageGeneratorTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(31)]
    [InlineData(250)]
    [InlineData(100_000)]
    public void The_same_level_gives_the_same_course_and_the_next_one_another(int level)
    {
        string once = StageCatalogueText.Write([StageGenerator.Generate(level)]);
        Assert.Equal(once, StageCatalogueText.Write([StageGenerator.Generate(level)]));
        Assert.NotEqual(once, StageCatalogueText.Write([StageGenerator.Generate(level + 1)]));
    }

    [Fact]
    public void Past_the_catalogue_levels_go_on_with_new_courses_instead_of_starting_the_list_again()
    {
        var catalogue = StageInfoRepository.Load();
        // Same asks for the very instance the repository holds, so a regenerated stage with equal
        // contents would fail here.
        Assert.Same(catalogue.Get(0), StageGenerator.StageFor(catalogue, 0));
        Assert.Same(catalogue.Get(catalogue.Count - 1), StageGenerator.StageFor(catalogue, catalogue.Count - 1));

        // Records run from 0 to Count - 1, so Count is the first level the catalogue can't answer.
        var next = StageGenerator.StageFor(catalogue, catalogue.Count);
        Assert.Equal(catalogue.Count, next.Index.Stage);
        // The stage number is cut from both texts, since it alone would make a repeated course
        // look new.
        Assert.NotEqual(StageCatalogueText.Write([catalogue.Get(0)]).Replace("\"_stage\": 0", ""), StageCatalogueText.Write([next]).Replace($"\"_stage\": {catalogue.Count}", ""));
        // The curve goes on: a level far past the catalogue asks for more than its last record.
        Assert.True(StageGenerator.StageFor(catalogue, catalogue.Count + 60).GoalPoint.Translation.Z > catalogue.Get(catalogue.Count - 1).GoalPoint.Translation.Z);
    }

    [Fact]
    public void Every_made_level_passes_the_catalogues_own_checks()
    {
        var made = Enumerable.Range(0, 400).Select(level => StageGenerator.Generate(level)).ToArray();
        var loaded = StageInfoRepository.FromJson(StageCatalogueText.Write(made), "made.json");
        // A record dropped on loading would show up as a lower count.
        Assert.Equal(made.Length, loaded.Count);
        Assert.All(made, m => Assert.InRange(m.GoalPoint.Translation.Z, StageGenerator.FirstGoal, StageGenerator.FarthestGoal));
    }

    [Fact]
    public void The_shipped_catalogue_holds_thirty_different_levels_on_a_saw_tooth_curve()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", StageInfoRepository.DefaultAssetName));
        var catalogue = StageInfoRepository.FromJson(text, "stage-catalogue.json");

        Assert.True(catalogue.Count >= 30, $"{catalogue.Count} records");
        // Written in the catalogue's own format, it reads back to the same text.
        Assert.Equal(text, StageCatalogueText.Write(catalogue));
        // With its own number removed, a repeated layout collapses into one set entry and leaves
        // the set smaller than the catalogue.
        var layouts = catalogue.Select(r => StageCatalogueText.Write([r]).Replace($"\"_stage\": {r.Index.Stage}", "")).ToHashSet();
        Assert.Equal(catalogue.Count, layouts.Count);
        var goals = catalogue.Select(r => r.GoalPoint.Translation.Z).ToArray();
        // Pairs each goal with the next, giving one step fewer than goals: 100, 140, 160 give 40,
        // 20.
        var steps = goals.Zip(goals.Skip(1), (a, b) => b - a).ToArray();
        Assert.True(steps.Distinct().Count() >= 4, "the goals step in even strides");
        // Harder, a rest, harder again: a step smaller than the ones on either side of it, again and again.
        int rests = Enumerable.Range(1, steps.Length - 2).Count(i => steps[i] < steps[i - 1] && steps[i] < steps[i + 1]);
        // Both comparisons are strict and the end steps are left out: 40, 20, 50 hold one rest,
        // 40, 20, 20 none.
        Assert.True(rests >= 5, $"{rests} rests in goal steps {string.Join(", ", steps)}");
        Assert.True(goals[^1] > goals[0] * 1.4f, $"the last goal ({goals[^1]}) is hardly farther than the first ({goals[0]})");
    }
}
