using System.Numerics;

namespace Windlark.Game.Scenes;

/// <summary>
/// Where everything on the course stands, and how strong each gimmick is: the numbers a designer tunes with the
/// balance simulation (<c>--simulate</c>). The course runs along +z from the start at the origin; the run-up is a
/// raised platform ending at <see cref="RunUpEnd"/>, the flight goes down to the ground at <see cref="GroundY"/>,
/// and the goal's solid body stands at <see cref="GoalZ"/>.
/// </summary>
public static class CourseLayout
{
    /// <summary>
    /// The edge of the run-up. At the run's 5 units a second the character reaches it about 3 s after the start tap:
    /// long enough to see the board coming, short enough not to wait through half of a short attempt.
    /// </summary>
    public const float RunUpEnd = 16f;
    public const float BoardStart = 8f;
    /// <summary>The perfect section: the last metres of the board before the edge (0.6 s of running).</summary>
    public const float PerfectStart = 13f;

    public const float GroundY = -22f;
    public const float GoalZ = 560f;
    public const float GoalLength = 40f;
    /// <summary>The ground starts behind the start platform and reaches this far past the goal, wherever the goal stands.</summary>
    public const float GroundStart = -20f;
    public const float GroundPastGoal = 120f;
    /// <summary>The ground's look is laid in tiles of this length: a whole number of mown stripes of <see cref="StripeWidth"/>.</summary>
    public const float GroundTileLength = 120f;
    public const float StripeWidth = 12f;

    public readonly record struct RingSpot(float Z, float Y, float Coin);

    public readonly record struct TrampolineSpot(float Z, float Y, float Size, float BounceFactor, bool InSky);

    public readonly record struct WindSpot(float Z, float BottomY, float Height, float Radius, Vector3 UpForce, float EffectTime);

    public readonly record struct BonusSpot(float Z, float Y, int Value);

    /// <summary>Rings along the usual flight line, and a few off it for the bold; each pays its coins.</summary>
    public static readonly RingSpot[] Rings =
    [
        new(48, 9, 3), new(66, 11, 3), new(86, 9, 3), new(112, 4, 5), new(150, -3, 5), new(175, 6, 8),
        new(205, -8, 5), new(250, -12, 5), new(290, -4, 8), new(330, -14, 8), new(380, -9, 10), new(430, -15, 10),
        new(480, -12, 12), new(520, -17, 15),
    ];

    /// <summary>
    /// Rings for a course as long as <paramref name="farthestGoalZ"/>: the ones above, then the low line they end on
    /// carried on every 45 m, paying a little more the farther they stand. Rings past a level's goal are hidden.
    /// </summary>
    public static IEnumerable<RingSpot> RingsTo(float farthestGoalZ)
    {
        foreach (var ring in Rings) yield return ring;
        int n = 0;
        for (float z = Rings[^1].Z + 45f; z < farthestGoalZ; z += 45f, n++)
            yield return new RingSpot(z, n % 2 == 0 ? -10f : -15f, 15f + 5f * (n / 4));
    }

    /// <summary>Ground trampolines catch a low flight; sky trampolines sit high and reward a long climb.</summary>
    public static readonly TrampolineSpot[] Trampolines =
    [
        new(185, GroundY, 7, 2.2f, false), new(300, GroundY, 7, 2.2f, false), new(415, GroundY, 7, 2.2f, false),
        new(120, 14, 5, 1.8f, true), new(265, 6, 5, 1.8f, true),
    ];

    /// <summary>Updrafts: inside, each physics step lifts the character and frees its vertical speed limit for a moment.</summary>
    public static readonly WindSpot[] WindZones =
    [
        new(135, GroundY, 30, 4.5f, new Vector3(0, 7, 0.5f), 0.4f),
        new(345, GroundY, 26, 4.5f, new Vector3(0, 7, 0.5f), 0.4f),
        new(465, GroundY, 22, 4.5f, new Vector3(0, 7, 0.5f), 0.4f),
    ];

