using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Scenes;

/// <summary>The camera's way from a landing back to the start framing, on the real course, sampled every frame.</summary>
public sealed class CameraWayBackTests : CourseSceneTest
{
    [Theory]
    // Never pressing: off the end of the run-up, down beside the tower.
    [InlineData("0.1:down,0.2:up", 0f, 0f, ResultKind.Fail)]
    // A short glide from the board: down not far past the tower.
    [InlineData("0.1:down,0.2:up,2.4:down,3.6:up", 0f, 0f, ResultKind.Fail)]
    // A perfect take-off and a second glide: down under a sky trampoline, past gates and rings.
    [InlineData("0.1:down,0.2:up,3.0:down,6.3:up,7.3:down,10.3:up", 0f, 0f, ResultKind.Fail)]
    // Carried far down the course in flight (as the upgrades would): down among the last gimmicks.
    [InlineData("0.1:down,0.2:up,3.0:down,4.0:up", 430f, 2f, ResultKind.Fail)]
    // Onto the goal's stage, behind its tall gate of light.
    [InlineData("0.1:down,0.2:up,3.0:down,4.0:up", 563f, -12f, ResultKind.Success)]
    public void From_the_landing_to_the_start_the_camera_never_enters_a_piece_of_the_set_and_ends_at_the_start_framing(string script, float carryTo, float carryHeight, ResultKind result)
    {
        var view = View;
        var player = Player;
        var camera = GameObject.FindObjectOfType<CourseCamera>()!;
        Host.Step();
        var startFraming = camera.Transform.Position;
        var startLook = camera.Transform.Forward;
        var set = SetBounds(player);

        Host.Input.Play(PointerScript.Parse(script));
        if (carryTo > 0f)
        {
            Assert.True(Host.RunUntil(() => player.IsFalling, 600));
            player.Position = new Vector3(0, carryHeight, carryTo);
        }
        Assert.True(Host.RunUntil(() => view.Result != ResultKind.None, 6000), $"No landing; the character is at {player.Position}.");
        Assert.True(result == view.Result, $"{view.Result} at {player.Position}");
        float landedAt = player.Position.Z;

        int frames = 0;
        bool sawReturn = false;
        // After a goal the camera frames the celebration on the stage, behind the gate the character flew through;
        // its way back starts when the course is prepared again.
        bool sampling = result == ResultKind.Fail;
        // Until the course is prepared again, the camera has flown back, and a moment after.
        int settled = 0;
        while (settled < 30)
        {
            Host.Step();
            frames++;
            Assert.True(frames < 1200, "The camera never settled at the start.");
            sawReturn |= camera.IsReturning;
            sampling |= view.Result == ResultKind.None;
            var p = camera.Transform.Position;
            foreach (var (name, bounds) in set)
            {
                if (!sampling) break;
                Assert.False(Inside(bounds, p), $"Frame {frames} after the landing at z = {landedAt:F1}: the camera at {p} is inside {name} ({bounds.Min} to {bounds.Max}).");
            }
            if (view.Result == ResultKind.None && !camera.IsReturning) settled++;
        }

        Assert.True(sawReturn, "The camera never flew back.");
        Assert.True(Vector3.Distance(startFraming, camera.Transform.Position) < 0.05f, $"The camera rests at {camera.Transform.Position}, the start framing is {startFraming}.");
        Assert.True(Vector3.Dot(startLook, camera.Transform.Forward) > 0.999f, "The camera looks elsewhere than at the start.");
    }

    /// <summary>Everything of the scene with a mesh or a solid body, apart from the character.</summary>
    internal static List<(string Name, Bounds Bounds)> SetBounds(Player player)
    {
        var character = new HashSet<Transform>(player.GetComponentsInChildren<Transform>(true));
        var set = new List<(string, Bounds)>();
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>())
        {
            // The best flight's ribbon is a line over the course, whose box spans the whole flight; a headwind's or a
            // storm cloud's look is air that the camera, like the character, flies through.
            if (!character.Contains(r.Transform) && r.Enabled && r.GetComponent<TessaCommon.Presentation.LineMeshRenderer>() is null
                && r.GetComponentInParent<SeeThroughAir>() is null)
                set.Add((r.GameObject.Name, r.Bounds));
        }
        foreach (var c in GameObject.FindObjectsOfType<Collider>())
        {
            if (character.Contains(c.Transform) || c.IsTrigger) continue;
            var (min, max) = c.Bounds;
            set.Add((c.GameObject.Name, Bounds.FromMinMax(min, max)));
        }
        Assert.Contains(set, s => s.Item1 == "Pillar");
        return set;
    }

    internal static bool Inside(Bounds b, Vector3 p) =>
        p.X > b.Min.X && p.X < b.Max.X && p.Y > b.Min.Y && p.Y < b.Max.Y && p.Z > b.Min.Z && p.Z < b.Max.Z;
}
