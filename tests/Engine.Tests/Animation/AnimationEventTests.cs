/*
 * Checks how animation events reach methods on the behaviours beside an Animator. A controller
 * plays a clip on the headless host, and when playback reaches an event's time the method it names
 * is called. Receivers record their calls, so the tests can check count, order, timing and
 * arguments. The first frame shows clip time 0 at clock 0.02 s, which puts the clock one frame
 * ahead of the clip.
 */
using Xunit;

namespace Windlark.Engine.Tests.Animation;

public sealed class AnimationEventTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    private sealed class Feet : Behaviour
    {
        public readonly List<(int Foot, float At)> Steps = new();
        public int Starts;

        /// <summary>
        /// Found by name although private. It takes the event's int, while the method of the same
        /// name in Sound takes the whole event, so one event serves both signatures.
        /// </summary>
        private void Step(int foot) => Steps.Add((foot, Time.TimeSinceStart));

        public void Begin() => Starts++;
    }

    private sealed class Sound : Behaviour
    {
        public readonly List<string?> Played = new();

        internal void Step(AnimationEvent e) => Played.Add(e.StringParameter);
    }

    [Fact]
    public void Events_fire_once_per_loop_at_their_time_on_every_behaviour_that_has_the_method()
    {
        var go = new GameObject("runner");
        var feet = go.AddComponent<Feet>();
        var sound = go.AddComponent<Sound>();
        var clip = new AnimationClip("Run", 0.5f, AnimationWrapMode.Loop)
            .SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0, 0.5f, 0))
            .AddEvent(new AnimationEvent(0.25f, "Step") { IntParameter = 1, StringParameter = "left" })
            .AddEvent(new AnimationEvent(0f, "Begin"));
        var controller = new AnimatorController();
        controller.AddState("Run", clip);
        go.AddComponent<Animator>().Controller = controller;

        // Clip time ends at 74 × 0.02 = 1.48 s, just short of a fourth start at 1.5 s, so the
        // event at time 0 has fired at 0, 0.5 and 1 s. The event at 0.25 s is first reached at
        // clip time 0.26, which is clock 0.28.
        _host.RunFrames(75); // 1.5 s of play after the first frame shows time 0: three loops minus one frame
        Assert.Equal(3, feet.Steps.Count);
        Assert.All(feet.Steps, s => Assert.Equal(1, s.Foot));
        // The first frame (at 0.02 s) shows clip time 0; the event at 0.25 s lands on the frame that reaches it.
        Assert.Equal(new[] { 0.28f, 0.78f, 1.28f }, feet.Steps.Select(s => MathF.Round(s.At, 2)));
        Assert.Equal(3, feet.Starts);
        Assert.Equal(new[] { "left", "left", "left" }, sound.Played);
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported_once()
    {
        var go = new GameObject("x");
        var clip = new AnimationClip("A", 0.1f, AnimationWrapMode.Loop).AddEvent(new AnimationEvent(0.05f, "Nobody"));
        var controller = new AnimatorController();
        controller.AddState("A", clip);
        go.AddComponent<Animator>().Controller = controller;
        // Clip time reaches 0.58 s, so the event comes due in six loops, yet only one log line may
        // name it.
        _host.RunFrames(30);
        Assert.Single(_host.LogLines.Lines, l => l.Message.Contains("'Nobody'"));
    }

    [Fact]
    public void An_event_can_switch_state()
    {
        var go = new GameObject("x");
        var controller = new AnimatorController();
        // The event sits exactly on the clip's end, so it must still fire when playback reaches
        // the last moment.
        var land = new AnimationClip("Land", 0.2f).AddEvent(new AnimationEvent(0.2f, "Landed"));
        controller.AddState("Land", land);
        controller.AddState("Idle", new AnimationClip("Idle", 1f, AnimationWrapMode.Loop));
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        go.AddComponent<Switcher>();
        // Clip time 0.2 falls on the eleventh frame, and the twelfth leaves one frame to spare.
        _host.RunFrames(12);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    private sealed class Switcher : Behaviour
    {
        /// <summary>
        /// Changes state from inside the event call, so the animator must cope with being
        /// redirected while it delivers events. The lookup relies on an Animator being on the same
        /// object.
        /// </summary>
        private void Landed() => GetComponent<Animator>()!.Play("Idle");
    }

    public enum Cue
    {
        Open = 0,
        /// <summary>
        /// The gap in the values separates a conversion by value from one by position: Close is
        /// second in order but must arrive from 5.
        /// </summary>
        Close = 5,
    }

    private sealed class CueListener : Behaviour
    {
        public readonly List<Cue> Heard = new();

        public void OnCue(Cue cue) => Heard.Add(cue);
    }

    [Fact]
    public void An_enumeration_parameter_arrives_from_the_events_int()
    {
        var go = new GameObject("screen");
        var listener = go.AddComponent<CueListener>();
        var clip = new AnimationClip("Show", 0.2f)
            .AddEvent(new AnimationEvent(0.05f, nameof(CueListener.OnCue)) { IntParameter = (int)Cue.Close })
            .AddEvent(new AnimationEvent(0.1f, nameof(CueListener.OnCue)) { IntParameter = (int)Cue.Open });
        var controller = new AnimatorController();
        controller.AddState("Show", clip);
        go.AddComponent<Animator>().Controller = controller;

        _host.RunFrames(20);

        // The order follows the event times, 0.05 before 0.1, and not the enumeration's values.
        Assert.Equal(new[] { Cue.Close, Cue.Open }, listener.Heard);
    }
}
