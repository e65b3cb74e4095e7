using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Domain;
using Xunit;

namespace Windlark.Game.Tests.Players;

public sealed class TouchdownTests
{
    /// <summary>Counts physics steps and notes the one in which the character first touched this object.</summary>
    private sealed class TouchdownRecorder : Behaviour
    {
        public int Steps;
        public int TouchdownStep = -1;
        public float TouchdownZ;
        public Func<float>? PlayerZ;

        protected override void FixedUpdate() => Steps++;

        protected override void OnCollisionEnter(Collision collision)
        {
            if (TouchdownStep >= 0 || !collision.GameObject.CompareTag("Player")) return;
            TouchdownStep = Steps;
            TouchdownZ = PlayerZ!();
        }
    }

    private const float Cloth = 0.05f;

    /// <summary>
    /// A glide that sinks slowly onto the ground (or the goal) and ends a few steps either side of the touchdown, by
    /// letting go or by running out of stamina: whatever the moment, the touchdown ends the attempt there.
    /// </summary>
    [Theory]
    [InlineData("release", -4)]
    [InlineData("release", -2)]
    [InlineData("release", -1)]
    [InlineData("release", 0)]
    [InlineData("release", 1)]
    [InlineData("release", 2)]
    [InlineData("stamina", -2)]
    [InlineData("stamina", -1)]
    [InlineData("stamina", 0)]
    [InlineData("stamina", 1)]
    [InlineData("release", -1, "Goal")]
    [InlineData("release", 0, "Goal")]
    [InlineData("stamina", -1, "Goal")]
    public void A_glide_ending_around_touchdown_still_ends_the_attempt_on_that_touchdown(string how, int stepsFromTouchdown, string surface = "Ground")
    {
        string end = surface == "Goal" ? "_completeState" : "_failState";
        // First flight: held to the ground, to learn the step of the touchdown.
        int glideStart, heldTouchdown;
        using (var held = new CharacterCourse())
        {
            held.Ground!.Tag = surface;
            var r = Start(held, stamina: 1000f);
            glideStart = r.Steps;
            Assert.True(held.Host.RunUntil(() => held.State == end, 3000));
            heldTouchdown = r.TouchdownStep;
        }

        int endStep = heldTouchdown + stepsFromTouchdown;
        // Stamina for exactly the glide steps up to the end step.
        float stamina = how == "stamina" ? Cloth * 0.02f * (endStep - glideStart + 0.5f) : 1000f;
        using var c = new CharacterCourse();
        c.Ground!.Tag = surface;
        var recorder = Start(c, stamina);
        int endedAtStep = -1;
        c.Player.OnFail.AddListener(_ => endedAtStep = recorder.Steps);
        c.Player.OnSuccess.AddListener(() => endedAtStep = recorder.Steps);
        if (how == "release")
        {
            Assert.True(c.Host.RunUntil(() => recorder.Steps >= endStep - 1, 2000));
            c.Host.Input.Release();
        }
        Assert.True(c.Host.RunUntil(() => c.State == end, 3000), $"still {c.State} at z {c.Player.Position.Z}");
        Assert.Equal(surface == "Goal" ? ResultKind.Success : ResultKind.Fail, c.Player.Result);
        Assert.InRange(recorder.TouchdownStep, heldTouchdown - 6, heldTouchdown + 6);
        // Ended by this touchdown (the end state is entered a frame after the contact), not by a later one.
        Assert.InRange(endedAtStep - recorder.TouchdownStep, 0, 2);
        Assert.Equal(recorder.TouchdownZ, c.Player.Position.Z, 0.5f);
    }

    /// <summary>
    /// Coming down where the ground meets the goal's front edge, the character touches both in one step; which contact
    /// the physics world hands over first is its own affair, so the goal wins either way and the attempt is never failed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Touching_the_ground_and_the_goal_in_the_same_step_reaches_the_goal(bool goalFirst)
    {
        float touchdownZ;
        using (var held = new CharacterCourse())
        {
            var r = Start(held, stamina: 1000f);
            Assert.True(held.Host.RunUntil(() => held.State == "_failState", 3000));
            touchdownZ = r.TouchdownZ;
        }

        using var c = new CharacterCourse(withGround: false);
        // Both tops at the ground's height, the seam under the spot where the held glide came down.
        GameObject Ground() => Tagged(CharacterCourse.Box("Ground", new Vector3(0, CharacterCourse.GroundY - 0.5f, touchdownZ - 100f), new Vector3(60, 1, 200)), "Ground");
        GameObject Goal() => Tagged(CharacterCourse.Box("Goal", new Vector3(0, CharacterCourse.GroundY - 0.5f, touchdownZ + 20f), new Vector3(60, 1, 40)), "Goal");
        if (goalFirst)
        {
            Goal();
            Ground();
        }
        else
        {
            Ground();
            Goal();
        }
        bool failed = false;
        c.Player.OnFail.AddListener(_ => failed = true);
        c.Host.Input.Press();
        c.Begin(stamina: 1000f, cloth: Cloth);
        c.StepUntil("_glidingState", 2);

        Assert.True(c.Host.RunUntil(() => c.Player.Result != ResultKind.None, 3000), $"still {c.State} at {c.Player.Position}");
        Assert.Equal(ResultKind.Success, c.Player.Result);
        Assert.False(failed, "the attempt was failed on the way to the goal");
        Assert.Equal(touchdownZ, c.Player.Position.Z, 1f);
    }

    private static GameObject Tagged(GameObject go, string tag)
    {
        go.Tag = tag;
        return go;
    }

    private static TouchdownRecorder Start(CharacterCourse c, float stamina)
    {
        var recorder = c.Ground!.AddComponent<TouchdownRecorder>();
        recorder.PlayerZ = () => c.Player.Position.Z;
        c.Host.Input.Press();
        c.Begin(stamina: stamina, cloth: Cloth);
        c.StepUntil("_glidingState", 2);
        return recorder;
    }
}
