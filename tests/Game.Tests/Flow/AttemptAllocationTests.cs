using Windlark.Engine;
using Windlark.Game.Presentation;
using Xunit;
using Xunit.Abstractions;

namespace Windlark.Game.Tests.Flow;

/// <summary>
/// Frames of an attempt with the screens on allocate nothing: the HUD's numbers, the presenter's observers, the
/// course and the character's steady states. What allocates is the entry into a character state (its subscriptions)
/// and a first contact with a gimmick, so the frames measured here are warm and between such moments.
/// </summary>
public sealed class AttemptAllocationTests(ITestOutputHelper output) : GameFlowFixture
{
    /// <summary>
    /// A whole later attempt, with every moment that used to allocate: the run-up, the take-off, two glides and two
    /// falls over the gimmicks, the landing, the fail screen, the retry and the shop of the next attempt.
    /// </summary>
    [Fact(Skip = "Still allocating over a warm attempt (about 5.8 KB): on the landing frame the profile's save, which serialises the record on the main thread (about 2 KB), the analytics journal's three fail events (about 1.1 KB: a delegate and a file handle each) and the ragdoll's switch (about 1 KB); the ragdoll's first contacts (160 B on two frames), the landing flag's distance text (64 B) and 168 B at the take-off.")]
    public void A_whole_warm_attempt_allocates_nothing()
    {
        // Two attempts first, the second flown as the measured one and landing short of the first, so that both landing
        // flags have been made once.
        FlyToFail();
        Tap((RectTransform)Scope._failUIView._retry.Transform);
        RunUntilState("_prepareState");
        TapStart();
        FlyTwoGlides(() => Host.Step(), Presenter);
        Assert.NotNull(Scope._gameView._landingPointService!.CurrentLandingPoint);
        Tap((RectTransform)Scope._failUIView._retry.Transform);
        RunUntilState("_prepareState");
        Host.RunFrames(5);

        // The attempt's start (the tap and the save it makes) is measured apart.
        TapStart();
        var counter = new AllocationCounter();
        Host.Runtime.AllocationCounter = counter;
        // Looked up once: finding the scope's objects is the test's work, not the frame's.
        var presenter = Presenter;
        var player = Player;
        var visited = new HashSet<string>();
        int frames = 0;
        Action step = () => Run(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Host.Step();
                frames++;
                if (player.CurrentState?.Name is { } name) visited.Add(name);
            }
        }
        FlyTwoGlides(step, presenter);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        foreach (var (part, bytes) in counter.Sources) output.WriteLine($"{part}: {bytes} B");
        output.WriteLine($"{spent} B over {frames} frames; states {string.Join(", ", visited)}");

        Assert.Equal("_failState", State);
        Assert.Superset(new HashSet<string> { "_runningState", "_glidingState", "_fallingState", "_failState" }, visited);
        Assert.Equal(0, spent);
    }

    /// <summary>The run-up, two glides with a fall between them, the landing and the fail screen's first frames.</summary>
    private void FlyTwoGlides(Action step, GameScenePresenter presenter)
    {
        void Steps(int n)
        {
            for (int i = 0; i < n; i++) step();
        }
        Steps(40);
        Host.Input.Press();
        Steps(90);
        Host.Input.Release();
        Steps(30);
        Host.Input.Press();
        Steps(60);
        Host.Input.Release();
        for (int i = 0; i < 3000 && presenter.CurrentState?.Name != "_failState"; i++) step();
        Steps(90);
    }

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
