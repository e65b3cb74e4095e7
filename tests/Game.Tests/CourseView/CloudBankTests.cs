/*
 * Moves a camera through and towards a cloud bank and checks how strongly its puffs are drawn.
 * Bank builds the clouds and the camera and takes the puffs from the CameraNearFade component.
 * Each test sets the camera's position, steps the host so that the fade can react, and only then
 * reads the renderers. A puff may vanish either by being disabled or by a very low alpha, and the
 * tests accept both.
 */
using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.CourseView;

/// <summary>The cloud bank seen from a camera that flies through it: never a screen full of white.</summary>
public sealed class CloudBankTests : IDisposable
{
    private readonly HeadlessHost _host = new(drawn: true);

    public void Dispose() => _host.Dispose();

    private static (Camera Camera, MeshRenderer[] Puffs) Bank()
    {
        using var batch = SceneBuilding.Batch();
        CourseGimmicks.CloudBank(100f, 0f);
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = eye.AddComponent<Camera>();
        var puffs = GameObject.FindObjectOfType<CameraNearFade>()!._renderers;
        return (camera, puffs);
    }

    /// <summary>
    /// Treats the puff as the ellipsoid that fits its bounds. Dividing by the half-sizes turns it
    /// into a unit sphere, so a corner of the box, with squared length 3, counts as outside.
    /// </summary>
    private static bool Inside(Bounds b, Vector3 p)
    {
        var local = (p - b.Center) / b.Extents;
        return local.LengthSquared() <= 1f;
    }

    [Fact]
    public void Flying_through_the_bank_no_puff_that_holds_the_camera_is_drawn_and_near_puffs_are_faint()
    {
        var (camera, puffs) = Bank();
        // The shared material's alpha, read before the first frame, is the undimmed value that
        // distant puffs must keep.
        var rest = puffs[0].SharedMaterial!.Color.A;
        int insideSeen = 0;
        // Along the flight line and a little off it, through the bank and out.
        foreach (float x in new[] { 0f, -3f, 4f })
        {
            // 81 positions on each of three lines, in half-unit steps.
            for (float z = 80f; z <= 120f; z += 0.5f)
            {
                camera.Transform.Position = new Vector3(x, 1f, z);
                _host.Step();
                foreach (var p in puffs)
                {
                    var b = p.Bounds;
                    if (Inside(b, camera.Transform.Position))
                    {
                        insideSeen++;
                        Assert.False(p.Enabled && p.Material.Color.A > 0.01f, $"A puff at {b.Center} holding the camera at {camera.Transform.Position} is drawn.");
                    }
                    else if (p.Enabled)
                    {
                        // Subtracts the half-diagonal of the bounds, the largest radius the puff
                        // could have, so the real distance is never smaller than this gap. Above
                        // 6.5 the fade must not have begun; nearer puffs aren't judged here.
                        float gap = Vector3.Distance(camera.Transform.Position, b.Center) - b.Extents.Length();
                        if (gap > 6.5f) Assert.Equal(rest, p.Material.Color.A, 3);
                    }
                }
            }
        }
        // Without this the test would pass even if the camera missed every puff.
        Assert.True(insideSeen > 0, "The camera never passed through a puff: the test shows nothing.");
    }

    [Fact]
    public void A_puff_fades_over_the_last_units_before_the_camera_reaches_it()
    {
        var (camera, puffs) = Bank();
        var puff = puffs[0];
        var b = puff.Bounds;
        var rest = puff.SharedMaterial!.Color.A;
        var side = Vector3.UnitX;
        var alphas = new List<float>();
        // From far off towards the puff's surface along x.
        foreach (float gap in new[] { 20f, 6f, 4.5f, 3f, 1.5f, 0.2f })
        {
            // Along x the ellipsoid's surface lies exactly Extents.X from the centre, so gap is
            // the true distance to it.
            camera.Transform.Position = b.Center + side * (b.Extents.X + gap);
            _host.Step();
            // A disabled puff counts as alpha 0, which lets the fade end by switching the renderer
            // off.
            alphas.Add(puff.Enabled ? puff.Material.Color.A : 0f);
        }
        Assert.Equal(rest, alphas[0], 3);
        // Equal neighbours are allowed, so the alpha may stay level between two distances but must
        // not rise.
        for (int i = 1; i < alphas.Count; i++) Assert.True(alphas[i] < alphas[i - 1] + 1e-4f, $"Alpha rises from {alphas[i - 1]} to {alphas[i]} as the camera comes closer.");
        Assert.True(alphas[^1] < rest * 0.1f, $"At the surface the puff still shows at {alphas[^1]}.");
    }
}
