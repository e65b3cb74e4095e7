/*
 * Checks box geometry against one shared box: segment hits, overlap with other boxes, and growth
 * by a margin. The theories feed rows of plain floats, since attribute arguments can't hold
 * vectors, and build the vectors in the test body.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Rendering;

public sealed class BoundsTests
{
    private static readonly Bounds s_box = Bounds.FromMinMax(Vector3.Zero, new Vector3(2f));

    /// <summary>
    /// The end point is start plus direction times length. In the last two rows x + y stays
    /// constant along the path: 4.4 passes outside the corner at (2, 2), while 3.6 enters the top
    /// at x = 1.6.
    /// </summary>
    [Theory]
    // A unit direction and a distance: through the box, short of it, from inside, beside it, away from it.
    [InlineData(-1f, 1f, 1f, 1f, 0f, 0f, 4f, true)]
    [InlineData(-1f, 1f, 1f, 1f, 0f, 0f, 0.5f, false)]
    [InlineData(1f, 1f, 1f, 0f, 1f, 0f, 0.1f, true)]
    [InlineData(-1f, 3f, 1f, 1f, 0f, 0f, 10f, false)]
    [InlineData(-1f, 1f, 1f, -1f, 0f, 0f, 10f, false)]
    // The whole way to a point: across the box, and diagonally past its corner.
    [InlineData(3f, 1f, 1f, -4f, 0f, 0f, 1f, true)]
    [InlineData(1.2f, 3.2f, 1f, 2f, -2f, 0f, 1f, false)]
    [InlineData(0.8f, 2.8f, 1f, 2f, -2f, 0f, 1f, true)]
    public void A_segment_meets_a_box_only_where_it_passes_through_it(float x, float y, float z, float dx, float dy, float dz, float length, bool meets) =>
        Assert.Equal(meets, s_box.IntersectsSegment(new Vector3(x, y, z), new Vector3(dx, dy, dz), length));

    /// <summary>
    /// Read as centre and full size, the second row spans 2 to 3 on x and only touches the box,
    /// which counts as meeting.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, true)]
    [InlineData(2.5f, 1f, 1f, 1f, true)]
    [InlineData(3f, 1f, 1f, 2.2f, true)]
    [InlineData(3.1f, 1f, 1f, 1f, false)]
    [InlineData(1f, -1.5f, 1f, 1f, false)]
    [InlineData(1f, 1f, 4f, 1f, false)]
    [InlineData(1f, 1f, 1f, 0.1f, true)]
    public void Two_boxes_meet_where_they_overlap_or_touch_on_every_axis(float x, float y, float z, float size, bool meets) =>
        Assert.Equal(meets, s_box.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(size))));

    [Fact]
    public void An_expanded_box_keeps_its_centre_and_meets_what_passes_within_the_margin()
    {
        var wide = s_box.Expanded(0.5f);
        Assert.Equal(s_box.Center, wide.Center);
        Assert.Equal(new Vector3(-0.5f), wide.Min);
        Assert.Equal(new Vector3(2.5f), wide.Max);
        // At y = 2.3 the path runs 0.3 above the box, inside the 0.5 margin.
        var beside = new Vector3(-1f, 2.3f, 1f);
        Assert.False(s_box.IntersectsSegment(beside, Vector3.UnitX, 4f));
        Assert.True(wide.IntersectsSegment(beside, Vector3.UnitX, 4f));
    }
}
