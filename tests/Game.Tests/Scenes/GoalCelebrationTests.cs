using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Scenes;

/// <summary>Reaching the goal on the real course: the celebration before anything else comes.</summary>
public sealed class GoalCelebrationTests : CourseSceneTest
{
    public GoalCelebrationTests() : base(drawn: true) { }

    [Fact]
    public void The_goal_pulls_the_camera_back_over_the_stage_with_confetti_and_a_banner_until_the_course_is_prepared_again()
    {
        var view = View;
        var player = Player;
        var goal = GameObject.FindObjectOfType<GoalCelebration>()!;
        var camera = GameObject.FindObjectOfType<CourseCamera>()!;
        var eye = camera.GetComponent<Camera>()!;
        Host.RunFrames(3);
        Assert.False(goal.IsShowing);
        Assert.False(goal._banner.GameObject.ActiveSelf);

        Host.Input.Play(PointerScript.Parse("0.1:down,0.2:up,3.0:down,4.0:up"));
        Assert.True(Host.RunUntil(() => player.IsFalling, 600));
        // Carried over the goal's stage, as a well upgraded flight would arrive.
        player.Position = new Vector3(0, CourseLayout.GroundY + 10f, CourseLayout.GoalZ + 3f);
        float followDistance = camera._offset.Length();
        Assert.True(Host.RunUntil(() => view.Result != ResultKind.None, 600));
        Assert.Equal(ResultKind.Success, view.Result);
        Host.Step();

        Assert.True(goal.IsPlaying);
        Assert.True(goal._banner.GameObject.ActiveSelf);
        Assert.True(camera.Celebrating);
        // Confetti as the character touches down on the stage.
        Assert.Equal(0, goal._confetti.Sum(c => c.ParticleCount));
        Host.RunSeconds(goal._landingTime + 0.05f);
        Assert.True(goal._confetti.Sum(c => c.ParticleCount) >= goal._confetti.Length * goal._confettiPerSystem / 2, "No confetti.");
        Assert.All(goal._confetti, c => Assert.True(Vector3.Distance(c.Transform.Position, player.Transform.Position) < goal._burstHeight + 0.5f));

        Host.RunSeconds(goal.Duration - goal._landingTime);
        Assert.False(goal.IsPlaying);
        Assert.True(goal.IsShowing, "The celebration ended before the course was prepared again.");
        Assert.Equal(1f, goal._banner.LocalScale.X, 2);
        Assert.Equal(1f, goal._bannerGroup.Alpha, 2);
        float wide = Vector3.Distance(camera.Transform.Position, player.Transform.Position);
        Assert.True(wide > followDistance + 4f, $"The camera stands {wide:F1} from the character, no farther than the follow's {followDistance:F1}.");
        // The character on its stage is in the middle of the picture, not behind the camera or off its edge.
        var onScreen = eye.WorldToScreenPoint(player.Transform.Position);
        Assert.True(onScreen.Z > 0 && onScreen.X > Screen.Width * 0.2f && onScreen.X < Screen.Width * 0.8f && onScreen.Y > Screen.Height * 0.25f && onScreen.Y < Screen.Height * 0.85f, $"The character is at {onScreen} on a {Screen.Width}×{Screen.Height} screen.");

        Assert.True(Host.RunUntil(() => view.Result == ResultKind.None, 600));
        Host.Step();
        Assert.False(goal.IsShowing);
        Assert.False(goal._banner.GameObject.ActiveSelf);
        Assert.False(camera.Celebrating);
    }

    [Fact]
    public void A_flight_through_the_gate_high_up_comes_down_on_the_goal_stage_not_past_it()
    {
        var view = View;
        var player = Player;
        Host.RunFrames(3);
        Host.Input.Play(PointerScript.Parse("0.1:down,0.2:up,3.0:down,4.0:up"));
        Assert.True(Host.RunUntil(() => player.IsFalling, 600));
        // Into the gate of light far above the stage, at full speed.
        player.Position = new Vector3(0, CourseLayout.GroundY + 30f, CourseLayout.GoalZ - 1.5f);
        player._rigidbody.Velocity = new Vector3(0, 0, 24f);
        Assert.True(Host.RunUntil(() => view.Result != ResultKind.None, 120));
        Assert.Equal(ResultKind.Success, view.Result);

        var stage = GameObject.FindObjectOfType<GoalCelebration>()!._stage.Bounds;
        Host.RunSeconds(1.5f);
        Assert.Equal(ResultKind.Success, view.Result);
        var p = player.Transform.Position;
        Assert.InRange(p.Z, stage.Min.Z + 1f, stage.Max.Z - 1f);
        // Standing on the stage's top, not on the grass before it or in the air by the gate.
        Assert.InRange(p.Y, stage.Max.Y - 0.05f, stage.Max.Y + 0.2f);
        Host.RunFrames(30);
        Assert.Equal(p, player.Transform.Position);
    }
}
