/*
 * Paints small pictures in code and keeps each as a texture. A property's first read runs its
 * Paint method through a Lazy, and later reads return the same texture, so a change made to one
 * shows wherever it is used. Shapes are functions from a point to a number that is negative
 * inside, written in coordinates of about -1 to 1 with y up. Paint order matters: each fill covers
 * what was painted before it, so outlines come first and highlights last.
 */
using System.Numerics;
using Windlark.Engine;
using static Windlark.Game.Scenes.IconPainter;

namespace Windlark.Game.Scenes;

/// <summary>The screens' icons, painted once per process and shared by every scene that shows them.</summary>
internal static class UiIcons
{
    private const int Size = 128;

    /// <summary>
    /// Lazy's default mode lets one thread paint while others wait for its result. An exception
    /// from the painter is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Texture> s_coin = new(PaintCoin);
    private static readonly Lazy<Texture> s_cloth = new(PaintCloth);
    private static readonly Lazy<Texture> s_stamina = new(PaintStamina);
    private static readonly Lazy<Texture> s_income = new(PaintIncome);
    private static readonly Lazy<Texture> s_hand = new(PaintHand);
    private static readonly Lazy<Texture> s_ring = new(PaintRing);
    private static readonly Lazy<Texture> s_star = new(PaintStar);
    private static readonly Lazy<Texture> s_retry = new(PaintRetry);
    private static readonly Lazy<Texture> s_warning = new(PaintWarning);
    private static readonly Lazy<Texture> s_flag = new(PaintFlag);

    public static Texture Coin => s_coin.Value;
    public static Texture Cloth => s_cloth.Value;
    public static Texture Stamina => s_stamina.Value;
    public static Texture Income => s_income.Value;
    public static Texture Hand => s_hand.Value;
    public static Texture Ring => s_ring.Value;
    public static Texture Star => s_star.Value;
    public static Texture Retry => s_retry.Value;
    public static Texture Warning => s_warning.Value;
    public static Texture Flag => s_flag.Value;

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The darkest disc sits 0.08 lower than the one painted over it, which leaves a crescent at
    /// the bottom as the coin's thickness.
    /// </summary>
    private static Texture PaintCoin() => new IconPainter(Size)
        .Fill(Circle(V(0, -0.06f), 0.92f), Color.FromHex("#E08E00"))
        .Fill(Circle(V(0, 0.02f), 0.92f), Color.FromHex("#FFB300"))
        .Fill(Circle(V(0, 0.02f), 0.70f), Color.FromHex("#FFCA28"))
        .Fill(Ring(V(0, 0.02f), 0.70f, 0.045f), Color.FromHex("#F59F00"))
        .Fill(Star5(V(0, 0.02f), 0.42f, 0.18f), Color.FromHex("#FFF3C4"))
        .Fill(Capsule(V(-0.55f, 0.45f), V(-0.35f, 0.65f), 0.06f), Color.White.WithAlpha(0.7f))
        .ToTexture("Coin");

    // A paraglider seen from behind: a wide arched wing of bright cells, lines down to a small pilot.
    private static Texture PaintCloth()
    {
        var painter = new IconPainter(Size);
        var ink = Color.FromHex("#453A62");
        string[] cells = ["#FF7043", "#FFCA28", "#66BB6A", "#29B6F6", "#AB47BC"];
        // The four lines meet at the centre of the pilot's head. They are painted first, so the
        // wing hides their upper ends and the head hides the join.
        foreach (var x in new[] { -0.8f, -0.4f, 0.4f, 0.8f })
            painter.Fill(Capsule(V(x, 0.32f), V(0, -0.48f), 0.022f), ink);
        painter.Outline(CanopyCell(-1, 6), 0.06f, ink);
        // Angles grow anticlockwise, so cell 0 is the rightmost and the colours run from right to
        // left.
        for (int i = 0; i < cells.Length; i++) painter.Fill(CanopyCell(i, i + 1), Color.FromHex(cells[i]));
        painter.Fill(Capsule(V(0, -0.62f), V(0, -0.86f), 0.11f), Color.FromHex("#7E57C2"));
        painter.Fill(Circle(V(0, -0.48f), 0.12f), Color.FromHex("#29B6F6"));
        return painter.ToTexture("Cloth");
    }

