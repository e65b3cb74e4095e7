using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;

namespace Windlark.Game.Tests.Players;

public enum BoardKind
{
    None,
    Normal,
    Perfect,
}

/// <summary>
/// A small course for the character: a run-up platform whose top is at y = 0 from z = −2 to <see cref="PlatformEnd"/>,
/// an optional jump board lying under the start, ground tagged "Ground" far below, and the real character from the
/// prefab standing at the origin. <see cref="Begin"/> prepares and starts an attempt the way the course does.
/// </summary>
public sealed class CharacterCourse : IDisposable
{
    public const float GroundY = -14f;

    public CharacterCourse(float frameStep = 0.02f, float platformEnd = 10f, BoardKind board = BoardKind.None, bool withGround = true, bool drawn = false)
    {
        Host = new HeadlessHost(frameStep, drawn: drawn);
        PlatformEnd = platformEnd;
        using (SceneBuilding.Batch())
        {
            Platform = Box("Platform", new Vector3(0, -0.5f, (platformEnd - 2) / 2), new Vector3(4, 1, platformEnd + 2));
            if (withGround)
            {
                Ground = Box("Ground", new Vector3(0, GroundY - 0.5f, 150), new Vector3(60, 1, 400));
                Ground.Tag = "Ground";
            }
            if (board != BoardKind.None) Board = BuildBoard(new Vector3(0, 0, 0.5f), board == BoardKind.Perfect);
            Player = CharacterPrefab.Build(Vector3.Zero);
        }
        Player.OnJump.AddListener(perfect => Jumps.Add(perfect));
        Player.OnGetMoney.AddListener(money => Money.Add(money));
    }

    public HeadlessHost Host { get; }

    public Player Player { get; }

    public float PlatformEnd { get; }

    public GameObject Platform { get; }

    public GameObject? Ground { get; }

    public JumpBoard? Board { get; }

    /// <summary>The arguments of every <c>OnJump</c>.</summary>
    public List<bool> Jumps { get; } = new();

    /// <summary>The arguments of every <c>OnGetMoney</c>.</summary>
    public List<float> Money { get; } = new();

    /// <summary>The name of the state the character is in, or null before the first change.</summary>
    public string? State => Player.CurrentState?.Name;

    public Rigidbody Body => Player._rigidbody;

    /// <summary>Clears and resets the character, sets its upgrade values and starts the run, as the course does.</summary>
    public void Begin(float stamina = 10f, float cloth = 7f, float income = 0.5f, float recoverRatio = 0f)
    {
        Player.Clear();
        Player.WaitInput();
        Player.Stamina = stamina;
        Player.Cloth = cloth;
        Player.Income = income;
        Player.RecoverRatio = recoverRatio;
        Player.UpdateProperties();
        Player.StartRun();
    }

    /// <summary>Holds the pointer from the first running step on: the character takes off and glides in the first frame.</summary>
    public void EnterGliding(float stamina = 10f, float recoverRatio = 0f)
    {
        Host.Input.Press();
        Begin(stamina: stamina, recoverRatio: recoverRatio);
        StepUntil("_glidingState", 2);
    }

    /// <summary>Takes off gliding, lets go at once and waits for the fall, which begins once the glide minimum is over.</summary>
    public void EnterFalling(float stamina = 10f, float recoverRatio = 0f)
    {
        EnterGliding(stamina, recoverRatio);
        Host.Input.Release();
        StepUntil("_fallingState", 30);
    }

    /// <summary>Runs frames until the character is in <paramref name="state"/>; fails the test when it never gets there.</summary>
    public void StepUntil(string state, int maxFrames = 2000)
    {
        if (!Host.RunUntil(() => State == state, maxFrames))
            throw new Xunit.Sdk.XunitException($"The character never reached {state}; it is in {State} at {Player.Position}.");
    }

    /// <summary>Puts a solid, untagged box into the scene (built outside the batch, it wakes at once).</summary>
    public static GameObject Box(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A board as the course lays it: a thin trigger on the platform with a flash animator.</summary>
    public static JumpBoard BuildBoard(Vector3 position, bool perfect)
    {
        using var batch = SceneBuilding.Batch();
        var go = new GameObject(perfect ? "JumpBoard Perfect" : "JumpBoard");
        go.Transform.Position = position;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3, 0.3f, 3);
        trigger.Center = new Vector3(0, 0.1f, 0);
        var animator = go.AddComponent<Animator>();
        var clip = new AnimationClip("Emission", 0.35f, AnimationWrapMode.Once);
        var controller = new AnimatorController("JumpBoard");
        controller.AddState("Emission", clip);
        animator.Controller = controller;
        animator.Enabled = false;
        var board = go.AddComponent<JumpBoard>();
        board._perfect = perfect;
        return board;
    }

    /// <summary>
    /// Adds a component whose physics step runs after the character's own step and before the world moves the bodies,
    /// so it sees the velocity the character left for the world to integrate.
    /// </summary>
    public StepProbe AddProbe() => new GameObject("Probe").AddComponent<StepProbe>();

    public void Dispose() => Host.Dispose();
}

/// <summary>Calls <see cref="OnStep"/> in every physics step, after the physics-step subscribers have run.</summary>
public sealed class StepProbe : Behaviour
{
    public Action? OnStep;

    protected override void FixedUpdate() => OnStep?.Invoke();
}
