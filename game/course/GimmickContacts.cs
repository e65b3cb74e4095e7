using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>What the gimmicks share about who touched them and how often they answer.</summary>
internal static class GimmickContacts
{
    /// <summary>Rendered frames after an accepted contact during which further contacts are ignored.</summary>
    public const int ThrottleFrames = 60;

    /// <summary>
    /// The character when <paramref name="other"/> is its own collider, or null for anything else. Only the collider's
    /// own object counts: the ragdoll's limbs hang under the character and must not count as it after a fail.
    /// </summary>
    public static Player? PlayerOf(Collider other) => other.GetComponent<Player>();

    /// <summary>True when a contact now may be accepted, given the frame of the last accepted one (null: none yet).</summary>
    public static bool ThrottleOpen(int? lastAcceptedFrame) =>
        lastAcceptedFrame is not { } last || Time.FrameCount - last >= ThrottleFrames;
}
