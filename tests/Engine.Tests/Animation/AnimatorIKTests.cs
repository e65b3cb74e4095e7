/*
 * Checks the two-bone arm solve that an animator runs after its pose, driven from the OnAnimatorIK
 * hook. Arm builds a shoulder, elbow and hand, the test registers them as the right hand's bones,
 * and Reach hands the animator a goal and a weight whenever the hook is called. The Idle clip has
 * no curves, so whatever moves the arm here comes from the solve. The hero stands at the origin,
 * which lets goals be compared directly with world positions.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Animation;

public sealed class AnimatorIKTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    private sealed class Reach : Behaviour, IAnimatorIKHandler
    {
        public readonly List<int> Layers = new();
        public Vector3 Goal;
        public float Weight = 1f;

        public void OnAnimatorIK(int layerIndex)
        {
            Layers.Add(layerIndex);
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.RightHand, Goal);
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, Weight);
        }
    }

    /// <summary>
    /// The elbow sits 0.1 in front of the line from shoulder to hand, so the arm starts slightly
    /// bent. Each bone is sqrt(1 + 0.01), about 1.005 long, which gives a reach of about 2.01.
    /// </summary>
    private static (Transform Shoulder, Transform Elbow, Transform Hand) Arm(GameObject root)
    {
        var shoulder = new GameObject("Shoulder").Transform;
        shoulder.SetParent(root.Transform, false);
        var elbow = new GameObject("Elbow").Transform;
        elbow.SetParent(shoulder, false);
        elbow.LocalPosition = new Vector3(0, -1, 0.1f);
        var hand = new GameObject("Hand").Transform;
        hand.SetParent(elbow, false);
        hand.LocalPosition = new Vector3(0, -1, -0.1f);
        return (shoulder, elbow, hand);
    }

    /// <summary>
    /// The goals lie about 1.61, 1.22 and 0.71 from the shoulder, all inside the reach of 2.01.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1.5f, 0.3f)]
    [InlineData(1.2f, 0.2f, 0f)]
    [InlineData(0f, -0.5f, 0.5f)]
    public void The_hook_runs_each_frame_and_the_hand_reaches_a_goal_within_reach(float x, float y, float z)
    {
        var root = new GameObject("hero");
        var (shoulder, elbow, hand) = Arm(root);
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip("Idle", 1f, AnimationWrapMode.Loop));
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.SetBone(AvatarIKGoal.RightHand, shoulder, elbow, hand);
        var reach = root.AddComponent<Reach>();
        reach.Goal = new Vector3(x, y, z);
        float upper = Vector3.Distance(shoulder.Position, elbow.Position);
        float lower = Vector3.Distance(elbow.Position, hand.Position);

        _host.RunFrames(3);
        // One layer and three frames give three calls, each with layer index 0.
        Assert.Equal(new[] { 0, 0, 0 }, reach.Layers);
        Assert.True(Vector3.Distance(hand.Position, reach.Goal) < 1e-3f, $"hand at {hand.Position}");
        // Bone lengths must survive the solve: the hand has to arrive by rotating the joints, not
        // by stretching them.
        Assert.Equal(upper, Vector3.Distance(shoulder.Position, elbow.Position), 4);
        Assert.Equal(lower, Vector3.Distance(elbow.Position, hand.Position), 4);
    }

    [Fact]
    public void Out_of_reach_the_limb_points_at_the_goal_and_weight_0_leaves_the_pose()
    {
        var root = new GameObject("hero");
        var (shoulder, elbow, hand) = Arm(root);
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip("Idle", 1f, AnimationWrapMode.Loop));
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.SetBone(AvatarIKGoal.RightHand, shoulder, elbow, hand);
        var reach = root.AddComponent<Reach>();
        reach.Weight = 0f;
        // The goal is 5 away, more than twice the arm's reach.
        reach.Goal = new Vector3(5, 0, 0);
        var rest = hand.Position;
        _host.Step();
        // Compared exactly: weight 0 must leave the hand where it was, without even a rounding
        // error.
        Assert.Equal(rest, hand.Position);

        reach.Weight = 1f;
        _host.Step();
        var dir = Vector3.Normalize(hand.Position - shoulder.Position);
        // A dot product of 0.999 allows about 2.6 degrees between the arm and the X axis.
        Assert.True(Vector3.Dot(dir, Vector3.UnitX) > 0.999f, $"hand at {hand.Position}");
    }
}
