using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;

namespace Windlark.Game.Domain;

/// <summary>
/// Lays out a level's course from its number alone: the goal's distance follows the difficulty curve (harder,
/// a rest, harder again), and the updrafts, trampolines, sky trampolines and bonus gates stand where flights of that
/// level go. The shipped catalogue's records were written by it and then tuned by hand; past the catalogue's last
/// record it makes every further level, so the game goes on with new courses instead of starting the list again.
/// </summary>
/// <remarks>The same level number always gives the same record; nothing here depends on the clock or the session.</remarks>
public static class StageGenerator
{
    /// <summary>The goal's distance at the first level, and the farthest any level puts it.</summary>
    public const float FirstGoal = 160f;
    public const float FarthestGoal = 900f;

    private const float GroundY = -22f;

    /// <summary>The record for course level <paramref name="level"/> (counted from 0): the catalogue's own, or a made one past its end.</summary>
    public static StageInfo StageFor(StageInfoRepository catalogue, int level) =>
        level < catalogue.Count ? catalogue.Get(level) : Generate(level);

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
        float apexZ = 55f, apexY = 10f + 0.5f * MathF.Min(level, 40);
        if (z <= apexZ) return MathF.Max(0f, apexY * z / apexZ);
        float t = (z - apexZ) / MathF.Max(1f, goal - apexZ);
        return apexY + (GroundY + 6f - apexY) * t;
    }

    /// <summary>A new course for <paramref name="level"/> (counted from 0), the same for the same level.</summary>
    public static StageInfo Generate(int level)
    {
        var random = new SeededRandom(unchecked(level * 7919 + 17));
        float goal = GoalDistance(level);
        bool rest = level % 4 == 0 && level > 0;
        var wind = new List<Matrix4x4>();
        var trampolines = new List<Matrix4x4>();
        var sky = new List<Matrix4x4>();
        var boards = new List<Matrix4x4>();
        var values = new List<int>();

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
        return new StageInfo
        {
            Index = new IndexInfo(0, 0, level),
            GoalPoint = Placement(new Vector3(0, GroundY, goal), Vector3.One),
            WindZones = [.. wind],
            Trampolines = [.. trampolines],
            SkyTrampolines = [.. sky],
            BonusBoards = [.. boards],
            BonusBoardInfos = [.. values],
        };
    }

    private static Matrix4x4 Placement(Vector3 position, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);
}
