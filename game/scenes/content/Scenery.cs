using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>Scenery that gives a sense of height and speed: trees and hills on the ground, clouds in the sky.</summary>
internal static class Scenery
{
    /// <summary>Segments of the small round shapes seen by the dozen: tree crowns and cloud puffs.</summary>
    public const int CrownSegments = 10;

    /// <summary>
    /// Round trees scattered beside the course between the two z, as the meadow has them; each is added to
    /// <paramref name="into"/>, and to <paramref name="pieces"/> for a theme to dress it otherwise.
    /// </summary>
    public static void Trees(int count, float fromZ, float toZ, float groundY, int seed = 7, List<Transform>? into = null,
        List<SceneryPiece>? pieces = null, SceneryShape? shape = null)
    {
        var random = new SeededRandom(seed);
        shape ??= SceneryShape.RoundTree();
        var meadow = CourseThemes.Meadow.Scenery[0];
        var bark = new Material("Bark") { Color = meadow.Trunk };
        var leaves = Array.ConvertAll(meadow.Crowns, c => new Material("Leaves") { Color = c });
        for (int i = 0; i < count; i++)
        {
            float side = random.Next(2) == 0 ? -1 : 1;
            float x = side * (7f + (float)random.NextDouble() * 30f);
            float z = fromZ + (float)random.NextDouble() * (toZ - fromZ);
            float s = 1.2f + (float)random.NextDouble() * 1.6f;
            var tree = new GameObject("Tree");
            tree.Transform.Position = new Vector3(x, groundY, z);
            tree.Transform.LocalScale = new Vector3(s);
            var trunk = SceneKit.Solid("Trunk", shape.Trunk, bark, tree.Transform, shape.TrunkAt);
            trunk.Transform.LocalScale = shape.TrunkScale;
            trunk.AddComponent<LabelOccluder>();
            int colour = random.Next(leaves.Length);
            var top = SceneKit.Solid("Crown", shape.Crown, leaves[colour], tree.Transform, shape.CrownAt);
            top.Transform.LocalScale = shape.CrownScale;
            // A label behind a tree hides as it does behind the course's own parts.
            top.AddComponent<LabelOccluder>()._round = shape.RoundCrown;
            into?.Add(tree.Transform);
            pieces?.Add(new SceneryPiece(trunk.GetComponent<MeshRenderer>()!, top.GetComponent<MeshRenderer>()!, StylePick(seed, i), colour));
        }
    }

    // Which of a theme's styles a piece takes, drawn from its number rather than the random sequence, which places the
    // trees exactly where they always stood.
    private static int StylePick(int seed, int i) => (int)((unchecked((uint)(i + 1) * 2654435761u ^ (uint)seed * 40503u) >> 8) & 0xFFFF);

    /// <summary>
    /// Hills on both sides, one every 55 m from <paramref name="fromZ"/>; each is added to <paramref name="into"/>. They
    /// take the three <paramref name="colours"/> in turn (the meadow's when none are given), which are returned.
    /// </summary>
    public static Material[] Hills(float groundY, int seed = 3, int count = 14, float fromZ = 0f, List<Transform>? into = null, Material[]? colours = null)
    {
        var random = new SeededRandom(seed);
        var mesh = Mesh.CreateSphere(1f, 28);
        colours ??= Array.ConvertAll(CourseThemes.Meadow.Hills, c => new Material("Hill") { Color = c });
        for (int i = 0; i < count; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            var hill = SceneKit.Solid("Hill", mesh, colours[i % colours.Length]);
            float r = 20f + (float)random.NextDouble() * 25f;
            hill.Transform.Position = new Vector3(side * (45f + (float)random.NextDouble() * 40f), groundY - r * 0.55f, fromZ + i * 55f + (float)random.NextDouble() * 20f);
            hill.Transform.LocalScale = new Vector3(r, r, r * 1.3f);
            into?.Add(hill.Transform);
        }
        return colours;
    }

