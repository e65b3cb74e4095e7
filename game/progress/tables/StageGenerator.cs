using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Scenes;

namespace Windlark.Game.Domain;

/// <summary>
/// Lays out a level's course from its number alone: the goal's distance follows the difficulty curve (harder,
/// a rest, harder again), and the updrafts, trampolines, sky trampolines and bonus gates stand where flights of that
/// level go, with rings along the flight line, headwinds and storm ceilings, and a look that changes every few levels.
/// The shipped catalogue's records were written by it and then tuned by hand; past the catalogue's last
/// record it makes every further level, so the game goes on with new courses instead of starting the list again.
/// </summary>
/// <remarks>The same level number always gives the same record; nothing here depends on the clock or the session.</remarks>
public static class StageGenerator
{
    /// <summary>The goal's distance at the first level, and the farthest any level puts it.</summary>
    public const float FirstGoal = 160f;
    public const float FarthestGoal = 900f;

    private const float GroundY = -22f;

    private static readonly float[] GoalRises = [0f, 3f, 6f, 2f, 0f, 8f, 4f];

    /// <summary>
    /// The record for course level <paramref name="level"/> (counted from 0): the catalogue's own, or a made one past its
    /// end, whose goals go on from where the catalogue's tuned last goal left the curve.
    /// </summary>
    public static StageInfo StageFor(StageInfoRepository catalogue, int level)
    {
        if (level < catalogue.Count) return catalogue.Get(level);
        int last = catalogue.Count - 1;
        float lastGoal = catalogue.Get(last).GoalPoint.Translation.Z;
        return Generate(level, lastGoal > 0f ? lastGoal / GoalDistance(last) : 1f);
    }

    /// <summary>
    /// Where the goal of a level (counted from 0) stands: as far as a person flies after the attempts it should take to
    /// get there. Flights grow about with the logarithm of the attempts played, so the goals climb fast at first and
    /// slower later, in uneven strides.
    /// </summary>
    public static float GoalDistance(int level)
    {
        float flight = -29f + 158f * MathF.Log(AttemptsBefore(level) + 1f);
        return MathF.Min(FarthestGoal, MathF.Round(flight / 5f) * 5f);
    }

    /// <summary>
    /// The attempts a person has played when a level (counted from 0) should fall: the first after about eight, then
    /// each group of four levels asks for a few attempts more, a few more, the most, and then a rest.
    /// </summary>
    public static float AttemptsBefore(int level)
    {
        int[] strides = [4, 5, 6, 4];
        float attempts = 8f;
        for (int l = 1; l <= level; l++) attempts += strides[(l - 1) % strides.Length];
        return attempts;
    }

    /// <summary>Where a typical flight of the level is at <paramref name="z"/>: up from the board to its highest point, then down to the goal.</summary>
    public static float FlightHeight(int level, float z, float goal)
    {
        // Read off the person's flights level by level (the simulation's --heights): a climb from the board to a
        // highest point that grows with the upgrades of later levels, then a long way down towards the goal.
        float apexZ = 80f + 2f * MathF.Min(level, 25), apexY = 19f + 0.6f * MathF.Min(level, 27);
        if (z <= apexZ)
        {
            float t = MathF.Max(0f, z - 16f) / (apexZ - 16f);
            return apexY * (1f - (1f - t) * (1f - t));
        }
        float down = MathF.Min(1f, (z - apexZ) / MathF.Max(1f, goal * 0.85f - apexZ));
        return apexY + (-14f - apexY) * down;
    }

