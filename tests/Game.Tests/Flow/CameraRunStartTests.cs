using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Tests.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Flow;

/// <summary>
/// A start tapped at once after a retry, while the camera still flies back from the landing: the camera's pose every
/// frame from the tap until it follows the runner.
/// </summary>
public sealed class CameraRunStartTests : GameFlowFixture
{
    [Theory]
    // The start tapped at once, a little later and late in the way back, after a landing past the sky trampoline.
    [InlineData(0.1f, 145f)]
    [InlineData(0.4f, 145f)]
    [InlineData(0.8f, 145f)]
    // At once after a landing among the rings, and after one just short of the goal, the longest way back.
    [InlineData(0.1f, 100f)]
    [InlineData(0.1f, 160f)]
    public void The_camera_comes_down_onto_the_runner_from_where_it_flies_without_a_cut_or_a_long_look_from_above(float startAfter, float landAt)
    {
        var camera = GameObject.FindObjectOfType<CourseCamera>()!;
        // Twice the follow framing's height above the character: higher than that, the run is seen from above.
        float highAbove = 2f * camera._offset.Y;
        // The first attempt (its tutorial) and a second one, carried in its fall to where it lands.
        FlyToFail();
        Tap((RectTransform)Scope._failUIView._retry.Transform);
        Host.RunSeconds(3f);
        TapStart();
        Assert.True(Host.RunUntil(() => Player.IsFalling, 600));
        Player.Position = new Vector3(0, -18f, landAt);
        RunUntilState("_failState");
        var set = CameraWayBackTests.SetBounds(Player);
        Tap((RectTransform)Scope._failUIView._retry.Transform);
        Host.RunSeconds(startAfter);
        Assert.True(camera.IsReturning, "The camera was back before the start; the case is not a start on its way back.");
        TapStart();
        Assert.Equal("_gameState", State);

        var last = camera.Transform.Position;
        int highNear = 0, frames = 0;
        while (camera.IsReturning)
        {
            Host.Step();
            Assert.True(++frames < 300, "The camera never finished its way back.");
            var p = camera.Transform.Position;
            var runner = Player.Position;
            Assert.True(Vector3.Distance(p, last) < 6f, $"Frame {frames} after the start: the camera jumped from {last} to {p}.");
            last = p;
            foreach (var (name, bounds) in set)
                Assert.False(CameraWayBackTests.Inside(bounds, p), $"Frame {frames} after the start: the camera at {p} is inside {name}.");
            if (MathF.Abs(p.Z - runner.Z) < 20f && p.Y - runner.Y > highAbove) highNear++;
        }

        // Near the runner, the camera is high above it only for the moment its way down takes (a way back that went on
        // to the start framing crossed above the runner for a quarter of a second).
        Assert.True(highNear <= 8, $"The camera looked down on the runner from high above for {highNear} frames.");
        // It came down onto the framing that follows the runner, and follows it from there without a cut.
        var followed = new Vector3(0f, Player.Position.Y, Player.Position.Z) + camera._offset;
        Assert.True(Vector3.Distance(camera.Transform.Position, followed) < 1.5f, $"The camera ended its way at {camera.Transform.Position}, the runner's framing is {followed}.");
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            Assert.True(Vector3.Distance(camera.Transform.Position, last) < 0.5f, "The camera jumped after taking up the follow.");
            last = camera.Transform.Position;
        }
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.UnitZ) > 0.95f, $"The camera looks along {camera.Transform.Forward}, not down the course.");
    }
}