    /// <summary>Clouds in the sky beside and above the flight, between the two z, in <paramref name="material"/> (a new white one when none is given), which is returned.</summary>
    public static Material Clouds(int count, int seed = 11, float fromZ = 0f, float toZ = 600f, Material? material = null)
    {
        var random = new SeededRandom(seed);
        var mesh = Mesh.CreateSphere(1f, CrownSegments);
        var white = material ?? new Material("Cloud") { Color = CourseThemes.Meadow.Cloud };
        for (int i = 0; i < count; i++)
        {
            var cloud = new GameObject("Cloud");
            float side = random.Next(2) == 0 ? -1 : 1;
            cloud.Transform.Position = new Vector3(side * (10f + (float)random.NextDouble() * 40f), 8f + (float)random.NextDouble() * 25f, fromZ + (float)random.NextDouble() * (toZ - fromZ));
            for (int b = 0; b < 3; b++)
            {
                var puff = SceneKit.Solid("Puff", mesh, white, cloud.Transform, new Vector3((b - 1) * 1.8f, b == 1 ? 0.6f : 0f, 0));
                float s = b == 1 ? 2.2f : 1.6f;
                puff.Transform.LocalScale = new Vector3(s * 1.3f, s * 0.8f, s);
            }
        }
        return white;
    }

    /// <summary>A ground plane mown in stripes across the course, so that speed and height read at a glance.</summary>
    public static Mesh StripedGround(float width, float length, float stripe = 10f)
    {
        // One quad per stripe, each with its own corners so the colour changes sharply at its edge; fog and light are
        // worked out per pixel, so a finer grid would only add triangles the eye cannot tell apart.
        var light = CourseThemes.Meadow.GroundLight;
        var dark = CourseThemes.Meadow.GroundDark;
        int stripes = Math.Max(1, (int)MathF.Ceiling(length / stripe));
        var vertices = new Vector3[stripes * 4];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var colors = new Color[vertices.Length];
        var triangles = new int[stripes * 6];
        float x = width / 2, start = -length / 2;
        for (int i = 0; i < stripes; i++)
        {
            float z0 = start + i * stripe, z1 = Math.Min(start + (i + 1) * stripe, length / 2);
            int v = i * 4;
            vertices[v] = new Vector3(-x, 0, z0);
            vertices[v + 1] = new Vector3(x, 0, z0);
            vertices[v + 2] = new Vector3(x, 0, z1);
            vertices[v + 3] = new Vector3(-x, 0, z1);
            for (int k = 0; k < 4; k++)
            {
                normals[v + k] = Vector3.UnitY;
                uv[v + k] = new Vector2(k is 1 or 2 ? 1 : 0, (k >= 2 ? z1 : z0) / length + 0.5f);
                colors[v + k] = i % 2 == 0 ? light : dark;
            }
            // Counter-clockwise seen from above, like the engine's plane.
            int t = i * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 2;
            triangles[t + 2] = v + 1;
            triangles[t + 3] = v;
            triangles[t + 4] = v + 3;
            triangles[t + 5] = v + 2;
        }
        return new Mesh("StripedGround") { Vertices = vertices, Normals = normals, Uv = uv, Colors = colors, Triangles = triangles };
    }

    /// <summary>Paints a <see cref="StripedGround"/>'s stripes anew, in its own colour array: no new array, one upload.</summary>
    public static void PaintStripes(Mesh ground, Color light, Color dark)
    {
        var colors = ground.Colors!;
        for (int v = 0; v < colors.Length; v++) colors[v] = (v / 4) % 2 == 0 ? light : dark;
        ground.MarkChanged();
    }

    /// <summary>Pillars under a raised platform, down to the ground.</summary>
    public static void Pillars(float centreZ, float length, float groundY)
    {
        var mesh = Mesh.CreateCylinder(0.5f, 1f, 14);
        var material = SceneKit.Lit("Pillar", "#9FA8DA");
        for (float z = centreZ - length / 2 + 2f; z <= centreZ + length / 2 - 1f; z += 6f)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float height = -groundY - 1.2f;
                var p = SceneKit.Solid("Pillar", mesh, material);
                p.Transform.Position = new Vector3(side * 1.4f, groundY + height / 2, z);
                p.Transform.LocalScale = new Vector3(1, height, 1);
                p.AddComponent<LabelOccluder>();
            }
        }
    }
}
