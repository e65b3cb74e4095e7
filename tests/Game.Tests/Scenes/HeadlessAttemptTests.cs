using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using TessaCommon.Presentation;
using Windlark.Game.Simulation;
using Xunit;
using Xunit.Abstractions;

namespace Windlark.Game.Tests.Scenes;

/// <summary>
/// Attempts on the game's course where nothing draws, as the balance simulation and the benchmark fly them: every
/// gimmick, the scenery, the labels and the character's particles and trails are there, and only the game runs.
/// </summary>
public sealed class HeadlessAttemptTests(ITestOutputHelper output) : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f, dataDirectory: Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N")));
    // One counter for every attempt, so that the measured one does not pay for the counter's first entries.
    private readonly AllocationCounter _counter = new();

    public void Dispose()
    {
        _host.Dispose();
        UserInfoRepository.ForgetSharedInstance();
    }

    [Fact]
    public void A_warm_attempt_from_the_start_to_the_touchdown_allocates_nothing_and_nothing_only_drawn_runs()
    {
        UserInfoRepository.ForgetSharedInstance();
        CourseObjects course;
        using (SceneBuilding.Batch()) course = GameCourse.Build(PlayerMaster.Load());
        var pilot = new ScriptedPilot(_host.Input, course.Player);
        var particles = GameObject.FindObjectsOfType<ParticleSystem>();
        var trails = GameObject.FindObjectsOfType<TrailRenderer>();
        var shadow = GameObject.FindObjectOfType<BlobShadow>()!.Transform;
        var shadowAt = shadow.Position;
        var anchors = GameObject.FindObjectsOfType<WorldAnchor>().Select(a => (RectTransform)a.Transform).ToArray();
        var anchored = anchors.Select(r => (r.AnchoredPosition, r.LocalScale)).ToArray();
        // Two attempts first, so that the gimmicks, the ground and the landing markers have each been met once.
        for (int i = 0; i < 2; i++) Fly(course, pilot, measure: null);

        int jumps = 0, perfectJumps = 0;
        course.Player.OnJump.AddListener(perfect =>
        {
            jumps++;
            if (perfect) perfectJumps++;
        });
        var frames = new List<(long Bytes, long Physics, string? Note)>(2000);
        Fly(course, pilot, frames);

        // A perfect take-off from the board, then a whole flight over the gimmicks.
        Assert.Equal((1, 1), (jumps, perfectJumps));
        Assert.True(frames.Count > 200, $"The attempt lasted {frames.Count} frames.");
        // The touchdown's own frame, where the ragdoll takes over and the landing is marked, is left out: the bytes it
        // makes belong to that switch, not to the frames of a flight.
        var flight = frames.SkipLast(1).ToList();
        string allocating = string.Join("; ", flight.Select((f, i) => f.Note is null ? null : $"frame {i}: {f.Note}").OfType<string>());
        output.WriteLine($"{flight.Count} frames in the air; allocating: {allocating}");
        // Jitter2 may grow its contact table for a pair it has not met under these shape ids (the character's collider
        // is made again at every start): in the first step on the run-up and in the one that first touches the ground.
        Assert.True(flight[0].Physics == flight[0].Bytes && flight[^1].Physics == flight[^1].Bytes
            && flight.Skip(1).SkipLast(1).All(f => f.Bytes == 0), $"Frames that allocated: {allocating}");
        Assert.All(particles, p => Assert.Equal(0, p.ParticleCount));
        Assert.All(trails, t => Assert.Equal(0, t.PositionCount));
        Assert.Equal(shadowAt, shadow.Position);
        // Where something draws, the labels over the course follow the camera every frame.
        Assert.Equal(anchored, anchors.Select(r => (r.AnchoredPosition, r.LocalScale)));
        // No particle drew from the game's generator.
        float next = GameRandom.Value;
        GameRandom.InitState(GameRandom.DefaultSeed);
        Assert.Equal(GameRandom.Value, next);
    }

    /// <summary>
    /// One attempt by the scripted pilot, up to its landing; with <paramref name="measure"/>, each frame's bytes and the
    /// part of them the physics step made.
    /// </summary>
    private void Fly(CourseObjects course, ScriptedPilot pilot, List<(long Bytes, long Physics, string? Note)>? measure)
    {
        var view = course.View;
        view.Clear();
        view.Draw(null);
        view.UpdatePlayerProperties(1, 1, 1, 1);
        view.StartGame();
        _host.Runtime.AllocationCounter = _counter;
        for (int frame = 0; frame < 5000 && view.Result == ResultKind.None; frame++)
        {
            pilot.Act();
            long physicsBefore = _counter[nameof(PhysicsWorld)];
            long before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (measure is null) continue;
            long physics = _counter[nameof(PhysicsWorld)] - physicsBefore;
            // Told after the frame's bytes are counted: the words cost bytes of their own.
            string? note = spent == 0 ? null
                : $"{spent} B ({physics} B in the physics step) in {course.Player.CurrentState?.Name}; so far {string.Join(", ", _counter.Sources.Select(x => $"{x.Key} {x.Value} B"))}";
            measure.Add((spent, physics, note));
        }
        _host.Runtime.AllocationCounter = null;
        Assert.NotEqual(ResultKind.None, view.Result);
        // A finger still down from the last glide would take the next run off at once, as a player's would.
        if (_host.Input.IsHeld) _host.Input.Release();
        _host.RunFrames(30);
    }
}
