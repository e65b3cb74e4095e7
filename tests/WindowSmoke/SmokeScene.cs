/*
 * Lays out a short course along +Z from primitive meshes, then hands it to components that animate
 * it. Build is registered as the builder for the scene called Name; it resets engine-wide state
 * first, then places the scenery, the gate, the player with its camera, and finally the HUD.
 * Visible meshes go through Solid, which pairs a mesh with a material of its own, so the builders
 * can share meshes and still restyle one object. Positions come from loop indices rather than
 * random draws, so the layout is the same on each build.
 */
using System.Numerics;
using Windlark.Engine;

namespace Windlark.WindowSmoke;

/// <summary>A small course scene that exercises every part of the renderer: lit pastel pieces, a character, fog, sky, particles, trails and a UI canvas.</summary>
internal static class SmokeScene
{
    /// <summary>
    /// Used both to register the scene and to tell the host which one to run, so the two uses stay
    /// in step through this constant.
    /// </summary>
    public const string Name = "Smoke";

    private static readonly Color[] s_tiles =
    {
        Color.FromHex("#F7B7C9"), Color.FromHex("#C9B8F5"), Color.FromHex("#FFD3A8"), Color.FromHex("#AEE6D8"),
    };

    public static void Build(Scene scene)
    {
        // Seeding comes before any object exists, so components that draw from GameRandom start
        // from the same state on each build.
        GameRandom.InitState(7);
        RenderSettings.ResetToDefaults();

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.Forward = new Vector3(-0.45f, -1f, 0.55f);

        var ground = Solid("Ground", StripedGround(), Color.White);
        // The plane runs from -300 to 300 in its own Z, so this shift makes it cover -150 to 450:
        // some ground behind the player's start at z = 4 and plenty ahead.
        ground.Transform.Position = new Vector3(0, 0, 150);

        var tile = Mesh.CreateRoundedBox(new Vector3(4.2f, 0.5f, 3.6f), 0.22f, 3);
        for (int i = 0; i < 60; i++)
        {
            // The modulo walks the palette in a cycle, so tile 5 takes colour 1. Tiles are 3.6
            // deep but 4 apart, which leaves a 0.4 gap; they run from z = -4 to z = 232.
            var t = Solid("Tile", tile, s_tiles[i % s_tiles.Length]);
            t.Transform.Position = new Vector3(MathF.Sin(i * 0.25f) * 0.6f, 0.02f, i * 4f - 4f);
        }

        var trunk = Mesh.CreateCylinder(0.22f, 1.6f, 12);
        var crown = Mesh.CreateSphere(1f, 20);
        var pillar = Mesh.CreateRoundedBox(new Vector3(1.2f, 3f, 1.2f), 0.3f, 3);
        for (int i = 0; i < 24; i++)
        {
            float z = i * 10f + 3f;
            // Trees alternate sides, and each pillar stands opposite its tree and 5 further on.
            // For i = 0 the tree is at x = -6.5, z = 3 and the pillar at x = 4.2, z = 8.
            float side = (i % 2 == 0) ? -1f : 1f;
            var tree = new GameObject("Tree");
            tree.Transform.Position = new Vector3(side * (6.5f + (i % 3)), 0, z);
            Solid("Trunk", trunk, Color.FromHex("#C89F7A"), tree.Transform).Transform.LocalPosition = new Vector3(0, 0.8f, 0);
            var c = Solid("Crown", crown, i % 3 == 0 ? Color.FromHex("#7ED39B") : Color.FromHex("#93DDB0"), tree.Transform);
            c.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
            c.Transform.LocalScale = new Vector3(1.3f, 1.2f, 1.3f);

            var p = Solid("Pillar", pillar, Color.FromHex("#A9D4F5"));
            p.Transform.Position = new Vector3(-side * 4.2f, 1.5f, z + 5f);
        }

        var hill = Mesh.CreateSphere(1f, 32);
        for (int i = 0; i < 8; i++)
        {
            var h = Solid("Hill", hill, i % 2 == 0 ? Color.FromHex("#B5E3A1") : Color.FromHex("#A3D9B8"));
            float side = i % 2 == 0 ? -1f : 1f;
            // With the centre at y = -6 and a vertical scale of 12, the unit sphere peaks at y = 6
            // and its lower part stays under the ground, leaving a dome.
            h.Transform.Position = new Vector3(side * (22f + i * 3f), -6f, 40f + i * 22f);
            h.Transform.LocalScale = new Vector3(16f, 12f, 16f);
        }

        var cloud = Mesh.CreateSphere(1f, 20);
        for (int i = 0; i < 10; i++)
        {
            var cl = Solid("Cloud", cloud, new Color(1f, 1f, 1f));
            // Solid has just added the renderer and its material, hence the null-forgiving marks;
            // the material belongs to this cloud, so the glow set here stays off the others.
            var cm = cl.GetComponent<MeshRenderer>()!.SharedMaterial!;
            cm.EnableKeyword("_EMISSION");
            cm.SetColor("_EmissionColor", new Color(0.3f, 0.3f, 0.32f));
            // The different moduli keep neighbours from lining up. For i = 5 this gives x = 9, y =
            // 15, z = 90.
            cl.Transform.Position = new Vector3((i % 2 == 0 ? -1 : 1) * (6f + i % 4 * 3f), 11f + i % 3 * 2f, 20f + i * 14f);
            cl.Transform.LocalScale = new Vector3(3.5f, 1.1f, 2f);
        }

        var ring = Mesh.CreateTorus(1.5f, 0.22f, 40, 14);
        for (int i = 0; i < 8; i++)
        {
            var r = Solid("Ring", ring, Color.FromHex("#FFD54F"));
            r.Transform.Position = new Vector3(MathF.Sin(i * 1.7f) * 1.2f, 3.2f, 16f + i * 18f);
            r.Transform.Rotation = MathUtil.FromEulerDegrees(90, 0, 0);
            // Zero replaces Spinner's default of 90 degrees a second about Y, so its Update still
            // runs but the ring keeps its orientation.
            r.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0, 0, 0);
            var m = r.GetComponent<MeshRenderer>()!.SharedMaterial!;
            m.EnableKeyword("_EMISSION");
            m.SetColor("_EmissionColor", new Color(0.18f, 0.12f, 0f));
            var sparkle = new GameObject("Sparkle");
            sparkle.Transform.SetParent(r.Transform, false);
            var ps = sparkle.AddComponent<ParticleSystem>();
            ps.Additive = true;
            ps.Shape = ParticleSystemShapeType.Sphere;
            ps.ShapeRadius = 1.6f;
            ps.RateOverTime = 14f;
            ps.StartLifetime = new FloatRange(0.5f, 1f);
            ps.StartSpeed = new FloatRange(0.1f, 0.5f);
            ps.StartSize = new FloatRange(0.15f, 0.35f);
            ps.StartColor = new ColorRange(Color.FromHex("#FFF2A8"), Color.FromHex("#FFC36B"));
            ps.ColorOverLifetime = new ColorRange(Color.White, Color.White.WithAlpha(0f));
            ps.SizeOverLifetime = new FloatRange(1f, 0.3f);
        }

