using System.Numerics;
using R3;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Windlark.Game.Simulation;
using TessaCommon.Domain;

namespace Windlark.Bench;

/// <summary>The scenes the benchmarks measure.</summary>
public static class BenchScenes
{
    /// <summary>
    /// A ground with 50 boxes piled on it (five layers of ten) and 20 per-frame observers of the boxes' heights.
    /// Returns what the observers heard, so a run can check they were alive.
    /// </summary>
    public static Func<int> PhysicsPile(CompositeDisposable subscriptions)
    {
        var ground = new GameObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);

        var boxes = new List<Transform>();
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("box" + i);
            go.Transform.Position = new Vector3(i % 10 * 1.5f - 7, 0.5f + i / 10 * 1.02f, (i % 3) * 0.1f);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
            boxes.Add(go.Transform);
        }

        int heard = 0;
        for (int i = 0; i < 20; i++)
        {
            var t = boxes[i * 2];
            Observable.EveryValueChanged(t, static x => x.Position.Y, EngineStreams.Update)
                .Subscribe(_ => heard++)
                .AddTo(subscriptions);
        }
        return () => heard;
    }

    /// <summary>The character running along a long platform: a ground probe (batched ray cast) every physics step.</summary>
    public static Func<int> RunningCharacter(CompositeDisposable subscriptions)
    {
        var (player, ticks) = CharacterOnPlatform(subscriptions, 100_000f);
        player.StartRun();
        return ticks;
    }

    /// <summary>
    /// The character gliding with the pointer held and stamina that never runs out: lift, brake, limits, money ticks,
    /// wind, trails and particles every step, and the HUD-like observers of a real attempt.
    /// </summary>
    public static Func<int> GlidingCharacter(CompositeDisposable subscriptions)
    {
        var (player, ticks) = CharacterOnPlatform(subscriptions, 2f);
        player.Stamina = 1_000_000f;
        player.UpdateProperties();
        player.StartRun();
        Input.SetSource(new HeldPointer());
        return ticks;
    }

    /// <summary>
    /// Whole attempts on the real course, one after another: every gimmick, the scenery, the landing markers, the
    /// ragdoll, particles and trails, flown by the balance simulation's scripted pilot. The profile is not saved
    /// between attempts; that is the store's cost, not the frame's. Returns the attempts finished.
    /// </summary>
    public static Func<int> CourseAttempts(CompositeDisposable subscriptions)
    {
        _ = subscriptions;
        CourseObjects course;
        using (SceneBuilding.Batch()) course = GameCourse.Build(PlayerMaster.Load());
        var cycle = new GameObject("AttemptCycle").AddComponent<AttemptCycle>();
        cycle.View = course.View;
        cycle.Pilot = new ScriptedPilot((ScriptedInputSource)Input.Source, course.Player);
        return () => cycle.Finished;
    }

    /// <summary>Starts an attempt, lets the pilot fly it, and after a short look at the landing starts the next.</summary>
    private sealed class AttemptCycle : Behaviour
    {
        private const int FramesAfterLanding = 60;

        public GameView View = null!;
        public ScriptedPilot Pilot = null!;
        private int _sinceLanding = -1;

        public int Finished { get; private set; }

        protected override void Start() => Begin();

        protected override void Update()
        {
            if (View.Result == ResultKind.None)
            {
                Pilot.Act();
                return;
            }
            if (_sinceLanding < 0)
            {
                Pilot.Act();
                Finished++;
                _sinceLanding = 0;
            }
            if (++_sinceLanding >= FramesAfterLanding) Begin();
        }

        private void Begin()
        {
            _sinceLanding = -1;
            View.Clear();
            View.Draw(null);
            View.UpdatePlayerProperties(1, 1, 1, 1);
            View.StartGame();
        }
    }

    private static (Game.Presentation.Player Player, Func<int> Ticks) CharacterOnPlatform(CompositeDisposable subscriptions, float length)
    {
        Game.Presentation.Player player;
        using (SceneBuilding.Batch())
        {
            var platform = new GameObject("Platform");
            platform.Transform.Position = new Vector3(0, -0.5f, length / 2 - 2);
            platform.AddComponent<BoxCollider>().Size = new Vector3(4, 1, length + 4);
            var ground = new GameObject("Ground") { Tag = "Ground" };
            ground.Transform.Position = new Vector3(0, -60f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100_000);
            player = CharacterPrefab.Build(Vector3.Zero);
        }
        player.Cloth = 5f;
        player.RecoverRatio = 0.4f;
        player.UpdateProperties();
        player.WaitInput();
        int ticks = 0;
        player.OnGetMoney.AddListener(_ => ticks++);
        for (int i = 0; i < 10; i++)
        {
            Observable.EveryValueChanged(player, static p => p.Position.Z, EngineStreams.Update).Subscribe(_ => { }).AddTo(subscriptions);
            Observable.EveryValueChanged(player, static p => p.CurrentStamina, EngineStreams.Update).Subscribe(_ => { }).AddTo(subscriptions);
        }
        return (player, () => ticks);
    }

    /// <summary>The pointer held down from the first frame on.</summary>
    private sealed class HeldPointer : IInputSource
    {
        private bool _first = true;

        public void Poll(InputSnapshot snapshot)
        {
            snapshot.PointerHeld = true;
            snapshot.PointerPressed = _first;
            _first = false;
        }
    }
}
