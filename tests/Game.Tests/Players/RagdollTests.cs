/*
 * Lands the character in several ways and checks that its ragdoll holds together, settles and can
 * be used again. Both tests wait for the Fail result, which marks the landing, then let physics
 * run on and compare the limbs with values read before the run. One test follows the joint gaps
 * through eight seconds and then checks where the limbs lie. The other clears the player between
 * two landings and checks that the limbs have their old parents back.
 */
using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Xunit;

namespace Windlark.Game.Tests.Players;

/// <summary>The character's ragdoll through a real landing: thrown on touching the ground, it must tumble and come to rest in one piece.</summary>
public sealed class RagdollTests
{
    /// <summary>How far a joint's two anchors may drift apart while the solver works (the limbs are 0.6 to 0.9 long).</summary>
    private const float JointSlack = 0.12f;

    public enum Landing
    {
        RunOffTheEdge,
        GlideIntoTheGround,
        PerfectTakeOffDive,
        ThrownTwice,
    }

    [Theory]
    [InlineData(Landing.RunOffTheEdge)]
    [InlineData(Landing.GlideIntoTheGround)]
    [InlineData(Landing.PerfectTakeOffDive)]
    [InlineData(Landing.ThrownTwice)]
    public void Every_limb_stays_within_its_joint_distance_through_a_thrown_landing_and_the_body_comes_to_rest_on_the_ground(Landing landing)
    {
        using var c = new CharacterCourse(platformEnd: 3f, board: landing == Landing.PerfectTakeOffDive ? BoardKind.Perfect : BoardKind.None);
        var ragdoll = c.Player._playerRagdoll;
        // One body has no joint, and OfType drops the null it gives. The count below makes sure
        // that just one is missing, so a limb that lost its joint can't slip through unmeasured.
        var joints = ragdoll._ragdollRigidbodies.Select(b => b.GetComponent<Joint>()).OfType<Joint>().ToArray();
        Assert.Equal(ragdoll._ragdollRigidbodies.Length - 1, joints.Length);
        var torso = ragdoll._ragdollRigidbodies[0];
        // Taken before Begin, while the ragdoll is still in its starting pose; read after the
        // landing, these distances would already include any stretching.
        var restSpan = ragdoll._ragdollRigidbodies.Select(b => Vector3.Distance(b.Transform.Position, torso.Transform.Position)).ToArray();

        // Pressed before the run starts, so the character takes off at once. The other two
        // landings get no press and run off the platform's end at 3.
        if (landing is Landing.GlideIntoTheGround or Landing.PerfectTakeOffDive) c.Host.Input.Press();
        c.Begin();
        // The dive glides off the perfect board and lets go after 0.6 s, so it falls from there;
        // the plain glide keeps the button held.
        if (landing == Landing.PerfectTakeOffDive)
        {
            c.Host.RunSeconds(0.6f);
            c.Host.Input.Release();
        }
        Assert.True(c.Host.RunUntil(() => c.Player.Result == ResultKind.Fail, 3000), $"No landing: the character is {c.State} at {c.Player.Position}.");
        // The landing has already thrown the ragdoll, so this call throws it a second time while
        // it is loose.
        if (landing == Landing.ThrownTwice) ragdoll.EnableRagdoll();

        float worstGap = 0f;
        string worst = "";
        var probe = c.AddProbe();
        // Sampled every physics step, where the solver's work shows first.
        probe.OnStep = () =>
        {
            foreach (var j in joints)
            {
                // Keeps the widest gap and the joint it belongs to: after 0.05, a gap of 0.03 is
                // skipped and 0.08 replaces it.
                if (j.AnchorGap <= worstGap) continue;
                worstGap = j.AnchorGap;
                worst = j.GameObject.Name;
            }
        };
        c.Host.RunSeconds(8f);

        Assert.True(worstGap < JointSlack, $"The {worst} joint opened to {worstGap:F3} after a {landing}.");
        float groundTop = CharacterCourse.GroundY;
        for (int i = 0; i < restSpan.Length; i++)
        {
            var limb = ragdoll._ragdollRigidbodies[i];
            float span = Vector3.Distance(limb.Transform.Position, torso.Transform.Position);
            // Only an upper limit, since limbs may fold inwards: one that started 0.7 from the
            // torso may lie up to 0.82 away.
            Assert.True(span <= restSpan[i] + JointSlack, $"{limb.GameObject.Name} lies {span:F2} from the torso, its rest distance is {restSpan[i]:F2}.");
            Assert.InRange(limb.Transform.Position.Y, groundTop - 0.05f, groundTop + 1.2f);
            Assert.True(limb.Velocity.Length() < 0.5f, $"{limb.GameObject.Name} still moves at {limb.Velocity} after 8 s.");
        }
    }

    [Fact]
    public void Clearing_after_a_jointed_landing_puts_every_limb_back_under_the_character_and_the_next_landing_holds_together()
    {
        using var c = new CharacterCourse(platformEnd: 3f);
        var ragdoll = c.Player._playerRagdoll;
        // Read once before the first attempt, so the second Clear is also held to the starting
        // hierarchy and not to what the first one left.
        var parents = ragdoll._ragdollRigidbodies.Select(b => b.Transform.Parent).ToArray();
        // The second pass lands a ragdoll that has already been thrown and cleared, which a single
        // landing would not cover.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            c.Begin();
            Assert.True(c.Host.RunUntil(() => c.Player.Result == ResultKind.Fail, 3000));
            c.Host.RunSeconds(3f);
            var joints = ragdoll._ragdollRigidbodies.Select(b => b.GetComponent<Joint>()).OfType<Joint>();
            Assert.All(joints, j => Assert.True(j.AnchorGap < JointSlack, $"{j.GameObject.Name} opened to {j.AnchorGap:F3} in attempt {attempt + 1}."));
            c.Player.Clear();
            c.Host.Step();
            for (int i = 0; i < parents.Length; i++) Assert.Same(parents[i], ragdoll._ragdollRigidbodies[i].Transform.Parent);
        }
    }
}
