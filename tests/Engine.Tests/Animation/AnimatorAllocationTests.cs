/*
 * Measures that the animation system's frame path creates no garbage while five heroes share one
 * controller and play, cross-fade, fire events and solve an arm. The heroes are built, ten frames
 * run through the host as a warm-up, and then the system's Tick is called directly 200 times
 * between two readings of this thread's allocation counter. The readings must match to the byte,
 * so an allocation in the callbacks of Receiver fails the test just as one in the engine does.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Animation;

public sealed class AnimatorAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    private sealed class Receiver : Behaviour, IAnimatorIKHandler
    {
        public int Events;

        /// <summary>
        /// Reached by name through the walk clip's "Tick" event, so the two names must change
        /// together.
        /// </summary>
        private void Tick(float _) => Events++;

        public void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.LeftHand, new Vector3(0.5f, -1f, 0.2f));
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        }
    }

    [Fact]
    public void Animators_playing_fading_and_firing_events_allocate_nothing_per_frame()
    {
        var mat = new Material();
        var walk = new AnimationClip("Walk", 0.3f, AnimationWrapMode.Loop)
            .SetCurve("Body", AnimatedProperty.LocalEulerY, AnimationCurve.FromFunction(t => 20 * MathF.Sin(t * 20), 0.3f, 8))
            .SetCurve("Body", AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0, 0, 0.3f, 1))
            .SetMaterialCurve(mat, AnimatedProperty.MaterialColorA, AnimationCurve.Linear(0, 0, 0.3f, 1))
            .AddEvent(new AnimationEvent(0.1f, "Tick"));
        var fly = new AnimationClip("Fly", 0.4f, AnimationWrapMode.Loop)
            .SetCurve("Body", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, 0.4f, 2));
        var controller = new AnimatorController();
        controller.AddState("Walk", walk);
        controller.AddState("Fly", fly);
        var receivers = new List<Receiver>();
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("hero" + i);
            var body = new GameObject("Body").Transform;
            body.SetParent(go.Transform, false);
            var elbow = new GameObject("Elbow").Transform;
            elbow.SetParent(body, false);
            elbow.LocalPosition = new Vector3(0, -1, 0.1f);
            var hand = new GameObject("Hand").Transform;
            hand.SetParent(elbow, false);
            hand.LocalPosition = new Vector3(0, -1, 0);
            var animator = go.AddComponent<Animator>();
            animator.Controller = controller;
            // Body is both the target of the clips' curves and the top of the limb, so clip and
            // arm solve work on the same bone.
            animator.SetBone(AvatarIKGoal.LeftHand, body, elbow, hand);
            receivers.Add(go.AddComponent<Receiver>());
            // Heroes 0, 2 and 4 begin a 100 s fade, far longer than the frames run here, so they
            // stay in mid-blend while heroes 1 and 3 play plainly.
            if (i % 2 == 0) animator.CrossFadeInFixedTime("Fly", 100f);
        }
        var system = _host.Runtime.GetSystem<AnimationSystem>();
        // First-use costs fall in these frames, before counting starts.
        _host.RunFrames(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) system.Tick();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.True(receivers[0].Events > 0);
    }
}
