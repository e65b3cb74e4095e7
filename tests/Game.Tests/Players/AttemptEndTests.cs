using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Domain;
using Xunit;

namespace Windlark.Game.Tests.Players;

public sealed class AttemptEndTests
{
    /// <summary>Notes the frame of the first solid contact with its object and the character's state at that moment.</summary>
    private sealed class ContactRecorder : Behaviour
    {
        public CharacterCourse? Course;
        public int Frame = -1;
        public string? StateAtContact;

        protected override void OnCollisionEnter(Collision collision)
        {
            if (Frame >= 0 || !collision.GameObject.CompareTag("Player")) return;
            Frame = Time.FrameCount;
            StateAtContact = Course!.State;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_take_off_from_ground_fails_a_glide_at_once_but_a_fall_only_when_it_lands_again(bool glide)
    {
        // The run-up itself is ground: the contact exists before the take-off and goes on for the step of it.
        using var c = new CharacterCourse(frameStep: 0.01f);
        c.Platform.Tag = "Ground";
        c.Begin();
        c.Host.RunFrames(4);
        // The pressed-this-frame reading reaches a physics step only if the press frame runs one.
        while (StepRunsPhysics(c) == glide) { }
        c.Host.Input.Press();
        Assert.Equal(glide, StepRunsPhysics(c));
        if (!glide) c.Host.Step();
        Assert.Equal(glide ? "_glidingState" : "_fallingState", c.State);

        if (glide)
        {
            Assert.True(c.Host.RunUntil(() => c.State == "_failState", 6));
            Assert.True(c.Player.Position.Y < 0.3f);
            return;
        }
        // A short hop: the old contact does not count while falling, the landing does.
        c.Host.RunSeconds(0.15f);
        Assert.Equal("_fallingState", c.State);
        Assert.True(c.Host.RunUntil(() => c.State == "_failState", 300));
        Assert.Equal(ResultKind.Fail, c.Player.Result);
    }

    [Fact]
    public void A_glide_that_begins_while_touching_the_goal_ends_there_in_success()
    {
        // A press in the frame the goal is reached starts a glide already pressed against it: it must not hang there.
        using var c = new CharacterCourse(frameStep: 0.01f);
        c.Platform.Tag = "Goal";
        c.Begin();
        c.Host.RunFrames(4);
        while (StepRunsPhysics(c)) { }
        c.Host.Input.Press();
        Assert.True(StepRunsPhysics(c));
        Assert.Equal("_glidingState", c.State);

        Assert.True(c.Host.RunUntil(() => c.State == "_completeState", 6), $"the glide went on in {c.State}");
        Assert.Equal(ResultKind.Success, c.Player.Result);
    }

    [Theory]
    [InlineData(true, "Goal", "_completeState", ResultKind.Success)]
    [InlineData(false, "Goal", "_completeState", ResultKind.Success)]
    [InlineData(true, "Ground", "_failState", ResultKind.Fail)]
    [InlineData(false, "Ground", "_failState", ResultKind.Fail)]
    public void A_contact_ends_the_attempt_one_frame_later_and_listeners_see_the_result_before_it(bool glide, string tag, string end, ResultKind result)
    {
        using var c = new CharacterCourse(platformEnd: 30f);
        var wall = CharacterCourse.Box("Wall", new Vector3(0, 5, 9), new Vector3(4, 10, 1));
        wall.Tag = tag;
        var recorder = wall.AddComponent<ContactRecorder>();
        recorder.Course = c;
        var seen = new List<(ResultKind Result, int Frame, float Z)>();
        c.Player.OnSuccess.AddListener(() => seen.Add((c.Player.Result, Time.FrameCount, float.NaN)));
        c.Player.OnFail.AddListener(z => seen.Add((c.Player.Result, Time.FrameCount, z)));

        if (glide) c.EnterGliding();
        else c.EnterFalling();
        string flying = c.State!;
        Assert.True(c.Host.RunUntil(() => recorder.Frame >= 0, 200));

        // The frame of the contact still shows the old state; the end is entered in the next one.
        Assert.Equal(flying, recorder.StateAtContact);
        Assert.Equal(flying, c.State);
        Assert.Empty(seen);
        float z = c.Player.Position.Z;
        c.Host.Step();
        Assert.Equal(end, c.State);
        Assert.Equal(result, c.Player.Result);
        var (resultSeen, frame, zSeen) = Assert.Single(seen);
        Assert.Equal(ResultKind.None, resultSeen);
        Assert.Equal(recorder.Frame + 1, frame);
        if (result == ResultKind.Fail) Assert.Equal(z, zSeen, 1);

        // Nothing more happens on its own.
        c.Host.RunSeconds(0.5f);
        Assert.Equal(end, c.State);
        Assert.Single(seen);
    }

    /// <summary>Runs one frame; true when a physics step ran in it.</summary>
    private static bool StepRunsPhysics(CharacterCourse c)
    {
        double before = Time.FixedTime;
        c.Host.Step();
        return Time.FixedTime != before;
    }
}
