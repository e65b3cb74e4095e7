namespace Windlark.Engine;

/// <summary>
/// A generator of its own with a fixed seed, for content that must come out the same on every run (scenery placement),
/// apart from <see cref="GameRandom"/>'s shared sequence.
/// </summary>
public sealed class SeededRandom
{
    private readonly System.Random _random;

    public SeededRandom(int seed) => _random = new System.Random(seed);

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();

    /// <summary>An integer in [0, <paramref name="maxExclusive"/>).</summary>
    public int Next(int maxExclusive) => _random.Next(maxExclusive);
}
