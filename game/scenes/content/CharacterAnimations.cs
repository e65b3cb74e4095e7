/*
 * Builds two looping animation controllers out of curves computed in code. The body controller
 * plays on the character's root, so its curve paths run through Pivot/Model down to the limbs that
 * CharacterPrefab names; the pivot controller plays on the pivot and only turns it. The two
 * therefore write to different transforms and can run at the same time. Clip methods combine Wave
 * for swings, Legs for the leg pair and constant curves for channels that stay still.
 */
using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>
/// The character's procedural animation: a run cycle, an arms-out glide pose with a light flutter, a flailing fall
/// and a breathing idle on the body animator; a lean into the glide ("Flow") and back upright ("Idle") on the pivot.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>
    /// Curve paths are this prefix plus an object name given in CharacterPrefab.Build, so renaming
    /// a limb there means renaming it here too.
    /// </summary>
    private const string Model = CharacterPrefab.ModelPath + "/";
    /// <summary>
    /// Samples are spread over the whole clip, so a two-cycle wave gets about 12 per cycle; more
    /// cycles would need more samples to stay smooth.
    /// </summary>
    private const int Samples = 24;

    public static AnimatorController BodyController()
    {
        var controller = new AnimatorController("Character");
        controller.AddState("Idle", Idle());
        controller.AddState("Run", Run());
        controller.AddState("Glide", Glide());
        controller.AddState("Fall", Fall());
        return controller;
    }

    public static AnimatorController PivotController()
    {
        var controller = new AnimatorController("CharacterPivot");
        controller.AddState("Idle", Lean("Idle", 0f));
        controller.AddState("Flow", Lean("Flow", 72f));
        return controller;
    }

    private static AnimationClip Idle()
    {
        const float length = 2f;
        var clip = new AnimationClip("Idle", length, AnimationWrapMode.Loop);
        clip.SetCurve(Model + "Torso", AnimatedProperty.LocalScaleY, Wave(length, 1f, 0.025f, 1));
        clip.SetCurve(Model + "ArmL", AnimatedProperty.LocalEulerZ, Wave(length, -8f, 3f, 1));
        // Centre and amplitude are both negated against ArmL, which mirrors the arms: at the peak
        // they stand at -5 and 5 degrees.
        clip.SetCurve(Model + "ArmR", AnimatedProperty.LocalEulerZ, Wave(length, 8f, -3f, 1));
        // Run, Glide and Fall drive this channel too, so the clip states its own zero rather than
        // leaving the arms' swing undefined.
        clip.SetCurve(Model + "ArmL", AnimatedProperty.LocalEulerX, AnimationCurve.Constant(0, length, 0));
        clip.SetCurve(Model + "ArmR", AnimatedProperty.LocalEulerX, AnimationCurve.Constant(0, length, 0));
        // A swing of 0 makes both leg waves flat at the offset, which stands the legs straight.
        Legs(clip, length, 0f, 0f);
        return clip;
    }

    private static AnimationClip Run()
    {
        const float length = 0.5f;
        var clip = new AnimationClip("Run", length, AnimationWrapMode.Loop);
        clip.SetCurve(Model + "ArmL", AnimatedProperty.LocalEulerX, Wave(length, 0f, 45f, 1));
        clip.SetCurve(Model + "ArmR", AnimatedProperty.LocalEulerX, Wave(length, 0f, -45f, 1));
        clip.SetCurve(Model + "ArmL", AnimatedProperty.LocalEulerZ, AnimationCurve.Constant(0, length, -10f));
        clip.SetCurve(Model + "ArmR", AnimatedProperty.LocalEulerZ, AnimationCurve.Constant(0, length, 10f));
        // ArmL swings with +45 while Legs gives LegL -40, so the arm and leg of one side move in
        // opposite directions.
        Legs(clip, length, 40f, 0f);
        // Two steps per cycle: the body bobs twice.
        clip.SetCurve(Model + "Torso", AnimatedProperty.LocalPositionY, AnimationCurve.FromFunction(t => 1.05f + 0.05f * MathF.Abs(MathF.Sin(t / length * MathF.Tau)), length, Samples));
        clip.SetCurve(Model + "Torso", AnimatedProperty.LocalScaleY, AnimationCurve.Constant(0, length, 1f));
        return clip;
    }

    private static AnimationClip Glide()
    {
        const float length = 1.2f;
        var clip = new AnimationClip("Glide", length, AnimationWrapMode.Loop);
        // Arms spread to hold the cloth, with a small flutter.
        clip.SetCurve(Model + "ArmL", AnimatedProperty.LocalEulerZ, Wave(length, -95f, 4f, 2));
        clip.SetCurve(Model + "ArmR", AnimatedProperty.LocalEulerZ, Wave(length, 95f, -4f, 2));
        clip.SetCurve(Model + "ArmL", AnimatedProperty.LocalEulerX, AnimationCurve.Constant(0, length, -10f));
        clip.SetCurve(Model + "ArmR", AnimatedProperty.LocalEulerX, AnimationCurve.Constant(0, length, -10f));
        Legs(clip, length, 6f, -12f);
        clip.SetCurve(Model + "Torso", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0, length, 1.05f));
        clip.SetCurve(Model + "Torso", AnimatedProperty.LocalScaleY, AnimationCurve.Constant(0, length, 1f));
        return clip;
    }

    private static AnimationClip Fall()
    {
        const float length = 0.45f;
        var clip = new AnimationClip("Fall", length, AnimationWrapMode.Loop);
        // Arms windmill above the head, legs kick: a flailing tumble.
        clip.SetCurve(Model + "ArmL", AnimatedProperty.LocalEulerZ, Wave(length, -140f, 30f, 1));
        clip.SetCurve(Model + "ArmR", AnimatedProperty.LocalEulerZ, Wave(length, 140f, 30f, 1));
        clip.SetCurve(Model + "ArmL", AnimatedProperty.LocalEulerX, Wave(length, 0f, 25f, 2));
        clip.SetCurve(Model + "ArmR", AnimatedProperty.LocalEulerX, Wave(length, 0f, -25f, 2));
        Legs(clip, length, 35f, 10f);
        clip.SetCurve(Model + "Torso", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0, length, 1.05f));
        clip.SetCurve(Model + "Torso", AnimatedProperty.LocalScaleY, AnimationCurve.Constant(0, length, 1f));
        return clip;
    }

    /// <summary>
    /// Holds one fixed angle, so the clip's length has no visible effect; moving between 0 and 72
    /// degrees is left to the animator that changes state.
    /// </summary>
    private static AnimationClip Lean(string name, float degrees)
    {
        var clip = new AnimationClip(name, 1f, AnimationWrapMode.Loop);
        clip.SetCurve("", AnimatedProperty.LocalEulerX, AnimationCurve.Constant(0, 1f, degrees));
        return clip;
    }

    /// <summary>Legs swinging against each other by <paramref name="swing"/> degrees around <paramref name="offset"/>.</summary>
    private static void Legs(AnimationClip clip, float length, float swing, float offset)
    {
        // Only the hips turn. The shins are children of the legs and follow rigidly.
        clip.SetCurve(Model + "LegL", AnimatedProperty.LocalEulerX, Wave(length, offset, -swing, 1));
        clip.SetCurve(Model + "LegR", AnimatedProperty.LocalEulerX, Wave(length, offset, swing, 1));
    }

    /// <summary>
    /// A whole number of cycles brings the sine back to 0 at the end, so the loop closes without a
    /// jump. For example, length 1.2, centre -95, amplitude 4 and 2 cycles swing between -99 and
    /// -91 degrees, once every 0.6 seconds.
    /// </summary>
    private static AnimationCurve Wave(float length, float centre, float amplitude, int cycles) =>
        AnimationCurve.FromFunction(t => centre + amplitude * MathF.Sin(t / length * MathF.Tau * cycles), length, Samples);
}
