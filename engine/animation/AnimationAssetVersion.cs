namespace Windlark.Engine;

/// <summary>Bumped whenever a clip or controller changes shape, so animators know to bind again.</summary>
internal static class AnimationAssetVersion
{
    private static int s_version;

    public static int Current => Volatile.Read(ref s_version);

    public static void Bump() => Interlocked.Increment(ref s_version);
}
