namespace Windlark.Game.Scenes;

/// <summary>
/// Places the overview's markers as callouts: each label above the point it marks, joined to it by a vertical leader,
/// and clear of every other label, every leader and every marked object's outline on the screen (a leader, a thin
/// line, may pass in front of another object).
/// </summary>
/// <remarks>
/// Screen-like units with y growing downwards. Each label tries the spot right above its point first, then higher
/// steps, and at each height a little to either side, up to <c>top</c>; where all of that is taken (an object under
/// another one, both at the same distance) it hangs below the object's outline instead, down to <c>bottom</c>. The
/// points highest on the screen choose first, since they have the least room above them. A label that finds no room
/// is left out (null), never laid over another.
/// </remarks>
internal static class OverviewLabelLayout
{
    public readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(Box other, float pad) =>
            X0 < other.X1 + pad && other.X0 < X1 + pad && Y0 < other.Y1 + pad && other.Y0 < Y1 + pad;
    }

    /// <summary>A label to place: the point it marks (its leader's foot), its size, and the outline of what it marks.</summary>
    public readonly record struct Request(float X, float Y, float Width, float Height, Box Outline);

    /// <summary>
    /// A placed label and its leader, which runs at <c>LeaderX</c> between <c>LeaderTop</c> and <c>LeaderBottom</c>
    /// from the label to the marked object, ending on it at <c>FootY</c>.
    /// </summary>
    public readonly record struct Placed(Box Label, float LeaderX, float LeaderTop, float LeaderBottom, float FootY);

    /// <param name="obstacles">What else is on the screen that labels keep off (the metre marks).</param>
    public static Placed?[] Place(IReadOnlyList<Request> requests, IReadOnlyList<Box> obstacles, float top, float bottom, float width, float gap, float step, float pad)
    {
        var placed = new Placed?[requests.Count];
        var order = Enumerable.Range(0, requests.Count).OrderBy(i => requests[i].Y).ThenBy(i => requests[i].X).ToArray();
        foreach (int i in order)
        {
            var r = requests[i];
            // Where no leader finds a way past the obstacles, one may cross them rather than leave its object unnamed.
            foreach (bool strict in (ReadOnlySpan<bool>)[true, false])
            {
                for (float foot = r.Y - gap; foot - r.Height >= top && placed[i] is null; foot -= step)
                    placed[i] = Try(r, i, foot - r.Height, above: true, strict);
                for (float head = r.Outline.Y1 + gap; head + r.Height <= bottom && placed[i] is null; head += step)
                    placed[i] = Try(r, i, head, above: false, strict);
            }
        }
        return placed;

        Placed? Try(Request r, int index, float labelTop, bool above, bool strict)
        {
            foreach (float shift in (ReadOnlySpan<float>)[0f, -0.35f, 0.35f])
            {
                float x0 = Math.Clamp(r.X - r.Width / 2 + shift * r.Width, pad, MathF.Max(pad, width - pad - r.Width));
                var label = new Box(x0, labelTop, x0 + r.Width, labelTop + r.Height);
                // A label pushed off its point by the screen's edge still has its leader under it.
                float leaderX = Math.Clamp(r.X, label.X0 + 2, label.X1 - 2);
                var candidate = above
                    ? new Placed(label, leaderX, label.Y1, r.Y, r.Y)
                    : new Placed(label, leaderX, r.Outline.Y1, label.Y0, r.Outline.Y1);
                if (Fits(candidate, index, requests, placed, obstacles, pad, strict)) return candidate;
            }
            return null;
        }
    }

    private static bool Fits(Placed candidate, int index, IReadOnlyList<Request> requests, Placed?[] placed, IReadOnlyList<Box> obstacles, float pad, bool strict)
    {
        var leader = Leader(candidate);
        foreach (var obstacle in obstacles)
        {
            if (candidate.Label.Overlaps(obstacle, pad) || (strict && leader.Overlaps(obstacle, 0))) return false;
        }
        for (int j = 0; j < requests.Count; j++)
        {
            if (j == index) continue;
            var outline = requests[j].Outline;
            if (candidate.Label.Overlaps(outline, pad)) return false;
            if (placed[j] is not { } other) continue;
            if (candidate.Label.Overlaps(other.Label, pad) || candidate.Label.Overlaps(Leader(other), pad) || leader.Overlaps(other.Label, pad))
                return false;
        }
        return true;
    }

    private static Box Leader(Placed p) => new(p.LeaderX - 1, p.LeaderTop, p.LeaderX + 1, p.LeaderBottom);
}
