using Windlark.Engine;

namespace TessaCommon.Extensions;

public static class ParticleSystemExtension
{
    /// <summary>If the system is playing, stops it, then plays it (with its child systems when asked).</summary>
    public static void ReStart(this ParticleSystem particleSystem, bool withChildren)
    {
        if (particleSystem.IsPlaying) particleSystem.Stop(withChildren);
        particleSystem.Play(withChildren);
    }
}