    // Cells from a to b (of five) of the wing's arch; a = -1 and b = 6 is the whole wing.
    private static Func<Vector2, float> CanopyCell(int a, int b) =>
        p =>
        {
            // The wing is a slice of a ring centred far below the picture. With radius 2.25 and
            // half thickness 0.24, its middle spans y = 0.26 to 0.74.
            var centre = V(0, -1.75f);
            var q = p - centre;
            float r = q.Length();
            float band = MathF.Abs(r - 2.25f) - 0.24f;
            float angle = MathF.Atan2(q.Y, q.X);
            const float half = 0.42f;
            const float from = MathF.PI / 2 - half, to = MathF.PI / 2 + half;
            float step = (to - from) / 5f;
            // Clamping turns -1 and 6 into the wing's real ends, 0 and 5. One step is 0.84 / 5 =
            // 0.168 radians.
            float lo = from + step * Math.Max(a, 0), hi = from + step * Math.Min(b, 5);
            // Cells meet at a thin seam; the whole wing has none.
            float seam = a < 0 ? 0f : 0.006f;
            // Positive once the angle passes either edge. Multiplying by r turns radians into arc
            // length, the same unit as band, so the two can be compared. The larger one wins,
            // which keeps only points inside both limits.
            float inside = MathF.Max(lo + seam - angle, angle - (hi - seam)) * r;
            return MathF.Max(band, inside);
        };

    private static Texture PaintStamina()
    {
        // Points go round the edge in order. The paler facet below reuses the first two, so its
        // left side lies exactly on the bolt's.
        var bolt = Polygon(V(0.18f, 0.95f), V(-0.55f, -0.08f), V(-0.05f, -0.08f), V(-0.22f, -0.95f), V(0.58f, 0.15f), V(0.06f, 0.15f));
        return new IconPainter(Size)
            .Outline(bolt, 0.08f, Color.FromHex("#453A62"))
            .Fill(bolt, Color.FromHex("#FFCA28"))
            .Fill(Polygon(V(0.18f, 0.95f), V(-0.55f, -0.08f), V(-0.3f, -0.08f), V(0.1f, 0.6f)), Color.FromHex("#FFF59D"))
            .ToTexture("Stamina");
    }

    // A stack of coins with an arrow going up beside it.
    private static Texture PaintIncome()
    {
        var painter = new IconPainter(Size);
        var ink = Color.FromHex("#453A62");
        for (int i = 0; i < 3; i++)
        {
            // Coins are painted from the bottom up, at y = -0.72, -0.42 and -0.12, so each one
            // overlaps the top face of the coin beneath.
            float y = -0.72f + i * 0.3f;
            var side = RoundedBox(V(-0.25f, y), V(0.55f, 0.13f), 0.1f);
            // Side and top face are joined for the outline, so no ink line runs between them.
            painter.Outline(Union(side, Ellipse(V(-0.25f, y + 0.13f), V(0.55f, 0.18f))), 0.05f, ink);
            painter.Fill(side, Color.FromHex("#F59F00"));
            painter.Fill(Ellipse(V(-0.25f, y + 0.13f), V(0.55f, 0.18f)), Color.FromHex("#FFCA28"));
            painter.Fill(Ellipse(V(-0.25f, y + 0.13f), V(0.32f, 0.08f)), Color.FromHex("#FFE082"));
        }
        var arrow = Union(Capsule(V(0.62f, -0.55f), V(0.62f, 0.45f), 0.1f),
            Polygon(V(0.62f, 0.95f), V(0.3f, 0.45f), V(0.94f, 0.45f)));
        painter.Outline(arrow, 0.05f, ink);
        painter.Fill(arrow, Color.FromHex("#66BB6A"));
        return painter.ToTexture("Income");
    }

