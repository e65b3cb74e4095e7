using System.Numerics;

namespace Windlark.Engine;

/// <summary>Procedural primitives, centred on the origin, with smooth normals where the surface is smooth.</summary>
public sealed partial class Mesh
{
    /// <summary>
    /// In each row U × V = N, for example −Z × Y = X, so corners taken in the order −U−V, +U−V,
    /// +U+V, −U+V already wind as MeshBuilder.Triangle wants.
    /// </summary>
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] s_faces =
    {
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    };

    public static Mesh CreateBox(float size = 1f) => CreateBox(new Vector3(size));

    /// <summary>A box with hard edges (four vertices per face).</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        foreach (var (n, u, v) in s_faces)
        {
            // Abs drops the axis sign, so each dot product picks one positive half size. For size
            // (2, 4, 6) the +X face gets hn = 1, hu = 3 (along z) and hv = 2 (along y).
            float hn = Vector3.Dot(Vector3.Abs(n), h), hu = Vector3.Dot(Vector3.Abs(u), h), hv = Vector3.Dot(Vector3.Abs(v), h);
            var c = n * hn;
            int i0 = b.Add(c - u * hu - v * hv, n, new Vector2(0, 0));
            int i1 = b.Add(c + u * hu - v * hv, n, new Vector2(1, 0));
            int i2 = b.Add(c + u * hu + v * hv, n, new Vector2(1, 1));
            int i3 = b.Add(c - u * hu + v * hv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/> (clamped to half the smallest side).</summary>
    public static Mesh CreateRoundedBox(Vector3 size, float radius, int segments = 4)
    {
        segments = Math.Max(1, segments);
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        // The rounded surface lies exactly radius away from this smaller box: size 1 with radius
        // 0.2 leaves inner half sizes of 0.3.
        var inner = h - new Vector3(radius);
        var b = new MeshBuilder();
        foreach (var (n, u, v) in s_faces)
        {
            float hn = Vector3.Dot(Vector3.Abs(n), h);
            float iu = Vector3.Dot(Vector3.Abs(u), inner), iv = Vector3.Dot(Vector3.Abs(v), inner);
            var cu = RoundedCoordinates(iu, radius, segments);
            var cv = RoundedCoordinates(iv, radius, segments);
            int start = -1;
            for (int r = 0; r < cv.Length; r++)
            {
                for (int c = 0; c < cu.Length; c++)
                {
                    // A point on the flat box face pushed out from the inner box onto the rounding.
                    var p = n * hn + u * cu[c] + v * cv[r];
                    // Clamping finds the inner box's nearest point, so p − core gives the outward
                    // direction. Mid-face that is n; at a face border it leans 45° towards the
                    // neighbour, which computes the same point and normal, so faces meet without a
                    // gap or crease.
                    var core = Vector3.Clamp(p, -inner, inner);
                    var dir = p - core;
                    // With radius 0 the inner box is the whole box and dir is zero, so the face
                    // normal stands in and edges stay hard.
                    var normal = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : n;
                    int idx = b.Add(core + normal * radius, normal, new Vector2((float)c / (cu.Length - 1), (float)r / (cv.Length - 1)));
                    if (start < 0) start = idx;
                }
            }
            int stride = cu.Length;
            for (int r = 0; r + 1 < cv.Length; r++)
            {
                for (int c = 0; c + 1 < cu.Length; c++)
                {
                    int i = start + r * stride + c;
                    // Where the radius is 0 or uses up a whole side, neighbouring coordinates
                    // coincide; the resulting empty quads are dropped in MeshBuilder.Triangle.
                    b.Quad(i, i + 1, i + stride + 1, i + stride);
                }
            }
        }
        return b.Build("RoundedBox");
    }

    // Face coordinates that put the rounding's vertices at even angles: the flat middle, then tan steps out to 45°.
    private static float[] RoundedCoordinates(float inner, float radius, int segments)
    {
        var list = new float[2 * (segments + 1)];
        for (int k = 0; k <= segments; k++)
        {
            // Filled from the middle outwards, which keeps the list ascending. Inner 0.3, radius
            // 0.2 and 2 segments give −0.5, −0.383, −0.3, 0.3, 0.383, 0.5.
            float d = inner + radius * MathF.Tan(MathF.PI / 4f * k / segments);
            list[segments - k] = -d;
            list[segments + 1 + k] = d;
        }
        return list;
    }

    public static Mesh CreateSphere(float radius = 0.5f, int segments = 24)
    {
        segments = Math.Max(4, segments);
        var b = new MeshBuilder();
        // Half as many rows as columns, since v spans 180° and u 360°: 24 segments give 12 rows.
        b.Grid(segments, segments / 2, (u, v) =>
        {
            var n = SpherePoint(u, v);
            return (n * radius, n);
        });
        return b.Build("Sphere");
    }

    /// <summary>
    /// Unit vector for u around the y axis and v from top to bottom: v = 0 is +y, v = 0.5 the
    /// equator, where u = 0 is +x and u = 0.25 is +z.
    /// </summary>
    private static Vector3 SpherePoint(float u, float v)
    {
        float theta = u * MathF.Tau, phi = v * MathF.PI;
        float s = MathF.Sin(phi);
        return new Vector3(s * MathF.Cos(theta), MathF.Cos(phi), s * MathF.Sin(theta));
    }

    /// <summary>A capsule along y, <paramref name="height"/> tall including its two half-sphere caps.</summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(4, segments);
        // Distance from the centre to each cap's centre: 0.5 for the defaults. A height below
        // twice the radius gives 0, hence a plain sphere.
        float half = MathF.Max(0f, height * 0.5f - radius);
        int capRows = Math.Max(2, segments / 4);
        var b = new MeshBuilder();
        // Rows 0..capRows are the top cap, capRows+1..2·capRows+1 the bottom one; the gap between is the side.
        b.Grid(segments, 2 * capRows + 1, (u, v) =>
        {
            // Grid passes v = row / rows as a float, so the row is recovered by rounding;
            // truncating could land one row too low.
            int row = (int)MathF.Round(v * (2 * capRows + 1));
            bool top = row <= capRows;
            // Both caps include the equator: with 6 cap rows, rows 6 and 7 both have phi = 90° but
            // sit at +half and −half.
            float phi = top ? row / (float)capRows * MathF.PI / 2f : MathF.PI / 2f + (row - capRows - 1) / (float)capRows * MathF.PI / 2f;
            var n = SpherePoint(u, phi / MathF.PI);
            return (n * radius + new Vector3(0, top ? half : -half, 0), n);
        });
        return b.Build("Capsule");
    }

    /// <summary>A cylinder along y with flat caps.</summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        var b = new MeshBuilder();
        b.Grid(segments, 1, (u, v) =>
        {
            float a = u * MathF.Tau;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            return (n * radius + new Vector3(0, h - v * height, 0), n);
        });
        foreach (float side in stackalloc[] { 1f, -1f })
        {
            // Caps get their own vertices with a vertical normal, since sharing the side's would
            // smooth the rim.
            var n = new Vector3(0, side, 0);
            int centre = b.Add(n * h, n, new Vector2(0.5f, 0.5f));
            int first = -1, previous = -1;
            for (int i = 0; i < segments; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                int idx = b.Add(dir * radius + n * h, n, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
                if (previous >= 0) b.Triangle(centre, previous, idx);
                else first = idx;
                previous = idx;
            }
            // The rim has no repeated vertex, so the last one is joined back to the first here.
            b.Triangle(centre, previous, first);
        }
        return b.Build("Cylinder");
    }

    /// <summary>A cone along y, its point up and a flat base; <paramref name="height"/> from base to point.</summary>
    public static Mesh CreateCone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        var b = new MeshBuilder();
        // Row 0 is the point, once per column, so each slope keeps its own normal there; the sliver of zero area that
        // the grid makes beside it is dropped.
        float slope = MathF.Atan2(radius, height);
        b.Grid(segments, 1, (u, v) =>
        {
            float a = u * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = dir * MathF.Cos(slope) + Vector3.UnitY * MathF.Sin(slope);
            return (dir * radius * v + new Vector3(0, h - v * height, 0), n);
        });
        var down = -Vector3.UnitY;
        int centre = b.Add(down * h, down, new Vector2(0.5f, 0.5f));
        int first = -1, previous = -1;
        for (int i = 0; i < segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            int idx = b.Add(dir * radius + down * h, down, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
            if (previous >= 0) b.Triangle(centre, previous, idx);
            else first = idx;
            previous = idx;
        }
        b.Triangle(centre, previous, first);
        return b.Build("Cone");
    }

    /// <summary>A flat rectangle in the xz plane facing +y.</summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        b.Grid(subdivisions, subdivisions, (u, v) => (new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY));
        return b.Build("Plane");
    }

    /// <summary>A ring lying in the xz plane around the y axis.</summary>
    public static Mesh CreateTorus(float majorRadius = 1f, float minorRadius = 0.25f, int majorSegments = 32, int minorSegments = 16)
    {
        majorSegments = Math.Max(3, majorSegments);
        minorSegments = Math.Max(3, minorSegments);
        var b = new MeshBuilder();
        b.Grid(majorSegments, minorSegments, (u, v) =>
        {
            float a = u * MathF.Tau, t = v * MathF.Tau;
            var ring = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // The tube's outward direction: t = 0 points away from the y axis, 90° up, 180°
            // towards the axis. The defaults thus reach from 0.75 to 1.25 from the axis.
            var n = ring * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
            return (ring * majorRadius + n * minorRadius, n);
        });
        return b.Build("Torus");
    }
}
