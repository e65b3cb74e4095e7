using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Presentation.UI;
using Windlark.Service;
using Xunit;
using Xunit.Abstractions;

namespace Windlark.Game.Tests.Flow;

/// <summary>
/// Frames of an attempt with the screens on allocate nothing once the attempt has been played before: the HUD's numbers,
/// the presenter's listeners, the course, the character's states, the landing with its save, analytics and ragdoll, the
/// fail screen, the retry, the shop with a purchase and the next start. What a first time makes (a landing flag, a
/// contact pair, a pool's first entries) is left to the unmeasured attempts before.
/// </summary>
public sealed class AttemptAllocationTests(ITestOutputHelper output) : GameFlowFixture
{
    /// <summary>
    /// A whole later attempt, with every moment that used to allocate: the run-up, the take-off, two glides and two
    /// falls over the gimmicks, the landing, the fail screen, the retry and the shop of the next attempt.
    /// </summary>
    [Fact]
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
        // Sized beforehand: the set's own growth is the test's, not the frame's.
        var visited = new HashSet<string>(capacity: 16);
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

    /// <summary>
    /// A later attempt from its first frame in the game state to the last frame in the air: the run-up, the take-off
    /// with every listener of the jump (the whoosh, the flight's recording, the callout, the presenter and the HUD), two
    /// glides and a fall. The touchdown frame (the character's fail or complete state begins) is left out.
    /// </summary>
    /// <remarks>The only bytes let through are the physics library's, on the last frame in the air.</remarks>
    [Fact]
    public void A_warm_attempt_from_the_start_tap_to_the_touchdown_allocates_nothing()
    {
        FlyToFail();
        Retry();
        // The same flight once unmeasured, so that its gimmicks and its ground have been touched once.
        TapStart();
        Assert.True(FlyUntilTouchdown(() =>
        {
            Host.Step();
            return !Landed(Player);
        }));
        RunUntilState("_failState");
        Host.RunFrames(60);
        Retry();
        var player = Player;
        var presenter = Presenter;
        // The tap's frame and the next, where the presenter enters its game state (its subscriptions and the start's
        // save), are the attempt's start, measured apart.
        TapStart();

        var counter = new AllocationCounter();
        Host.Runtime.AllocationCounter = counter;
        var visited = new HashSet<string>();
        long spent = 0;
        long lastFrame = 0;
        int frames = 0;
        bool leftGame = false;
        // What the parts had allocated up to the frame before the one stepped last: the touchdown's own is left out.
        IReadOnlyList<KeyValuePair<string, long>> airborne = [];
        bool landed = FlyUntilTouchdown(() =>
        {
            airborne = counter.Sources;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            long frame = GC.GetAllocatedBytesForCurrentThread() - before;
            string? name = player.CurrentState?.Name;
            if (Landed(player)) return false;
            if (frame != 0)
                output.WriteLine($"frame {frames} ({name}): {frame} B; so far {string.Join(", ", counter.Sources.Select(s => $"{s.Key} {s.Value} B"))}");
            spent += frame;
            lastFrame = frame;
            frames++;
            leftGame |= presenter.CurrentState?.Name != "_gameState";
            if (name is not null) visited.Add(name);
            return true;
        });
        output.WriteLine($"{spent} B over {frames} frames; states {string.Join(", ", visited)}");

        Assert.True(landed, $"The attempt never came down; the character is in {player.CurrentState?.Name} at {player.Position}.");
        Assert.False(leftGame);
        Assert.Superset(new HashSet<string> { "_runningState", "_glidingState", "_fallingState" }, visited);
        Assert.Equal(0, spent - lastFrame);
        // The step that first touches the ground comes a frame before the landing: there Jitter2 may take a contact
        // pair from its own pool or make one (160 B, on some runs only), which the world cannot lend it.
        Assert.All(airborne, s => Assert.Equal(nameof(PhysicsWorld), s.Key));
    }

    /// <summary>
    /// From the fail screen of a later attempt to the next run-up: the retry, the shop being laid out and shown again with
    /// the course for the level, a second on it, a purchase, the start tap, the attempt's start (its save, its analytics, its listeners)
    /// and a second of the run.
    /// </summary>
    [Fact]
    public void A_warm_retry_the_shop_and_the_next_start_allocate_nothing()
    {
        // Two whole attempts and a retry first, so that both landing flags, the shop, a purchase and the start have been
        // used once.
        Profile.Coin = 100_000f;
        FlyToFail();
        Retry();
        var buy = Simulation.GameSceneDriver.CentreOf((RectTransform)Scope._shopUIView.Cloth._buyButton.Transform);
        Host.Input.Tap(buy);
        Host.RunFrames(30);
        FlyToFail();
        Host.RunFrames(60);
        Retry();
        FlyToFail();
        Host.RunFrames(60);
        var presenter = Presenter;
        var player = Player;
        var retry = Simulation.GameSceneDriver.CentreOf((RectTransform)Scope._failUIView._retry.Transform);
        var start = Simulation.GameSceneDriver.CentreOf(Scope._shopUIView._bgImage.RectTransform!);

        long spent = 0;
        void Step()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            spent += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Host.Input.Tap(retry);
        for (int i = 0; i < 300 && presenter.CurrentState?.Name != "_prepareState"; i++) Step();
        for (int i = 0; i < 60; i++) Step();
        Assert.Equal("_prepareState", presenter.CurrentState?.Name);
        int clothLevel = Profile.ClothLevel;
        Host.Input.Tap(buy);
        for (int i = 0; i < 30; i++) Step();
        Assert.Equal(clothLevel + 1, Profile.ClothLevel);
        Host.Input.Tap(start);
        for (int i = 0; i < 60; i++) Step();

        Assert.Equal("_gameState", presenter.CurrentState?.Name);
        Assert.Equal("_runningState", player.CurrentState?.Name);
        Assert.Equal(0, spent);
    }