        // The gate shares z = 34 with ring 1, which hangs at about x = 1.19, y = 3.2. The ring
        // reaches up to about 4.92, and the banner's lower edge is at 5.15, so moving or resizing
        // either can make them overlap.
        BuildGate(new Vector3(0, 0, 34f));
        BuildPlayer();
        SmokeHud.Build();
    }

    // A checkered banner between two posts: the one textured piece of the scene.
    private static void BuildGate(Vector3 at)
    {
        var checker = new Texture(128, 32) { Name = "Checker" };
        for (int y = 0; y < 32; y++)
        {
            // Integer division groups pixels into 16 by 16 squares, giving 8 columns and 2 rows;
            // an even sum of column and row is white.
            for (int x = 0; x < 128; x++) checker.SetPixel(x, y, (x / 16 + y / 16) % 2 == 0 ? Color.White : Color.FromHex("#5C4B8A"));
        }
        var post = Mesh.CreateCylinder(0.25f, 6f, 16);
        // Stepping by 2 visits just -1 and 1, one post per side. The posts stand 6.8 apart and the
        // banner is 6.6 wide, so its ends sink into posts of radius 0.25 without a gap.
        for (int side = -1; side <= 1; side += 2)
        {
            var p = Solid("GatePost", post, Color.FromHex("#F48FB1"));
            p.Transform.Position = at + new Vector3(side * 3.4f, 3f, 0);
        }
        var banner = Solid("Banner", Mesh.CreateBox(new Vector3(6.6f, 0.9f, 0.15f)), Color.White);
        banner.Transform.Position = at + new Vector3(0, 5.6f, 0);
        banner.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = checker;
    }

    /// <summary>
    /// Body, head, canopy, wing tips and puffs are children of the player object, so they move with
    /// it. The shadow and camera stay outside that hierarchy and are given the player's transform
    /// as their Target instead.
    /// </summary>
    private static void BuildPlayer()
    {
        var player = new GameObject("Player");
        player.Transform.Position = new Vector3(0, 2.6f, 4f);
        var flyer = player.AddComponent<Flyer>();

        var body = Solid("Body", Mesh.CreateCapsule(0.42f, 1.35f, 24), Color.FromHex("#FF8A65"), player.Transform);
        body.Transform.LocalRotation = MathUtil.FromEulerDegrees(70, 0, 0);
        var bodyRenderer = body.GetComponent<MeshRenderer>()!;
        // Changes the shader for the body alone, since its material is not shared with the head or
        // ears. The same renderer is then handed to Flyer.
        bodyRenderer.SharedMaterial!.ShaderName = "Character";
        bodyRenderer.SharedMaterial.SetColor("_WarningColor", Color.FromHex("#E53935"));
        flyer.Body = bodyRenderer;

        var head = Solid("Head", Mesh.CreateSphere(0.36f, 24), Color.FromHex("#FFE0B2"), player.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.42f, 0.5f);
        for (int side = -1; side <= 1; side += 2)
        {
            var ear = Solid("Ear", Mesh.CreateSphere(0.13f, 12), Color.FromHex("#FF8A65"), head.Transform);
            ear.Transform.LocalPosition = new Vector3(side * 0.25f, 0.28f, -0.02f);
        }

        var panel = Mesh.CreateRoundedBox(new Vector3(1.0f, 0.08f, 1.0f), 0.04f, 2);
        var canopyColors = new[] { Color.FromHex("#4DD0E1"), Color.FromHex("#FFD54F"), Color.FromHex("#F06292"), Color.FromHex("#FFD54F"), Color.FromHex("#4DD0E1") };
        for (int i = -2; i <= 2; i++)
        {
            // Panels arch like a glider's cloth: level in the middle, drooping towards the tips.
            var w = Solid("Canopy", panel, canopyColors[i + 2], player.Transform);
            // The drop grows with the square of the distance from the middle: 0 for i = 0, 0.09
            // for i = 1 and 0.36 for i = 2, so the outer panels sit at y = 0.59 and tilt 22
            // degrees.
            float droop = MathF.Abs(i) * MathF.Abs(i) * 0.09f;
            w.Transform.LocalPosition = new Vector3(i * 0.66f, 0.95f - droop, 0.1f);
            w.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, 0, -i * 11f);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            var tip = new GameObject("WingTip");
            tip.Transform.SetParent(player.Transform, false);
            // Sits near the outer edge of the last panel, whose centre is 1.32 out. Changing the
            // panel spacing or droop means moving this point too, or the trail detaches from the
            // canopy.
            tip.Transform.LocalPosition = new Vector3(side * 1.65f, 0.5f, 0.1f);
            var trail = tip.AddComponent<TrailRenderer>();
            trail.Time = 0.3f;
            trail.StartWidth = 0.12f;
            trail.EndWidth = 0f;
            trail.StartColor = new Color(1f, 1f, 1f, 0.85f);
            trail.EndColor = new Color(1f, 1f, 1f, 0f);
            trail.MinVertexDistance = 0.15f;
        }

        var puffs = new GameObject("SpeedPuffs");
        puffs.Transform.SetParent(player.Transform, false);
        puffs.Transform.LocalPosition = new Vector3(0, -0.55f, -0.3f);
        var ps = puffs.AddComponent<ParticleSystem>();
        ps.Shape = ParticleSystemShapeType.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.RateOverTime = 0f;
        // With the time rate at zero, emission depends on distance travelled: about 3.5 puffs per
        // unit moved, and none while the player stands still.
        ps.RateOverDistance = 3.5f;
        ps.StartLifetime = new FloatRange(0.35f, 0.7f);
        ps.StartSpeed = new FloatRange(0.2f, 0.8f);
        ps.StartSize = new FloatRange(0.2f, 0.4f);
        ps.StartColor = new Color(1f, 1f, 1f, 0.35f);
        ps.ColorOverLifetime = new ColorRange(Color.White, Color.White.WithAlpha(0f));
        ps.SizeOverLifetime = new FloatRange(0.6f, 1.6f);
        ps.Drag = 1.5f;

        var shadow = Solid("BlobShadow", Mesh.CreateCylinder(0.6f, 0.01f, 28), new Color(0.15f, 0.2f, 0.3f, 0.28f));
        shadow.GetComponent<MeshRenderer>()!.SharedMaterial!.ShaderName = "Unlit";
        shadow.AddComponent<BlobShadow>().Target = player.Transform;

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 400f;
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.Target = player.Transform;
        // Offset is read from the component just added, and the player's position was set earlier,
        // so the camera begins at its following distance instead of starting at the origin.
        cameraObject.Transform.Position = player.Transform.Position + follow.Offset;
    }

    // Mown-lawn stripes across the course, as vertex colours on a subdivided plane.
    private static Mesh StripedGround()
    {
        var mesh = Mesh.CreatePlane(600, 600, 100);
        var light = Color.FromHex("#B4E9A8");
        var dark = Color.FromHex("#8ACD86");
        var colors = new Color[mesh.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            // Adding 300 counts stripes from the plane's near edge: z = -300 gives stripe 0
            // (light), z = -288 gives 1 (dark). Colours sit on vertices, so the plane needs enough
            // divisions to place vertices inside each 12-unit stripe; 100 over 600 units puts them
            // 6 apart.
            int stripe = (int)MathF.Floor((mesh.Vertices[i].Z + 300f) / 12f);
            colors[i] = stripe % 2 == 0 ? light : dark;
        }
        mesh.Colors = colors;
        return mesh;
    }

    /// <summary>
    /// Returns an object that has a MeshRenderer with a mesh and a new material, which callers rely
    /// on when they fetch both without null checks. A null parent leaves the object at the top
    /// level; otherwise callers place it through its local transform.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Color color, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name) { Color = color };
        return go;
    }
}