    /// <summary>Bonus gates: only the first one passed in an attempt multiplies its earnings.</summary>
    public static readonly BonusSpot[] BonusBoards =
    [
        new(160, -12, 2), new(240, 2, 3), new(360, -15, 4), new(500, -10, 5),
    ];

    /// <summary>
    /// The objects a stage record may place beyond the ones above: built hidden, as many as the longest record needs.
    /// A placement moves them, so only their strength and size are read from here.
    /// </summary>
    public static readonly WindSpot SpareWindZone = new(0, GroundY, 26, 4.5f, new Vector3(0, 7, 0.5f), 0.4f);

    public static readonly TrampolineSpot SpareTrampoline = new(0, GroundY, 7, 2.2f, false);

    public static readonly TrampolineSpot SpareSkyTrampoline = new(0, 6, 5, 1.8f, true);

    public static readonly BonusSpot SpareBonusBoard = new(0, -10, 2);

    public static readonly RingSpot SpareRing = new(0, 0, 3);

    /// <summary>What a ring a record places pays: more the farther it stands, as the scene's own rings do.</summary>
    public static float RingCoinsAt(float z) => MathF.Round(3f + MathF.Max(z, 0f) / 40f);

    /// <summary>
    /// A headwind's push on the flying character, every physics step inside it (as an acceleration). At −8 m/s² a
    /// 40 m stretch crossed at 15 m/s costs about 20 m/s of forward speed: crossing it low and fast, or diving
    /// through, keeps the flight; gliding slowly through it leaves the character at the slowest forward speed.
    /// </summary>
    public static readonly Vector3 HeadwindAcceleration = new(0, 0, -8f);

    /// <summary>
    /// A storm cloud's push down, every physics step inside it (as an acceleration). The strongest glide lifts about
    /// 18 m/s² against gravity's 9.81 (Cloth 9, mass 25); −14 beats it, so holding the glide inside still sinks.
    /// </summary>
    public static readonly Vector3 StormCloudAcceleration = new(0, -14f, 0);

    /// <summary>The trigger of each kind a record places, in the object's own frame before the placement moves it.</summary>
    public readonly record struct TriggerBox(Vector3 Center, Vector3 Size);

    public const float RingRadius = 2.2f;
    public static readonly Vector3 BonusBoardSize = new(7, 5, 1.5f);
    /// <summary>A trampoline's trigger: as wide as its frame, this tall, its middle this high over its foot.</summary>
    public const float TrampolineTriggerHeight = 2.5f;
    public const float TrampolineTriggerCenterY = 1.6f;

    public static TriggerBox WindZoneTrigger
    {
        get
        {
            // A record's updrafts take the scene's columns first: reach is judged by the shortest one.
            float height = SpareWindZone.Height;
            foreach (var w in WindZones) height = MathF.Min(height, w.Height);
            return new(new Vector3(0, height / 2, 0), new Vector3(SpareWindZone.Radius * 2, height, SpareWindZone.Radius * 2));
        }
    }

    public static TriggerBox TrampolineTrigger => Trampoline(SpareTrampoline.Size);

    public static TriggerBox SkyTrampolineTrigger => Trampoline(SpareSkyTrampoline.Size);

    public static TriggerBox BonusBoardTrigger => new(Vector3.Zero, BonusBoardSize);

    /// <summary>The ring's sphere, as the box around it.</summary>
    public static TriggerBox RingTrigger => new(Vector3.Zero, new Vector3(RingRadius * 2));

    /// <summary>Headwinds and storm clouds are unit boxes: the placement's scale is their size.</summary>
    public static TriggerBox UnitBoxTrigger => new(Vector3.Zero, Vector3.One);

    private static TriggerBox Trampoline(float size) =>
        new(new Vector3(0, TrampolineTriggerCenterY, 0), new Vector3(size, TrampolineTriggerHeight, size));

    /// <summary>A cloud bank the flight passes through; its outer puffs hide while something is inside.</summary>
    public static readonly (float Z, float Y) CloudBank = (225f, 0f);
}
