/*
 * Pins down how a stage index compares, hashes, prints and starts out. Ordering is checked through
 * CompareTo, the operators and Equals on the same pairs, so that they can't drift apart. The
 * remaining tests cover arguments of a foreign type, exact hash and text values, and the zero
 * index as the default.
 */
using TessaCommon.Domain;
using Xunit;

namespace Windlark.Game.Tests.Tables;

public sealed class IndexInfoTests
{
    [Theory]
    [InlineData(1, 0, 0, 0, 9, 9, 1)] // world decides before level and stage
    [InlineData(0, 1, 0, 0, 0, 9, 1)] // then level before stage
    [InlineData(0, 0, 1, 0, 0, 0, 1)]
    [InlineData(2, 0, 0, 1, 5, 5, 1)]
    [InlineData(0, 9, 9, 1, 0, 0, -1)]
    [InlineData(-1, 0, 0, 0, 0, 0, -1)]
    [InlineData(0, 0, int.MinValue, 0, 0, int.MaxValue, -1)] // no subtraction overflow
    [InlineData(3, 4, 5, 3, 4, 5, 0)]
    public void Indexes_order_by_world_then_level_then_stage(int aw, int al, int @as, int bw, int bl, int bs, int expected)
    {
        var a = new IndexInfo(aw, al, @as);
        var b = new IndexInfo(bw, bl, bs);

        Assert.Equal(expected, a.CompareTo((object)b));
        // Swapping the two sides has to flip the sign exactly, so results are held to -1, 0 and 1,
        // not just to negative or positive.
        Assert.Equal(-expected, b.CompareTo((object)a));
        Assert.Equal(expected < 0, a < b);
        Assert.Equal(expected > 0, a > b);
        Assert.Equal(expected <= 0, a <= b);
        Assert.Equal(expected >= 0, a >= b);
        Assert.Equal(expected == 0, a == b);
        Assert.Equal(expected != 0, a != b);
        Assert.Equal(expected == 0, a.Equals(b));
        Assert.Equal(expected == 0, a.Equals((object)b));
    }

    [Fact]
    public void Comparing_with_anything_but_an_index_is_an_error()
    {
        var index = new IndexInfo(0, 1, 2);

        // CompareTo throws on null and on foreign types, while Equals answers false. Assert.Throws
        // wants ArgumentException itself, so the derived ArgumentNullException would fail.
        Assert.Throws<ArgumentException>(() => index.CompareTo(null));
        Assert.Throws<ArgumentException>(() => index.CompareTo("World: 0, Level: 1, Stage: 2"));
        Assert.False(index.Equals(null));
        Assert.False(index.Equals("World: 0, Level: 1, Stage: 2"));
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 1, 2, 399)]
    [InlineData(1, 2, 3, 158400)]
    [InlineData(int.MaxValue, 0, 0, 2147326039)] // wraps instead of throwing
    public void Hash_mixes_the_three_numbers(int world, int level, int stage, int expected)
    {
        // The numbers follow (world * 397 ^ level) * 397 ^ stage. For (0, 1, 2): 1 * 397 = 397,
        // and 397 ^ 2 = 399.
        Assert.Equal(expected, new IndexInfo(world, level, stage).GetHashCode());
    }

    [Theory]
    [InlineData(0, 0, 0, "World: 0, Level: 0, Stage: 0")]
    [InlineData(0, 1, 2, "World: 0, Level: 1, Stage: 2")]
    [InlineData(-3, 10, -1, "World: -3, Level: 10, Stage: -1")]
    public void Text_names_each_number(int world, int level, int stage, string expected)
    {
        Assert.Equal(expected, new IndexInfo(world, level, stage).ToString());
    }

    [Fact]
    public void Zero_and_a_default_index_are_the_first_stage()
    {
        Assert.Equal(new IndexInfo(0, 0, 0), IndexInfo.Zero);
        Assert.Equal(IndexInfo.Zero, default(IndexInfo));
        Assert.Equal(IndexInfo.Zero, new StageInfo().Index);

        var moved = IndexInfo.Zero;
        moved.Stage = 4;
        Assert.Equal(new IndexInfo(0, 0, 4), moved);
        // Changing the stage of the copy has to leave the shared Zero untouched.
        Assert.Equal(0, IndexInfo.Zero.Stage);
    }
}
