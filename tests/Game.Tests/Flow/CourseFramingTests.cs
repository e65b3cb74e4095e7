using System.Numerics;
using TessaCommon.Presentation;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Flow;

public sealed class CourseFramingTests : GameFlowFixture
{
    private const float DesignedFieldOfView = 62f;

    /// <summary>The game scene opened again in a window of the given size, a few frames on.</summary>
    private (PerspectiveCameraFitter Fitter, Camera Camera) OpenIn(int width, int height)
    {
        Screen.SetSize(width, height);
        Host.LoadScene(GameSceneContent.Name);
        Host.RunFrames(3);
        var camera = GameObject.FindObjectOfType<CourseCamera>()!.GetComponent<Camera>()!;
        return (camera.GetComponent<PerspectiveCameraFitter>()!, camera);
    }

    private static bool AllInView(PerspectiveCameraFitter fitter, Camera camera) => fitter._locators.All(l =>
    {
        var p = camera.WorldToScreenPoint(l.Position);
        return p.Z > 0 && PerspectiveCameraFitter.IsInside(fitter.ScreenRect, new Vector2(p.X, Screen.Height - p.Y));
    });

    [Theory]
    [InlineData(540, 960, false)] // the default portrait window
    [InlineData(1080, 2340, false)] // a tall phone
    [InlineData(1280, 720, false)] // landscape: the view is as wide as it needs already
    [InlineData(1920, 1080, false)] // full screen on a desktop
    [InlineData(540, 1400, true)] // taller than any phone: the run-up would be cut at the sides
    [InlineData(360, 1400, true)]
    public void The_start_framing_keeps_the_run_up_and_the_character_in_view_in_any_window(int width, int height, bool widens)
    {
        var (fitter, camera) = OpenIn(width, height);

        Assert.Equal(4, fitter._locators.Length);
        Assert.True(AllInView(fitter, camera), $"a framing point is out of view at {width}x{height}, {camera.FieldOfView:0.#}°");
        Assert.Equal(LayerMask.Everything, camera.CullingMask);
        if (!widens)
        {
            Assert.Equal(DesignedFieldOfView, camera.FieldOfView, 3);
            return;
        }
        Assert.True(camera.FieldOfView > DesignedFieldOfView + 1f, $"{camera.FieldOfView}°");
        // No wider than it must be: a step narrower loses a point again.
        camera.FieldOfView -= 0.2f;
        Assert.False(AllInView(fitter, camera));
    }

    [Fact]
    public void The_framing_points_sit_on_the_run_up_around_the_character_at_the_start()
    {
        var (fitter, _) = OpenIn(540, 1400);
        var player = GameObject.FindObjectOfType<Player>()!;
        var points = fitter._locators.Select(l => l.Position).ToArray();

        // The run-up's two edges beside the character, as far apart as the platform is wide.
        var platform = GameObject.Find("StartPlatform")!.GetComponent<BoxCollider>()!;
        Assert.Contains(points, p => p.X == -platform.Size.X / 2 && p.Z == player.Position.Z);
        Assert.Contains(points, p => p.X == platform.Size.X / 2 && p.Z == player.Position.Z);
        Assert.Contains(points, p => p.Z == CourseLayout.RunUpEnd);
    }

    [Fact]
    public void Resizing_the_window_in_flight_fits_the_start_framing_again_and_the_camera_flies_on()
    {
        var (fitter, camera) = OpenIn(540, 960);
        Assert.Equal(DesignedFieldOfView, camera.FieldOfView, 3);
        TapStart();
        Host.Input.Press();
        // Held through the first attempt's tutorial, into the glide.
        Assert.True(Host.RunUntil(() => camera.Transform.Position.Z > CourseLayout.RunUpEnd + 10f, 1000), $"the camera is still at {camera.Transform.Position}");
        var flying = camera.Transform.Position;

        Screen.SetSize(540, 1400);
        Host.Step();
        float tall = camera.FieldOfView;
        Assert.True(tall > DesignedFieldOfView + 1f, $"{tall}°");
        Assert.True(camera.Transform.Position.Z > flying.Z, "the camera went on following");

        Screen.SetSize(540, 960);
        Host.Step();
        Assert.Equal(DesignedFieldOfView, camera.FieldOfView, 3);
        Host.Input.Release();
        Assert.False(AllInView(fitter, camera), "in flight the start is behind: only the fit looks from the start");
    }
}
