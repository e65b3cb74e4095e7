using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>The take-off board at the end of a run-up: an ordinary board, then a short perfect section up to the edge.</summary>
public static class JumpBoards
{
    public static (JumpBoard Normal, JumpBoard Perfect) Build(float normalStart, float perfectStart, float edge)
    {
        var normal = Board("JumpBoard", normalStart, perfectStart, "#FFB74D", false);
        var perfect = Board("JumpBoard Perfect", perfectStart, edge, "#66BB6A", true);
        return (normal, perfect);
    }

    private static JumpBoard Board(string name, float from, float to, string hex, bool perfect)
    {
        var material = SceneKit.Lit(name, hex);
        float length = to - from;
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 0, from + length / 2);
        // The board is a trigger a little above the platform: the take-off probe finds it, the runner passes through.
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3.2f, 0.3f, length);
        trigger.Center = new Vector3(0, 0.1f, 0);
        SceneKit.Solid("Look", Mesh.CreateRoundedBox(new Vector3(3.2f, 0.12f, length - 0.1f), 0.05f, 2), material, go.Transform, new Vector3(0, 0.03f, 0));
        for (float z = -length / 2 + 0.6f; z < length / 2 - 0.3f; z += 1.2f)
            SceneKit.Solid("Arrow", Mesh.CreateRoundedBox(new Vector3(1.1f, 0.04f, 0.35f), 0.03f, 1), SceneKit.Unlit("Arrow", Color.White.WithAlpha(0.9f)), go.Transform, new Vector3(0, 0.1f, z));

        var animator = go.AddComponent<Animator>();
        animator.Controller = FlashController(material);
        animator.Enabled = false;

        var board = go.AddComponent<JumpBoard>();
        board._perfect = perfect;
        return board;
    }

    /// <summary>"Emission": the board lights up white and fades back to its colour.</summary>
    private static AnimatorController FlashController(Material material)
    {
        var rest = material.Color;
        var clip = new AnimationClip("Emission", 0.35f, AnimationWrapMode.Once);
        clip.SetMaterialCurve(material, AnimatedProperty.MaterialColorR, AnimationCurve.EaseInOut(0, 1f, 0.35f, rest.R));
        clip.SetMaterialCurve(material, AnimatedProperty.MaterialColorG, AnimationCurve.EaseInOut(0, 1f, 0.35f, rest.G));
        clip.SetMaterialCurve(material, AnimatedProperty.MaterialColorB, AnimationCurve.EaseInOut(0, 1f, 0.35f, rest.B));
        var controller = new AnimatorController("JumpBoard");
        controller.AddState("Emission", clip);
        return controller;
    }
}
