/*
 * Assembles two independent test scenes from code. Each builder lays the ground first, then the
 * body that flies, then the controller object wired to that body, and last the shadow and camera
 * that follow its transform. The player sandbox takes its course from BuildTestCourse, whose
 * platform, boards and goal are placed from the constants below; the physics sandbox has only flat
 * ground and trees. AddShadow and AddCamera are shared, so a change there shows in both.
 */
using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Sandbox;

namespace Windlark.Game.Scenes;

/// <summary>
/// The two sandboxes for trying the flight outside the game: the real character on a short course with a jump
/// board ("sandbox-player"), and the reduced flight prototype on a bare body ("sandbox-physics").
/// </summary>
public static class SandboxScenes
{
    public const string Player = "sandbox-player";
    public const string Physics = "sandbox-physics";

    /// <summary>Where the run-up platform ends; the ground lies far below from there on.</summary>
    public const float PlatformEnd = 24f;
    /// <summary>
    /// Height of the ground's upper face, 14 below the platform's top at 0.
    /// </summary>
    public const float GroundY = -14f;
    public const float GoalZ = 260f;

    public static void BuildPlayerSandbox(Scene scene)
    {
        SceneKit.SunAndSky(fogStart: 90f, fogEnd: 420f);
        BuildTestCourse();

        // The origin lies on the platform: its top is at y = 0 and it reaches from z = -4 to 24.
        var player = CharacterPrefab.Build(Vector3.Zero);
        var controller = new GameObject("PlayerTestController");
        var test = controller.AddComponent<PlayerTestController>();
        test._player = player;
        var driver = controller.AddComponent<SandboxRunDriver>();
        driver._player = player;
        driver._testController = test;

        AddShadow(player.Transform);
        AddCamera(player.Transform);
    }

    public static void BuildPhysicsSandbox(Scene scene)
    {
        SceneKit.SunAndSky();
        var ground = SceneKit.Solid("Ground", Mesh.CreateBox(new Vector3(80, 1, 800)), SceneKit.Lit("Grass", "#9CCC65"));
        ground.Tag = "Ground";
        // Half the box's height down, which puts the upper face at y = 0; along z the ground runs
        // from -20 to 780.
        ground.Transform.Position = new Vector3(0, -0.5f, 380);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 800);
        Scenery.Trees(40, 0f, 700f, 0f);

        var material = new Material("Prototype") { Color = Color.FromHex("#7E57C2"), ShaderName = "Character" };
        material.SetColor("_WarningColor", Color.FromHex("#E53935"));
        var body = SceneKit.Solid("PlayerPhysics", Mesh.CreateCapsule(0.4f, 1.6f, 20), material);
        body.Transform.Position = new Vector3(0, 8, 0);
        body.Transform.LocalRotation = MathUtil.FromEulerDegrees(80, 0, 0);
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = 35f;
        rb.FreezeRotation = true;
        // Repeats the mesh's radius of 0.4, so that the body touches the ground where it appears
        // to.
        body.AddComponent<CapsuleCollider>().Radius = 0.4f;
        var physics = body.AddComponent<PlayerPhysics>();
        physics._transform = body.Transform;
        physics._rigidbody = rb;
        // The 35 repeats the body's mass: 35 × 12 = 420. Change both together to keep the ratio of
        // force to mass at 12.
        physics._startForwardForceNorm = 35f * 12f;
        physics._downAeroDragFactor = 30f;
        physics._downForwardFactor = 0.5f;
        physics._material = material;
        // The prototype launches along its forward axis; face the course, the capsule lies along it.
        body.Transform.LocalRotation = Quaternion.Identity;

        var controller = new GameObject("Controller");
        controller.AddComponent<PlayerPhysicsTestController>()._playerPhysics = physics;

        AddShadow(body.Transform);
        AddCamera(body.Transform);
    }

    private static void BuildTestCourse()
    {
        var platform = SceneKit.Solid("StartPlatform", Mesh.CreateRoundedBox(new Vector3(4, 1.2f, PlatformEnd + 4), 0.25f, 3), SceneKit.Lit("Platform", "#B39DDB"));
        // Centre z = 24 / 2 - 2 = 10 with a length of 28 gives -4 to 24: the far end falls on
        // PlatformEnd, and 4 units lie behind the start.
        platform.Transform.Position = new Vector3(0, -0.6f, PlatformEnd / 2 - 2);
        platform.AddComponent<BoxCollider>().Size = new Vector3(4, 1.2f, PlatformEnd + 4);
        // Reads the platform's position, so it must come after the line that sets it.
        Scenery.Pillars(platform.Transform.Position.Z, PlatformEnd + 4, GroundY);

        // Measured back from the platform's end (14, 21 and 24), so the boards move along when
        // PlatformEnd changes.
        JumpBoards.Build(PlatformEnd - 10f, PlatformEnd - 3f, PlatformEnd);

        var ground = SceneKit.Solid("Ground", Scenery.StripedGround(120, 700), SceneKit.Lit("Grass", "#FFFFFF"));
        ground.Tag = "Ground";
        ground.Transform.Position = new Vector3(0, GroundY, 330);
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = new Vector3(120, 0.2f, 700);
        // Lowers the 0.2 thick collider by half its thickness, so its upper face lies exactly at
        // GroundY.
        groundCollider.Center = new Vector3(0, -0.1f, 0);
        Scenery.Trees(60, 30f, 650f, GroundY);
        Scenery.Hills(GroundY);
        Scenery.Clouds(30);

        var goal = SceneKit.Solid("Goal", Mesh.CreateRoundedBox(new Vector3(14, 3, 6), 0.5f, 3), SceneKit.Lit("Goal", "#FFCA28"));
        goal.Tag = "Goal";
        // Raised by half its height of 3, so the goal stands on the ground and reaches from -14 to
        // -11.
        goal.Transform.Position = new Vector3(0, GroundY + 1.5f, GoalZ);
        goal.AddComponent<BoxCollider>().Size = new Vector3(14, 3, 6);
    }

    private static void AddShadow(Transform target)
    {
        var shadow = SceneKit.Solid("BlobShadow", Mesh.CreateCylinder(0.6f, 0.01f, 28), SceneKit.Unlit("Shadow", new Color(0.12f, 0.16f, 0.28f, 0.3f)));
        shadow.AddComponent<BlobShadow>()._target = target;
    }

    private static void AddCamera(Transform target)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        // Beyond the player sandbox's fog end of 420, so things there vanish in the fog before the
        // clip plane cuts them.
        camera.FarClipPlane = 500f;
        go.AddComponent<CourseCamera>()._target = target;
    }
}
