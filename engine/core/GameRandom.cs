namespace Windlark.Engine;

/// <summary>The engine's global random generator; seed it for reproducible runs.</summary>
public static class GameRandom
{
    /// <summary>The seed the generator starts from (and hosts for tests reset it to).</summary>
    public const int DefaultSeed = 12345;

    private static System.Random s_random = new(DefaultSeed);

    public static void InitState(int seed) => s_random = new System.Random(seed);

    /// <summary>A seed for a new launch: the next value of a new system generator, different on every call.</summary>
    public static int NewSeed() => new System.Random().Next();

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)s_random.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);

    public static System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
