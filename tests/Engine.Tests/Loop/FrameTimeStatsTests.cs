using Xunit;

namespace Windlark.Engine.Tests.Loop;

public sealed class FrameTimeStatsTests
{
    [Theory]
    // Even frames: median and p99 are the frame, no stutter.
    [InlineData(60, 0, 1f, false, 0)]
    // One of 100 frames five times as long: p99 is the 99th of 100 frames, still an ordinary one; one stutter.
    [InlineData(100, 1, 5f, false, 1)]
    // Three of 100: p99 catches one of them.
    [InlineData(100, 3, 3f, true, 3)]
    // Slow frames under twice the median are no stutters.
    [InlineData(100, 5, 1.9f, true, 0)]
    public void A_second_of_frames_gives_its_median_p99_and_stutters(int frames, int slow, float slowness, bool p99IsSlow, int stutters)
    {
        // Ordinary frames sized so the second closes exactly on the last one.
        float frame = 1.0005f / (frames - slow + slow * slowness);
        var stats = new FrameTimeStats();
        for (int i = 0; i < frames; i++)
        {
            bool closed = stats.Add(i < slow ? frame * slowness : frame);
            Assert.Equal(i == frames - 1, closed);
        }
        Assert.Equal(frame, stats.Median, 6);
        Assert.Equal(p99IsSlow ? frame * slowness : frame, stats.P99, 6);
        Assert.Equal(slow > 0 ? frame * slowness : frame, stats.Worst, 6);
        Assert.Equal(stutters, stats.Stutters);
        Assert.Equal(frames, stats.Frames);
    }

    [Fact]
    public void Figures_change_only_when_a_second_closes_and_bad_times_are_ignored()
    {
        var stats = new FrameTimeStats();
        for (int i = 0; i < 30; i++) Assert.False(stats.Add(0.0201f));
        Assert.Equal(0f, stats.Median);
        Assert.False(stats.Add(float.NaN));
        Assert.False(stats.Add(-1f));
        for (int i = 0; i < 19; i++) Assert.False(stats.Add(0.0201f));
        Assert.True(stats.Add(0.0201f));
        Assert.Equal(0.0201f, stats.Median, 5);
        Assert.Equal(50, stats.Frames);
    }

    [Fact]
    public void A_second_with_more_frames_than_the_capacity_keeps_the_first_ones_and_still_closes()
    {
        var stats = new FrameTimeStats(capacity: 10);
        int closes = 0;
        for (int i = 0; i < 2100; i++) closes += stats.Add(0.001f) ? 1 : 0;
        Assert.Equal(2, closes);
        Assert.Equal(10, stats.Frames);
        Assert.Equal(0.001f, stats.Median, 5);
    }

    [Fact]
    public void Adding_frames_allocates_nothing()
    {
        var stats = new FrameTimeStats();
        for (int i = 0; i < 200; i++) stats.Add(0.016f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5000; i++) stats.Add(i % 97 == 0 ? 0.05f : 0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
