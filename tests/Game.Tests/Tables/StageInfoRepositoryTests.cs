/*
 * Checks how the stage catalogue finds a record: by position, by a course level that wraps round,
 * by index, and as the successor of an index. Catalogues are built in memory from records that
 * carry only an index. Results are compared by reference with Assert.Same, because two records may
 * hold equal indexes and only identity tells which one was returned.
 */
using TessaCommon.Domain;
using Xunit;

namespace Windlark.Game.Tests.Tables;

public sealed class StageInfoRepositoryTests
{
    private static StageInfo Stage(int world, int level, int stage) => new() { Index = new IndexInfo(world, level, stage) };

    // Records (0, 0, 0) … (0, 0, count − 1): a record's stage number is its position.
    private static StageInfoRepository Run(int count)
    {
        var records = new StageInfo[count];
        for (var i = 0; i < count; i++)
            records[i] = Stage(0, 0, i);
        return new StageInfoRepository(records);
    }

    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(3, 2, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 4, 1)]
    [InlineData(3, -3, 0)] // a negative level whose remainder is zero still has a record
    [InlineData(5, 7, 2)]
    [InlineData(5, 10, 0)]
    [InlineData(5, int.MaxValue, 2)]
    [InlineData(1, 41, 0)]
    public void Course_levels_wrap_round_the_catalogue(int count, int levelIndex, int expectedPosition)
    {
        var catalogue = Run(count);

        // The position is the remainder of the level by the count: 7 % 5 = 2, and int.MaxValue % 5
        // = 2.
        Assert.Same(catalogue.Get(expectedPosition), catalogue.GetOrModulo(levelIndex));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 5)]
    [InlineData(3, -1)]
    [InlineData(3, int.MinValue)]
    public void Wrapping_fails_on_an_empty_catalogue_or_a_negative_remainder(int count, int levelIndex)
    {
        // A C# remainder keeps the sign of the level, so -1 % 3 is -1, which is no position. The
        // empty catalogue has to fail with the same exception type, not with the
        // DivideByZeroException that a remainder by 0 raises.
        Assert.Throws<ArgumentOutOfRangeException>(() => Run(count).GetOrModulo(levelIndex));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Get_outside_the_catalogue_fails(int position)
    {
        var catalogue = Run(3);

        Assert.Throws<ArgumentOutOfRangeException>(() => catalogue.Get(position));
        Assert.Equal(3, catalogue.Count);
    }

    [Fact]
    public void Next_takes_only_the_stage_number_of_its_argument()
    {
        var first = Stage(0, 0, 0);
        var second = Stage(0, 0, 1);
        var elsewhere = Stage(1, 2, 4);
        var fifth = Stage(0, 0, 4);
        IStageInfoRepository catalogue = new StageInfoRepository([first, second, elsewhere, fifth]);

        Assert.Same(second, catalogue.Next(IndexInfo.Zero));
        Assert.Same(second, catalogue.Next(new IndexInfo(7, 7, 0)));
        // World and level of the argument are ignored and 0 is used for both: (1, 2, 3) leads to
        // (0, 0, 4), although (1, 2, 4) is in the catalogue and comes earlier.
        Assert.Same(fifth, catalogue.Next(new IndexInfo(1, 2, 3)));
        Assert.True(catalogue.HasNext(new IndexInfo(1, 2, 3)));
        Assert.Null(catalogue.Next(second.Index)); // (0, 0, 2) is not in the catalogue
        Assert.False(catalogue.HasNext(second.Index));
        Assert.False(catalogue.HasNext(fifth.Index));
    }

    [Fact]
    public void Look_ups_by_index_take_the_earlier_of_two_equal_indexes()
    {
        var earlier = Stage(0, 0, 1);
        var later = Stage(0, 0, 1);
        IStageInfoRepository catalogue = new StageInfoRepository([Stage(0, 0, 0), earlier, later]);

        Assert.Same(earlier, catalogue[new IndexInfo(0, 0, 1)]);
        Assert.Same(earlier, catalogue.Next(IndexInfo.Zero));
        // An index that isn't in the catalogue gives null, unlike a position outside it, which
        // throws.
        Assert.Null(catalogue[new IndexInfo(0, 1, 1)]);
        Assert.Equal([IndexInfo.Zero, earlier.Index, later.Index], catalogue.Select(s => s.Index));
        // Look-ups by index pass over the later duplicate, yet it keeps its place when the
        // catalogue is enumerated.
        Assert.Same(later, catalogue.Skip(2).Single());
    }
}
