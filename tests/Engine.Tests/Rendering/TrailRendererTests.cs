/*
 * Checks how a trail records, ages and drops its points as its object moves. MakeTrail sets the
 * lifetime and a small minimum distance, and Move shifts the object before each frame, so a
 * recorded point holds the position after that shift. The host counts as drawn, since trails
 * record nothing otherwise.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Rendering;

public sealed class TrailRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f, drawn: true);

    public void Dispose() => _host.Dispose();

    private static TrailRenderer MakeTrail(float time)
    {
        var t = new GameObject("Trail").AddComponent<TrailRenderer>();
        t.Time = time;
        t.MinVertexDistance = 0.1f;
        return t;
    }

    private void Move(TrailRenderer trail, int frames, Vector3 step)
    {
        for (int i = 0; i < frames; i++)
        {
            trail.Transform.Position += step;
            _host.Step();
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_trail_without_time_records_and_draws_nothing(float time)
    {
        var trail = MakeTrail(time);
        Move(trail, 30, Vector3.UnitZ);

        Assert.Equal(0, trail.PositionCount);
        Assert.False(trail.IsVisible);
    }

    [Fact]
    public void Points_are_kept_for_the_trail_time_oldest_first_then_fade_out_when_emission_stops()
    {
        var trail = MakeTrail(0.5f);
        // One second of movement is twice the trail time, so the oldest points have already been
        // dropped.
        Move(trail, 50, Vector3.UnitZ);

        // 0.5 s at 50 frames a second is about 25 points, the oldest furthest back.
        Assert.InRange(trail.PositionCount, 25, 27);
        for (int i = 1; i < trail.PositionCount; i++) Assert.True(trail.GetPosition(i).Z > trail.GetPosition(i - 1).Z);
        Assert.Equal(trail.Transform.Position, trail.GetPosition(trail.PositionCount - 1));
        Assert.True(trail.GetNormalizedAge(0) > 0.9f);
        // One frame is 0.02 / 0.5 = 0.04 of the trail time, so the newest point may be at most
        // about a frame old.
        Assert.True(trail.GetNormalizedAge(trail.PositionCount - 1) < 0.05f);

        trail.Emitting = false;
        // The object keeps moving for 0.6 s, so the trail empties because emission is off and the
        // points expire, not because it stands still.
        Move(trail, 30, Vector3.UnitZ);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Standing_still_records_one_point_and_small_steps_wait_for_the_minimum_distance()
    {
        var trail = MakeTrail(10f);
        trail.MinVertexDistance = 1f;
        _host.RunFrames(20);
        Assert.Equal(1, trail.PositionCount);

        // Ten steps cover 2.5 units, giving points at 0, 1 and 2. The last half unit is still
        // waiting.
        Move(trail, 10, new Vector3(0.25f, 0, 0));
        Assert.Equal(3, trail.PositionCount);
    }

    [Fact]
    public void A_full_ring_keeps_the_newest_points()
    {
        var trail = MakeTrail(10f);
        trail.MaxPoints = 8;
        Move(trail, 20, Vector3.UnitX);

        Assert.Equal(8, trail.PositionCount);
        // Recorded positions run from 1 to 20, so the newest eight are 13 to 20, oldest first even
        // after the ring has wrapped.
        for (int i = 0; i < 8; i++) Assert.Equal(13f + i, trail.GetPosition(i).X, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(8));
    }

    [Fact]
    public void Width_and_colour_blend_from_start_to_end_by_age()
    {
        var trail = MakeTrail(1f);
        trail.StartWidth = 2f;
        trail.EndWidth = 0f;
        trail.StartColor = Color.White;
        trail.EndColor = Color.Black.WithAlpha(0f);

        // Both blends depend only on the settings and the given age, so no frame has to run.
        Assert.Equal(1f, trail.WidthAt(0.5f), 4);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), trail.ColorAt(0.5f));
    }
}
