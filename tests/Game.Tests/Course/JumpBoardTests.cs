/*
 * Plays a real JumpBoard in a headless host and follows its height frame by frame, then drops
 * objects on it to see when its animator starts. The constructor hooks the error report, builds
 * the board and runs one frame, so each test begins with a resting board. Record drives most
 * tests: it starts bounces at given times, steps the host and notes the heights, which Between
 * cuts into time windows. A bounce lasts one second, and the windows and waits are chosen around
 * its three phases.
 */
using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Tests.Players;
using Xunit;

namespace Windlark.Game.Tests.Course;

public sealed class JumpBoardTests : IDisposable
{
    /// <summary>
    /// With 0.02 s frames, the bounce times passed to Record have to be multiples of 0.02 or they
    /// match no frame.
    /// </summary>
    private readonly HeadlessHost _host = new(frameStep: 0.02f, drawn: true);
    private readonly List<Exception> _reported = new();
    private readonly JumpBoard _board;

    public JumpBoardTests()
    {
        UnobservedErrors.Reported += _reported.Add;
        _board = CharacterCourse.BuildBoard(new Vector3(0, 0, 5), perfect: true);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private float Height => _board.Transform.LocalPosition.Y;

    /// <summary>The board's height after each frame, keyed by seconds since the first call.</summary>
    private List<(float At, float Y)> Record(float seconds, params float[] bounceAt)
    {
        var heights = new List<(float, float)>();
        // Rounds instead of truncating, because a float quotient such as 1.4 / 0.02 may fall just
        // below the whole number and lose a frame.
        int frames = (int)MathF.Round(seconds / _host.FrameStep);
        for (int frame = 0; frame < frames; frame++)
        {
            float t = frame * _host.FrameStep;
            foreach (float at in bounceAt)
            {
                // The tolerance absorbs float error in frame * step, yet is far smaller than a
                // frame, so each requested time starts one bounce.
                if (MathF.Abs(at - t) < 1e-4f) _board.PlayBounce();
            }
            _host.Step();
            // The height is read after the step, so it belongs to the end of the frame: the first
            // entry is at 0.02 s, not 0.
            heights.Add((t + _host.FrameStep, Height));
        }
        return heights;
    }

    private static IEnumerable<float> Between(List<(float At, float Y)> heights, float from, float to) =>
        heights.Where(h => h.At >= from && h.At <= to).Select(h => h.Y);

    [Fact]
    public void A_bounce_rises_for_0_4_s_holds_for_0_4_s_and_settles_in_0_2_s()
    {
        var heights = Record(1.4f, 0f);

        // The window holds only the frame at 0.20 s, halfway up; Single also fails if it holds
        // none or several.
        Assert.InRange(Between(heights, 0.19f, 0.21f).Single(), 0.15f, 0.35f);
        // The windows stay clear of the phase changes at 0.4, 0.8 and 1.0 s, where one frame
        // either way would alter the height.
        Assert.All(Between(heights, 0.46f, 0.78f), y => Assert.Equal(0.3f, y, 4));
        Assert.All(Between(heights, 0.88f, 0.96f), y => Assert.True(y < 0.29f, $"{y}"));
        Assert.All(Between(heights, 1.1f, 1.4f), y => Assert.Equal(0f, y, 4));
        Assert.Empty(_reported);
    }

    [Fact]
    public void A_second_bounce_runs_alongside_the_first_instead_of_replacing_it()
    {
        // The second bounce holds until 0.9 s and ends at 1.1 s. Between 0.86 and 0.88 s a low
        // board can therefore only come from the first one's descent.
        var heights = Record(1.6f, 0f, 0.1f);

        // The first routine still comes down at its own time while the second is holding.
        Assert.All(Between(heights, 0.86f, 0.88f), y => Assert.True(y < 0.29f, $"{y}"));
        Assert.All(Between(heights, 1.2f, 1.6f), y => Assert.Equal(0f, y, 4));
        Assert.Empty(_reported);
    }

    [Fact]
    public void A_later_bounce_plays_as_the_first_did_and_allocates_nothing()
    {
        // The first bounce also takes the one-time allocations, so that the measured one shows the
        // steady cost.
        var first = Record(1.4f, 0f);

        // Allocated before the counter is read, so the test's own storage isn't counted.
        var heights = new float[first.Count];
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Started before the first step, as Record does for time 0, which lines the two height
        // series up frame by frame.
        _board.PlayBounce();
        for (int i = 0; i < heights.Length; i++)
        {
            _host.Step();
            heights[i] = Height;
        }
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(first.Select(h => h.Y), heights, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.Equal(0, spent);
        Assert.Empty(_reported);
    }

    [Fact]
    public void A_stopped_game_clock_holds_the_board_up()
    {
        Record(0.5f, 0f);
        Assert.Equal(0.3f, Height, 4);

        Time.TimeScale = 0f;
        // Two seconds is twice a whole bounce, so a board that ignored the time scale would be
        // down by now.
        _host.RunSeconds(2f);
        Assert.Equal(0.3f, Height, 4);

        Time.TimeScale = 1f;
        // On the game clock this is 0.5 + 0.2 = 0.7 s, still inside the hold; the next 0.6 s
        // passes the end at 1.0 s.
        _host.RunSeconds(0.2f);
        Assert.Equal(0.3f, Height, 4);
        _host.RunSeconds(0.6f);
        Assert.Equal(0f, Height, 4);
    }

    /// <summary>
    /// One moment from each phase: rising, holding and settling.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void Destroying_a_bouncing_board_stops_it_quietly(float destroyAt)
    {
        Record(destroyAt, 0f);
        EngineObject.Destroy(_board.GameObject);
        _host.RunSeconds(1.5f);

        Assert.Empty(_reported);
        Assert.DoesNotContain(_host.LogLines.Lines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    [InlineData("Ground", false)]
    public void Only_the_player_entering_the_board_makes_it_flash(string tag, bool flashes)
    {
        Assert.Same(_board.GetComponent<Collider>(), _board._collider);
        var animator = _board._animator;
        Assert.False(animator.Enabled);

        var visitor = new GameObject("Visitor") { Tag = tag };
        visitor.Transform.Position = new Vector3(0, 1.5f, 5);
        visitor.AddComponent<SphereCollider>().Radius = 0.3f;
        visitor.AddComponent<Rigidbody>();
        // Waits until the visitor has dropped below the board's height, so the cases without a
        // flash also cover a complete fall past it.
        Assert.True(_host.RunUntil(() => visitor.Transform.Position.Y < -1f, 200));

        Assert.Equal(flashes, animator.Enabled);
        if (flashes) Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Emission"));
    }
}