    private static bool Landed(Player player) => player.CurrentState?.Name is "_failState" or "_completeState";

    private void Retry()
    {
        Tap((RectTransform)Scope._failUIView._retry.Transform);
        RunUntilState("_prepareState");
        Host.RunFrames(5);
    }

    /// <summary>
    /// A run-up, a glide from the take-off, a fall and a second glide, then down: steps until a step returns false (the
    /// touchdown's frame); false when the character never came down.
    /// </summary>
    private bool FlyUntilTouchdown(Func<bool> step)
    {
        for (int frame = 0; frame < 3000; frame++)
        {
            if (frame == 40 || frame == 160) Host.Input.Press();
            else if (frame == 130 || frame == 220) Host.Input.Release();
            if (!step()) return true;
        }
        return false;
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

    /// <summary>
    /// The first attempt's tutorial, which stands the game still for a held screen checked once a real second: its
    /// frames, with a let-go that starts the count again and the three held checks that end it, allocate nothing.
    /// </summary>
    [Fact]
    public void The_first_attempts_tutorial_allocates_nothing_while_it_waits_for_its_held_checks()
    {
        TapStart();
        Host.Input.Press();
        Assert.True(Host.RunUntil(() => Time.TimeScale == 0, 60));
        // The frame the tutorial comes up shows its screens for the first time; measured from the next.
        Host.Step();
        var hud = Scope._gameUIView;

        long spent = AllocatedOver(frames: 75);
        Host.Input.Release();
        spent += AllocatedOver(frames: 100);
        Assert.Equal(0, Time.TimeScale);
        Assert.False(hud._tapCircleAnimation.ActiveSelf);
        Host.Input.Press();
        spent += AllocatedOver(frames: 125);
        Assert.Equal(0, Time.TimeScale);
        Assert.True(hud._tapCircleAnimation.ActiveSelf);
        spent += AllocatedOver(frames: 60);

        Assert.Equal(1, Time.TimeScale);
        Assert.False(hud._tutorial.ActiveSelf);
        Assert.Equal(0, spent);
    }

    /// <summary>
    /// A fresh profile's first start tap: the shop's click leaves the shop and asks for the attempt a frame later. What
    /// that change runs on (the runner of delayed changes, a scene object of its own, and its routine) and the analytics
    /// journal the attempt's start writes to are made while the scene loads, not in the frames of the tap.
    /// </summary>
    /// <remarks>
    /// Made in the tap's frame, the runner alone costs about 20 KB. The few hundred bytes let through are the shop's
    /// first deactivation and the start's save, not yet made ahead.
    /// </remarks>
    [Fact]
    public void A_fresh_profiles_first_start_tap_builds_nothing_in_its_frames()
    {
        Assert.Equal(0, Profile.PlayCount);
        var shop = Simulation.GameSceneDriver.CentreOf(Scope._shopUIView._bgImage.RectTransform!);
        var journal = Path.Combine(DataDirectory.Path, Windlark.Service.Sdk.AnalyticsJournal.FileName);
        Host.Input.Tap(shop);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step();
        long tap = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("_initState", State);
        before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step();
        long start = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"tap frame {tap} B, start frame {start} B");

        Assert.Equal("_gameState", State);
        Assert.Contains(AnalyticsService.LevelStartEvent, File.ReadAllText(journal));
        Assert.InRange(tap, 0, 1024);
        Assert.InRange(start, 0, 2048);
    }

    /// <summary>
    /// The settings screen is built hidden with the pause overlay; its buttons are hooked up while it is built, not in
    /// the first frame it shows. (Opening it reads the stored settings again, in the frame of the click.)
    /// </summary>
    [Fact]
    public void The_frames_after_the_settings_screen_first_opens_allocate_nothing()
    {
        var pause = GameObject.FindObjectOfType<PauseController>()!;
        Host.Input.TapKey(Key.Escape);
        Host.Step();
        Tap((RectTransform)pause._settingsButton.Transform);
        Assert.True(pause.SettingsOpen);

        Assert.Equal(0, AllocatedOver(frames: 10));
        Assert.True(pause.SettingsOpen);
    }

    private long AllocatedOver(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