    // A pointing hand, fingertip at the top left of the picture.
    private static Texture PaintHand()
    {
        // ShopScreen.BuildHand puts the hand's pivot at (0.28, 0.93) to match this fingertip; if
        // the finger moves, that pivot has to move with it.
        var finger = Capsule(V(-0.45f, 0.72f), V(-0.45f, -0.05f), 0.17f);
        var palm = RoundedBox(V(-0.05f, -0.42f), V(0.52f, 0.45f), 0.3f);
        var knuckles = Union(
            Capsule(V(-0.08f, 0.08f), V(-0.08f, -0.2f), 0.15f),
            Capsule(V(0.22f, 0.02f), V(0.22f, -0.22f), 0.15f),
            Capsule(V(0.48f, -0.05f), V(0.48f, -0.25f), 0.13f));
        var thumb = Capsule(V(-0.62f, -0.35f), V(-0.3f, -0.2f), 0.14f);
        var hand = Union(finger, palm, knuckles, thumb);
        return new IconPainter(Size)
            .Outline(hand, 0.07f, Color.FromHex("#453A62"))
            .Fill(hand, Color.White)
            .Fill(Capsule(V(-0.45f, 0.72f), V(-0.45f, 0.62f), 0.08f), Color.FromHex("#FFCDD2"))
            .Fill(RoundedBox(V(0.1f, -0.78f), V(0.45f, 0.08f), 0.08f), Color.FromHex("#E1D8F5"))
            .ToTexture("Hand");
    }

    private static Texture PaintRing() => new IconPainter(Size)
        .Fill(Ring(Vector2.Zero, 0.85f, 0.1f), Color.White)
        .ToTexture("Ring");

    private static Texture PaintStar() => new IconPainter(Size)
        .Outline(Star5(V(0, -0.02f), 0.95f, 0.42f), 0.06f, Color.FromHex("#8D4B00"))
        .Fill(Star5(V(0, -0.02f), 0.95f, 0.42f), Color.FromHex("#FFCA28"))
        .Fill(Star5(V(-0.05f, 0.04f), 0.55f, 0.24f), Color.FromHex("#FFE082"))
        .ToTexture("Star");

    private static Texture PaintRetry()
    {
        // The triangle cuts the ring open from about 9 to 45 degrees. The arrowhead is joined
        // after the cut because it reaches into that wedge and would be sliced too.
        var arc = Subtract(Ring(Vector2.Zero, 0.62f, 0.13f), Polygon(V(0, 0), V(1.2f, 1.2f), V(1.2f, 0.2f)));
        var head = Polygon(V(0.32f, 0.98f), V(0.98f, 0.52f), V(0.3f, 0.22f));
        return new IconPainter(Size)
            .Fill(Union(arc, head), Color.White)
            .ToTexture("Retry");
    }

    private static Texture PaintWarning()
    {
        var triangle = Polygon(V(0, 0.92f), V(-0.95f, -0.78f), V(0.95f, -0.78f));
        return new IconPainter(Size)
            .Outline(triangle, 0.09f, Color.White)
            .Fill(triangle, Color.FromHex("#FFCA28"))
            .Fill(Capsule(V(0, 0.42f), V(0, -0.18f), 0.09f), Color.FromHex("#453A62"))
            .Fill(Circle(V(0, -0.48f), 0.1f), Color.FromHex("#453A62"))
            .ToTexture("Warning");
    }

    private static Texture PaintFlag()
    {
        var painter = new IconPainter(Size)
            .Fill(Capsule(V(-0.6f, -0.95f), V(-0.6f, 0.9f), 0.07f), Color.FromHex("#453A62"));
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                // The steps of 0.36 and 0.3 are twice the cell's half sizes, so neighbours touch
                // without gaps. The first column starts at x = -0.56, just under the pole's right
                // edge at -0.53, which leaves no slit.
                var cell = RoundedBox(V(-0.38f + col * 0.36f, 0.72f - row * 0.3f), V(0.18f, 0.15f), 0.02f);
                painter.Fill(cell, (row + col) % 2 == 0 ? Color.White : Color.FromHex("#453A62"));
            }
        }
        return painter.ToTexture("Flag");
    }

    private static Func<Vector2, float> Star5(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and turns 36 degrees a point, even points on the outer radius and
            // odd ones on the inner: i = 0 is the top tip, i = 1 the notch at 126 degrees.
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(points);
    }
}
