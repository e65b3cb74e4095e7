using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Flow;

/// <summary>
/// Frames of an attempt with the screens on allocate nothing: the HUD's numbers, the presenter's observers, the
/// course and the character's steady states. What allocates is the entry into a character state (its subscriptions)
/// and a first contact with a gimmick, so the frames measured here are warm and between such moments.
/// </summary>
public sealed class AttemptAllocationTests : GameFlowFixture
{
    [Fact]
    public void The_frames_of_a_warm_attempt_between_state_changes_allocate_nothing()
    {
        // One whole attempt first, so that the contact pools and every screen have been used once.
        FlyToFail();
        Tap((RectTransform)Scope._failUIView._retry.Transform);
        TapStart();
        Host.RunFrames(10);
        Assert.Equal("_runningState", Player.CurrentState?.Name);

        Assert.Equal(0, AllocatedOver(frames: 60));
        Assert.Equal("_runningState", Player.CurrentState?.Name);

        Host.Input.Press();
        Assert.True(Host.RunUntil(() => Player.CurrentState?.Name == "_glidingState", 30));
        Host.RunFrames(15);
        // The short tutorial of a later attempt shows and hides on its own; the glide goes on meanwhile.
        Assert.Equal(0, AllocatedOver(frames: 20));
        Assert.Equal("_glidingState", Player.CurrentState?.Name);
    }

    private long AllocatedOver(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
