using System.Numerics;

namespace Windlark.Game.Scenes;

/// <summary>
/// The character's scene values in one place. The glide impulse per physics step is the Cloth value (5 at the
/// first upgrade level, up to ~9 after many), so the body's mass sets how that feels: at 25 a Cloth of 5 just
/// about cancels gravity (hold to float and climb gently) and every upgrade climbs a little harder. The forward
/// brake (1 per glide step) and push (1 per fall step) become ±2 m/s², so releasing dives and gains speed.
/// </summary>
public static class CharacterTuning
{
    public const float Mass = 25f;

    /// <summary>Vertical drag while falling: −v.y × factor as a force; with the mass above, v.y decays by ~1/s.</summary>
    public const float DownAeroDragFactor = 25f;

    /// <summary>Stamina needed to start gliding again from a fall, and below which a glide gives no lift.</summary>
    public const float MinStaminaToGlide = 2f;

    /// <summary>Falling this fast or faster, stamina comes back at its full rate; slower, at a share of it; rising, not at all.</summary>
    public const float FullRecoveryDiveSpeed = 4f;

    /// <summary>
    /// Stamina per second a dive gives back, at most, for each unit a glide spends a second. A glide climbs at most
    /// <see cref="MaxVelocityY"/>, and a dive at full recovery sinks <see cref="FullRecoveryDiveSpeed"/>, so while
    /// this stays below their ratio every metre climbed costs more than a metre of diving: the flight always comes down.
    /// </summary>
    public const float MaxRecoverPerCloth = 0.8f;

    /// <summary>A glide spends stamina as a cloth of this strength would; stronger cloths lift harder for the same.</summary>
    public const float DrainCloth = 5f;

    /// <summary>Climbing is capped at this vertical speed (the lift stops above it); falling at the minimum.</summary>
    public const float MaxVelocityY = 2.5f;
    public const float MinVelocityY = -4.5f;

    /// <summary>The forward band: never slower than the run, never so fast the course blurs.</summary>
    public const float MinVelocityZ = 5f;
    public const float MaxVelocityZ = 17f;

    /// <summary>Height ceiling, well above the tallest gimmick so that sky trampolines stay reachable.</summary>
    public const float MaxPositionY = 45f;

    /// <summary>The glide impulse before the first attempt sets it from the Cloth value.</summary>
    public static readonly Vector3 UpForce = new(0, 5, 0);

    /// <summary>Trail lengths in seconds, shown after a glide ends.</summary>
    public const float HandTrailTime = 0.35f;
    public const float FootTrailTime = 0.25f;

    public const float CapsuleRadius = 0.35f;
    public const float CapsuleHeight = 1.7f;
}
