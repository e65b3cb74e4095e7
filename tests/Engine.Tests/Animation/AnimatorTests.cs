/*
 * Exercises an animator's states, fades, layers and clocks by reading the height of one bone. The
 * constructor builds hero/Body/ArmL and a controller whose clips all drive ArmL's local Y, so ArmY
 * tells which state shows and how far along it is. Tests ask for a state and then step the host by
 * 0.02 s a frame. The first frame after Play or CrossFade shows the new state at its start, so n
 * frames stand for n - 1 steps of time, and the frame counts below depend on that.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly HeadlessHost _host = new(frameStep: Frame);
    private readonly GameObject _hero;
    private readonly Transform _arm;
    private readonly Animator _animator;
    private readonly AnimatorController _controller = new("Hero");

    public AnimatorTests()
    {
        _hero = new GameObject("hero");
        var body = new GameObject("Body").Transform;
        body.SetParent(_hero.Transform, false);
        _arm = new GameObject("ArmL").Transform;
        _arm.SetParent(body, false);
        // Idle is added first, and the tests expect it to be the state an animator starts in.
        _controller.AddState("Idle", Hold("Idle", 0f, length: 2f));
        _controller.AddState("Fly", Hold("Fly", 1f, length: 1f));
        _controller.AddState("Run", Hold("Run", 5f, length: 1f));
        // Bob climbs from 0 to 1 in one second, so its height equals its normalised time within
        // the loop.
        var bob = new AnimationClip("Bob", 1f, AnimationWrapMode.Loop)
            .SetCurve("Body/ArmL", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        _controller.AddState("Bob", bob);
        // With no wrap mode given, Jump plays once: it climbs to 2 in half a second and stays
        // there.
        var jump = new AnimationClip("Jump", 0.5f)
            .SetCurve("Body/ArmL", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(0f, 0f, 0.5f, 2f));
        _controller.AddState("Jump", jump);
        _animator = _hero.AddComponent<Animator>();
        _animator.Controller = _controller;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A constant height makes the pose independent of time, so the value alone identifies the
    /// state, or the blend weight between two of them.
    /// </summary>
    private static AnimationClip Hold(string name, float y, float length) =>
        new AnimationClip(name, length, AnimationWrapMode.Loop)
            .SetCurve("Body/ArmL", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0f, length, y));

    private float ArmY => _arm.LocalPosition.Y;

    [Fact]
    public void Starts_in_the_default_state_and_a_looping_clip_wraps()
    {
        _host.Step();
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        _animator.Play("Bob");
        _host.Step(); // shows the start of the state
        Assert.Equal(0f, ArmY, 4);
        _host.RunFrames(65); // 1.3 s
        // 65 frames of 0.02 s are 1.3 s; the pose wraps to 0.3 while NormalizedTime goes on
        // counting loops and reads 1.3.
        Assert.Equal(0.3f, ArmY, 3);
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(1.3f, info.NormalizedTime, 3);
        Assert.True(info.Loop);
        Assert.Equal(1f, info.Length);
        Assert.Equal(Animator.StringToHash("Bob"), info.ShortNameHash);
    }

    /// <summary>
    /// The second case starts at 0.25 and gains 10 x 0.02 s, giving 0.45; the third starts in the
    /// second loop, so 1.75 shows 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, 0.5f)]
    [InlineData(0.25f, 10, 0.45f)]
    [InlineData(1.75f, 0, 0.75f)]
    public void Play_at_a_normalised_time(float normalizedTime, int framesAfter, float expectedY)
    {
        _animator.Play("Bob", 0, normalizedTime);
        _host.RunFrames(1 + framesAfter);
        Assert.Equal(expectedY, ArmY, 3);
    }

    [Fact]
    public void Play_without_a_time_keeps_the_current_state_going_and_0_restarts_it()
    {
        _animator.Play("Bob");
        _host.RunFrames(21);
        _animator.Play("Bob");
        _host.Step();
        // 21 frames reach 0.40, and the repeated Play lets the next frame go on to 0.42 instead of
        // falling back to 0.
        Assert.Equal(0.42f, ArmY, 3);
        _animator.Play("Bob", -1, 0f);
        _host.Step();
        Assert.Equal(0f, ArmY, 4);
    }

    [Fact]
    public void A_clip_that_plays_once_holds_its_last_pose()
    {
        _animator.Play("Jump");
        // 50 steps make 1 s, twice the clip's length, so the pose is read well after its end.
        _host.RunFrames(51);
        Assert.Equal(2f, ArmY);
        Assert.False(_animator.GetCurrentAnimatorStateInfo(0).Loop);
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1f);
    }

    [Fact]
    public void CrossFade_blends_and_reports_the_old_state_until_it_ends()
    {
        _host.Step();
        _animator.CrossFade("Fly", 0.2f); // 0.2 of Idle's 2 s = 0.4 s
        _host.Step();
        Assert.True(_animator.IsInTransition(0));
        // Idle holds 0 and Fly holds 1, so the height is the fade's weight: 0 on its first frame.
        Assert.Equal(0f, ArmY, 4);

        _host.RunFrames(10);
        // Ten more frames are 0.2 s of the 0.4 s fade, hence one half.
        Assert.Equal(0.5f, ArmY, 3);
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(_animator.GetNextAnimatorStateInfo(0).IsName("Fly"));

        // Nine more make 0.38 s, still inside the fade; the single step after them reaches 0.4 s
        // and ends it.
        _host.RunFrames(9);
        Assert.True(_animator.IsInTransition(0));
        _host.Step();
        Assert.Equal(1f, ArmY, 4);
        Assert.False(_animator.IsInTransition(0));
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("Fly"));
        Assert.False(_animator.GetNextAnimatorStateInfo(0).IsValid);
    }

    [Theory]
    [InlineData("Idle", "Fly", 20)] // Idle lasts 2 s: 0.2 of it is 0.4 s
    [InlineData("Fly", "Idle", 10)] // Fly lasts 1 s: 0.2 s
    public void CrossFade_duration_is_a_fraction_of_the_state_being_left(string from, string to, int frames)
    {
        _animator.Play(from);
        _host.Step();
        _animator.CrossFade(to, 0.2f);
        // The first of these frames shows the fade at 0, so after 20 of them 0.38 s of 0.4 s has
        // passed, and one more step completes it.
        _host.RunFrames(frames);
        Assert.True(_animator.IsInTransition(0));
        _host.Step();
        Assert.False(_animator.IsInTransition(0));
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName(to));
    }

    [Fact]
    public void Play_during_a_fade_replaces_it_at_once()
    {
        _host.Step();
        _animator.CrossFade("Fly", 0.5f);
        _host.RunFrames(5);
        Assert.True(_animator.IsInTransition(0));
        _animator.Play("Run");
        // Read before the next step: Play switches the state and drops the fade immediately, while
        // the pose follows with the next frame.
        Assert.False(_animator.IsInTransition(0));
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        _host.Step();
        Assert.Equal(5f, ArmY);
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_carries_on_when_enabled()
    {
        _animator.Play("Bob");
        _host.RunFrames(11);
        _animator.Enabled = false;
        _host.RunFrames(20);
        Assert.Equal(0.2f, ArmY, 3);
        Assert.Equal(0.2f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        _animator.Enabled = true;
        // Five frames add 0.1 s to the 0.2 reached before the pause, so the 20 disabled frames are
        // not caught up.
        _host.RunFrames(5);
        Assert.Equal(0.3f, ArmY, 3);
    }

    [Fact]
    public void Time_scale_0_holds_a_normal_animator_but_not_an_unscaled_one()
    {
        _animator.Play("Bob");
        _host.RunFrames(11);
        Time.TimeScale = 0f;
        _host.RunFrames(10);
        Assert.Equal(0.2f, ArmY, 3);
        // The unscaled clock still advances 0.02 s a frame at time scale 0, so ten frames bring
        // 0.2 up to 0.4.
        _animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        _host.RunFrames(10);
        Assert.Equal(0.4f, ArmY, 3);
    }

    [Fact]
    public void An_upper_layer_blends_over_the_base_by_its_weight()
    {
        // The layer joins a controller that the animator already uses. Its weight gives 0 x 0.75 +
        // 4 x 0.25 = 1, until SetLayerWeight raises it to 1 and the overlay hides the base.
        var overlay = _controller.AddLayer("Overlay", 0.25f);
        overlay.AddState("Lift", Hold("Lift", 4f, 1f));
        _host.Step();
        Assert.Equal(1f, ArmY, 4);
        _animator.SetLayerWeight(1, 1f);
        _host.Step();
        Assert.Equal(4f, ArmY, 4);
        Assert.True(_animator.HasState(1, "Lift"));
        Assert.False(_animator.HasState(0, "Lift"));
        Assert.Equal(1, _animator.GetLayerIndex("Overlay"));
    }

    [Fact]
    public void Unknown_states_and_paths_are_reported_not_thrown()
    {
        _animator.Play("Nope");
        _controller.AddState("Lost", new AnimationClip("Lost", 1f).SetCurve("Body/Missing", AnimatedProperty.LocalPositionX, AnimationCurve.Constant(0, 1, 1)));
        _animator.Play("Lost");
        _host.RunFrames(2);
        Assert.True(_host.LogLines.Contains("'Nope'"));
        Assert.True(_host.LogLines.Contains("Body/Missing"));
        // The state is entered although its curve finds no bone; the missing path costs just a log
        // line.
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("Lost"));
    }

    [Fact]
    public void A_copy_animates_its_own_hierarchy()
    {
        _animator.Play("Bob");
        _host.RunFrames(11);
        var copy = EngineObject.Instantiate(_hero);
        var copyArm = copy.Transform.Find("Body")!.Find("ArmL")!;
        var copyAnimator = copy.GetComponent<Animator>()!;
        copyAnimator.Play("Run");
        _host.RunFrames(2);
        Assert.Equal(5f, copyArm.LocalPosition.Y);
        // The original goes from 0.20 to 0.24 in the two shared frames, so the copy's animator has
        // not written to this arm.
        Assert.Equal(0.24f, ArmY, 3);
    }
}