    /// <summary>
    /// A new course for <paramref name="level"/> (counted from 0), the same for the same level; <paramref name="goalScale"/>
    /// stretches the curve's goal, and the whole course with it.
    /// </summary>
    public static StageInfo Generate(int level, float goalScale = 1f)
    {
        var random = new SeededRandom(unchecked(level * 7919 + 17));
        float goal = MathF.Min(FarthestGoal, MathF.Round(GoalDistance(level) * goalScale));
        bool rest = level % 4 == 0 && level > 0;
        var wind = new List<Matrix4x4>();
        var trampolines = new List<Matrix4x4>();
        var sky = new List<Matrix4x4>();
        var boards = new List<Matrix4x4>();
        var values = new List<int>();
        var rings = new List<Matrix4x4>();
        var headwinds = new List<Matrix4x4>();
        var storms = new List<Matrix4x4>();

        float Between(float a, float b) => a + (float)random.NextDouble() * (b - a);

        // Updrafts stand on the ground and reach up to the flight, so a low flight and a high one both find them.
        int updrafts = (rest ? 2 : 1) + (level % 3 == 0 ? 1 : 0);
        for (int i = 0; i < updrafts; i++)
        {
            float z = goal * Between(0.3f + 0.4f * i / updrafts, 0.3f + 0.4f * (i + 1) / updrafts);
            float top = FlightHeight(level, z, goal) + 6f;
            float height = MathF.Max(12f, top - GroundY);
            wind.Add(Placement(new Vector3(0, GroundY, z), new Vector3(1f, height / 26f, 1f)));
        }
        // A gate across the flight line, tall enough for the spread of flights.
        int gates = level < 2 ? 1 : 2;
        for (int i = 0; i < gates; i++)
        {
            float z = goal * (i == 0 ? Between(0.22f, 0.34f) : Between(0.5f, 0.62f));
            boards.Add(Placement(new Vector3(0, FlightHeight(level, z, goal), z), new Vector3(1.6f, 2.6f, 1f)));
            values.Add(Math.Min(8, 2 + i + level / 8 + random.Next(2)));
        }
        // A sky trampoline on the way down, and a ground one where the flights that fall short come down.
        if (level % 2 == 1 || rest)
        {
            float z = goal * Between(0.4f, 0.55f);
            sky.Add(Placement(new Vector3(0, FlightHeight(level, z, goal) - 1f, z), new Vector3(2.2f, 2.5f, 2.2f)));
        }
        if (level % 3 != 1)
        {
            float z = goal * Between(0.7f, 0.8f);
            trampolines.Add(Placement(new Vector3(0, GroundY, z), new Vector3(2.4f, 1f, 2.4f)));
        }
        // Rings strung along the flight line, a little larger than the scene's, so a flight near the line threads them;
        // none inside a gate or on a sky trampoline, where it would hide in the other.
        int ringCount = 4 + random.Next(4);
        for (int i = 0; i < ringCount; i++)
        {
            float z = MathF.Round(30f + (goal * 0.85f - 30f) * (i + Between(0.2f, 0.8f)) / ringCount);
            if (boards.Concat(sky).Any(b => MathF.Abs(b.M43 - z) <= 8f)) continue;
            rings.Add(Placement(new Vector3(0, FlightHeight(level, z, goal) + Between(-1.5f, 1.5f), z), new Vector3(1.5f)));
        }
        // A headwind from the third level on, most levels: a tall stretch of air that costs every flight through it.
        if (level >= 2 && level % 4 != 0)
        {
            float z = goal * Between(0.42f, 0.58f), length = Between(16f, 26f);
            float top = FlightHeight(level, z, goal) + 12f;
            headwinds.Add(Placement(new Vector3(0, (top + GroundY) / 2, z), new Vector3(10f, top - GroundY, length)));
        }
        // A storm ceiling from the fifth level on, every other level: it hangs just over the flight line, so a flight
        // that climbs meets it and one that dives under it flies the stretch low.
        if (level >= 4 && level % 2 == 0)
        {
            float z = goal * Between(0.2f, 0.32f), length = Between(22f, 34f);
            float bottom = FlightHeight(level, z, goal) - 2f;
            storms.Add(Placement(new Vector3(0, bottom + 5f, z), new Vector3(16f, 10f, length)));
        }
        return new StageInfo
        {
            Index = new IndexInfo(0, 0, level),
            // The goal stands on the ground or raised on its plinth, a few metres either way from level to level.
            GoalPoint = Placement(new Vector3(0, GroundY + GoalRise(level), goal), Vector3.One),
            WindZones = [.. wind],
            Trampolines = [.. trampolines],
            SkyTrampolines = [.. sky],
            BonusBoards = [.. boards],
            BonusBoardInfos = [.. values],
            Theme = ThemeFor(level),
            Headwinds = [.. headwinds],
            StormClouds = [.. storms],
            Rings = [.. rings],
        };
    }

    /// <summary>How high above the ground a level (counted from 0) raises its goal's stage.</summary>
    public static float GoalRise(int level) => GoalRises[level % GoalRises.Length];

    /// <summary>
    /// Three levels a look, through the looks in turn, shifted by one every round of them so that the same look does
    /// not come back at the same place in the curve.
    /// </summary>
    public static int ThemeFor(int level)
    {
        int themes = CourseThemes.Count, group = level / 3;
        return (group + group / themes) % themes;
    }

    private static Matrix4x4 Placement(Vector3 position, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);
}
