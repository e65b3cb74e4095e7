using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Physics;

/// <summary>Joints over the solver: a bob hung from a fixed body at a pivot, pushed around, switched off and on.</summary>
public sealed class JointTests
{
    private const float Slack = 0.05f;

    public enum Kind
    {
        Swing,
        Hinge,
    }

    /// <summary>A kinematic block at (0, 10, 0) and a 1-unit bob hanging under it, pivoting at the block's bottom face.</summary>
    private static (Rigidbody Block, Rigidbody Bob, Joint Joint) Pendulum(Kind kind, float limit)
    {
        using var batch = SceneBuilding.Batch();
        var block = new GameObject("block");
        block.Transform.Position = new Vector3(0, 10, 0);
        block.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var top = block.AddComponent<Rigidbody>();
        top.IsKinematic = true;

        var bob = PhysicsFixtures.Ball(new Vector3(0, 8.5f, 0), 0.5f, "bob");
        Joint joint;
        if (kind == Kind.Swing)
        {
            var swing = bob.Add<CharacterJoint>();
            swing.Axis = -Vector3.UnitY;
            swing.SwingLimit = limit;
            swing.TwistLimit = 10f;
            joint = swing;
        }
        else
        {
            var hinge = bob.Add<HingeJoint>();
            hinge.Axis = Vector3.UnitX;
            hinge.MinAngle = -limit;
            hinge.MaxAngle = limit;
            joint = hinge;
        }
        joint.Anchor = new Vector3(0, 1f, 0);
        joint.ConnectedBody = top;
        return (top, bob, joint);
    }

    /// <summary>Angle in degrees between straight down from the pivot and the line from the pivot to the bob.</summary>
    private static float Tilt(Rigidbody bob)
    {
        var arm = Vector3.Normalize(bob.Transform.Position - new Vector3(0, 9.5f, 0));
        return MathF.Acos(Math.Clamp(Vector3.Dot(arm, -Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(Kind.Swing, 30f)]
    [InlineData(Kind.Swing, 80f)]
    [InlineData(Kind.Hinge, 30f)]
    [InlineData(Kind.Hinge, 80f)]
    public void A_kicked_bob_stays_on_its_pivot_and_swings_no_farther_than_its_limit(Kind kind, float limit)
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        var (_, bob, joint) = Pendulum(kind, limit);
        host.Step();
        // Kicked forward (about the hinge's axis) hard enough to swing far past any limit.
        bob.AddForce(new Vector3(0, 0, 12f), ForceMode.VelocityChange);

        float widest = 0f, gap = 0f;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            widest = MathF.Max(widest, Tilt(bob));
            gap = MathF.Max(gap, joint.AnchorGap);
        }

        Assert.True(gap < Slack, $"The pivot opened to {gap:F3}.");
        Assert.InRange(widest, limit - 10f, limit + 6f);
    }

    [Fact]
    public void Jointed_bodies_that_overlap_do_not_push_each_other_unless_their_collision_is_on()
    {
        foreach (bool collide in new[] { false, true })
        {
            using var host = new HeadlessHost(frameStep: 0.02f);
            Rigidbody a, b;
            using (SceneBuilding.Batch())
            {
                a = PhysicsFixtures.Ball(new Vector3(0, 5, 0), 0.5f, "a");
                a.IsKinematic = true;
                b = PhysicsFixtures.Ball(new Vector3(0.6f, 5, 0), 0.5f, "b");
                b.UseGravity = false;
                var joint = b.Add<HingeJoint>();
                joint.Axis = Vector3.UnitZ;
                joint.MinAngle = -5f;
                joint.MaxAngle = 5f;
                joint.EnableCollision = collide;
                joint.ConnectedBody = a;
            }
            host.RunFrames(30);

            // The joint holds the bob where it was; a contact between the overlapping balls would fight it.
            float moved = Vector3.Distance(b.Transform.Position, new Vector3(0.6f, 5, 0));
            if (collide) Assert.True(moved > 0.02f || b.Velocity.Length() > 0.05f, "With collision on, the overlapping balls never pushed each other.");
            else Assert.True(moved < 0.01f, $"With collision off, the bob moved {moved:F3}.");
        }
    }

    [Fact]
    public void A_body_switched_off_and_on_is_tied_again_in_the_rest_pose_of_its_joint()
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        var (block, bob, joint) = Pendulum(Kind.Hinge, 20f);
        host.Step();
        bob.GameObject.SetActive(false);
        // Away from its block, and turned: tying it here must not make this pose the new rest.
        bob.Transform.Position = new Vector3(0, 6, 2);
        bob.Transform.Rotation = MathUtil.FromEulerDegrees(60, 0, 0);
        bob.GameObject.SetActive(true);
        host.RunFrames(200);

        Assert.True(joint.AnchorGap < Slack, $"The pivot stayed {joint.AnchorGap:F3} open.");
        Assert.True(Tilt(bob) < 20f + 6f, $"The bob rests at {Tilt(bob):F1}°, outside its 20° limit from the rest pose.");
        Assert.True(block.IsKinematic);
    }
}
