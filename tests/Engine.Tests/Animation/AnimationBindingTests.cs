/*
 * Plays clips through an Animator on a headless host and checks the values they write to
 * transforms, objects, materials and custom targets. Each clip is wrapped in a one-state
 * controller, and stepping the host advances it by 0.02 s a frame. The first frame shows clip time
 * 0, so n frames reach (n - 1) × 0.02 s.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Animation;

public sealed class AnimationBindingTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    private sealed class Glow : Behaviour
    {
        public float Alpha = 1f;
    }

    [Fact]
    public void A_clip_drives_rotation_scale_activity_materials_and_custom_setters()
    {
        var root = new GameObject("root");
        var wing = new GameObject("Wing").Transform;
        wing.SetParent(root.Transform, false);
        // The clip animates only the Y angle, so this X angle reveals whether a binding overwrites
        // its neighbours.
        wing.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        var flag = new GameObject("Flag");
        flag.Transform.SetParent(root.Transform, false);
        var glow = root.AddComponent<Glow>();
        var cloth = new Material("cloth") { Color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        int shine = Shader.PropertyToID("_Shine");

        // Paths name children of the animated object, and the empty path is that object itself.
        // The custom curve's function runs on the target and returns a setter, or null when the
        // target has no Glow.
        var clip = new AnimationClip("Flap", 1f)
            .SetCurve("Wing", AnimatedProperty.LocalEulerY, AnimationCurve.Linear(0, 0, 1, 90))
            .SetCurve("Wing", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, 1, 3))
            .SetCurve("Flag", AnimatedProperty.Active, AnimationCurve.Linear(0, 1, 1, 0))
            .SetMaterialCurve(cloth, AnimatedProperty.MaterialColorA, AnimationCurve.Linear(0, 1, 1, 0))
            .SetMaterialCurve(cloth, AnimatedProperty.MaterialFloat, AnimationCurve.Linear(0, 0, 1, 2), shine)
            .SetCustomCurve("", "glow.alpha", go => go.GetComponent<Glow>() is { } g ? a => g.Alpha = a : null, AnimationCurve.Linear(0, 1, 1, 0.5f));
        var controller = new AnimatorController();
        controller.AddState("Flap", clip);
        root.AddComponent<Animator>().Controller = controller;

        _host.RunFrames(16); // 0.3 s
        // At 0.3 s each linear curve is 30% along: 90 × 0.3 = 27 degrees, scale 1 + 2 × 0.3 = 1.6,
        // and glow 1 - 0.5 × 0.3 = 0.85.
        Assert.Equal(27f, wing.LocalEulerAngles.Y, 2);
        Assert.Equal(10f, wing.LocalEulerAngles.X, 2); // the axis the clip leaves alone keeps its angle
        Assert.Equal(1.6f, wing.LocalScale.X, 3);
        Assert.True(flag.ActiveSelf);
        Assert.Equal(0.7f, cloth.Color.A, 3);
        Assert.Equal(0.2f, cloth.Color.R, 4);
        Assert.Equal(0.6f, cloth.GetFloat(shine), 3);
        Assert.Equal(0.85f, glow.Alpha, 3);

        // Now 41 frames have run, giving 40 × 0.02 = 0.8 s. The activity curve has fallen from 0.7
        // to 0.2, which reads as inactive.
        _host.RunFrames(25); // 0.8 s
        Assert.False(flag.ActiveSelf);
    }

    [Fact]
    public void Material_bindings_can_find_the_material_on_the_target_when_binding()
    {
        var root = new GameObject("root");
        var mats = new Dictionary<GameObject, Material>();
        var a = new GameObject("A");
        a.Transform.SetParent(root.Transform, false);
        mats[a] = new Material("a");
        var clip = new AnimationClip("Tint", 1f)
            .SetMaterialCurve("A", go => mats.GetValueOrDefault(go), AnimatedProperty.MaterialColorG, AnimationCurve.Constant(0, 1, 0.25f));
        var controller = new AnimatorController();
        controller.AddState("Tint", clip);
        root.AddComponent<Animator>().Controller = controller;
        // One frame is enough because the curve is constant, so clip time 0 already yields 0.25.
        _host.Step();
        Assert.Equal(0.25f, mats[a].Color.G);
    }
}
