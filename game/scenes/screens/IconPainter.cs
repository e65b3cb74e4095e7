using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>
/// Paints anti-aliased icons into a texture from signed distance functions, back to front, in a unit space with
/// (-1, -1) at the bottom left and (1, 1) at the top right. Used once when a screen is built, never per frame.
/// </summary>
internal sealed class IconPainter
{
    private readonly int _size;
    private readonly float[] _rgba;

    public IconPainter(int size)
    {
        _size = size;
        _rgba = new float[size * size * 4];
    }

    /// <summary>Fills where <paramref name="distance"/> is negative, with a one-pixel soft edge.</summary>
    public IconPainter Fill(Func<Vector2, float> distance, Color color)
    {
        float pixel = 2f / _size;
        for (int y = 0; y < _size; y++)
        {
            for (int x = 0; x < _size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel - 1f, 1f - (y + 0.5f) * pixel);
                float coverage = Math.Clamp(0.5f - distance(p) / pixel, 0f, 1f);
                if (coverage > 0) Blend((y * _size + x) * 4, color, coverage * color.A);
            }
        }
        return this;
    }

    /// <summary>Fills the shape grown by <paramref name="width"/>: an outline when the shape itself is filled afterwards.</summary>
    public IconPainter Outline(Func<Vector2, float> distance, float width, Color color) => Fill(p => distance(p) - width, color);

    public Texture ToTexture(string name)
    {
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_rgba[i] * 255f), 0, 255);
        return new Texture(_size, _size, bytes) { Name = name };
    }

    private void Blend(int i, Color c, float a)
    {
        float da = _rgba[i + 3];
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        _rgba[i] = (c.R * a + _rgba[i] * da * (1 - a)) / oa;
        _rgba[i + 1] = (c.G * a + _rgba[i + 1] * da * (1 - a)) / oa;
        _rgba[i + 2] = (c.B * a + _rgba[i + 2] * da * (1 - a)) / oa;
        _rgba[i + 3] = oa;
    }

    // ---- distance functions ------------------------------------------------------------------------------

    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Func<Vector2, float> Ellipse(Vector2 centre, Vector2 radii) =>
        p =>
        {
            var q = (p - centre) / radii;
            return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
        };

    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float halfWidth) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth;

    /// <summary>A segment from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Func<Vector2, float> Capsule(Vector2 a, Vector2 b, float radius) =>
        p =>
        {
            var pa = p - a;
            var ba = b - a;
            float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
            return (pa - ba * h).Length() - radius;
        };

    public static Func<Vector2, float> RoundedBox(Vector2 centre, Vector2 halfSize, float radius) =>
        p =>
        {
            var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };

    /// <summary>A closed polygon (either winding).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] v) =>
        p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, Vector2.Dot(b, b));
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        };

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) =>
        p =>
        {
            float d = float.MaxValue;
            foreach (var s in shapes) d = MathF.Min(d, s(p));
            return d;
        };

    /// <summary>The part of <paramref name="shape"/> outside <paramref name="cut"/>.</summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> shape, Func<Vector2, float> cut) =>
        p => MathF.Max(shape(p), -cut(p));
}
