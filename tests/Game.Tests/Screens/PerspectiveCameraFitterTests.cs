/*
 * Checks the fitter that makes a perspective camera show all its locators within the part of the
 * screen the UI leaves free, by widening the field of view or by moving the camera back in z.
 * Build assembles a rig, a host frame runs the fit, and AllInside projects the locators through
 * the camera to judge it. The tests cover the first fit, views that need no change, locators no
 * view can show, and refits after a window change. The window size is static, so it is set before
 * each test and put back in Dispose.
 */
using System.Numerics;
using TessaCommon.Presentation;
using Windlark.Engine;
using Xunit;
using FitMethod = TessaCommon.Presentation.PerspectiveCameraFitter.FitMethod;

namespace Windlark.Game.Tests.Screens;

public sealed class PerspectiveCameraFitterTests : IDisposable
{
    /// <summary>
    /// A pattern with a gap in it, so finding it again on the camera shows that the camera's own
    /// mask came back and not some general one.
    /// </summary>
    private const int SceneMask = 0b1011;

    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    /// <summary>
    /// The host field is initialised before this body runs, so the size is set with the host
    /// already in place.
    /// </summary>
    public PerspectiveCameraFitterTests() => Screen.SetSize(1080, 2340);

    public void Dispose()
    {
        _host.Dispose();
        Screen.SetSize(540, 960);
    }

    private sealed record Rig(PerspectiveCameraFitter Fitter, Camera Camera, Camera Sub);

    /// <summary>A camera at the origin looking along +z with a 30° view, a sub-camera beside it, locators at the given points.</summary>
    private static Rig Build(FitMethod method, float uiTopOffset, params Vector3[] locators)
    {
        // The batch closes when the method returns, by which time the fitter has its camera,
        // method and locators.
        using var batch = SceneBuilding.Batch();
        var rigRoot = new GameObject("Rig");
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.SetParent(rigRoot.Transform, false);
        camera.FieldOfView = 30;
        camera.CullingMask = SceneMask;
        var sub = new GameObject("Sub").AddComponent<Camera>();
        sub.Transform.SetParent(rigRoot.Transform, false);
        // Three different numbers, so a test can see which axis of the sub-camera the fit has
        // changed.
        sub.Transform.LocalPosition = new Vector3(1, 2, 3);
        var fitter = new GameObject("Fitter").AddComponent<PerspectiveCameraFitter>();
        fitter._drawCamera = camera;
        fitter._subCameras = [sub];
        fitter._fitMethod = method;
        fitter._uiTopOffset = uiTopOffset;
        // Names carry the index because the tests look for them in the logged warning. ToArray
        // runs the lazy Select here, while the batch is still open.
        fitter._locators = locators.Select((p, i) =>
        {
            var t = new GameObject("Locator" + i).Transform;
            t.Position = p;
            return t;
        }).ToArray();
        return new Rig(fitter, camera, sub);
    }

    /// <summary>
    /// The projected point counts y from the top and ScreenRect from the bottom, hence the flip.
    /// With no locators the result is true.
    /// </summary>
    private static bool AllInside(Rig rig) => rig.Fitter._locators.All(l =>
    {
        var p = rig.Camera.WorldToScreenPoint(l.Position);
        return PerspectiveCameraFitter.IsInside(rig.Fitter.ScreenRect, new Vector2(p.X, Screen.Height - p.Y));
    });

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(50f, 0f, true)]
    [InlineData(0f, 25f, true)]
    [InlineData(99.99f, 49.99f, true)]
    [InlineData(100f, 10f, false)] // on the right edge
    [InlineData(10f, 50f, false)] // on the top edge
    [InlineData(-0.01f, 10f, false)]
    [InlineData(10f, -0.01f, false)]
    public void A_point_on_the_left_or_bottom_edge_is_inside_and_on_the_right_or_top_edge_outside(float x, float y, bool inside)
    {
        Assert.Equal(inside, PerspectiveCameraFitter.IsInside(new Rect(0, 0, 100, 50), new Vector2(x, y)));
    }

    [Fact]
    public void The_band_the_ui_covers_is_cut_off_the_top()
    {
        var rig = Build(FitMethod.FieldOfView, 192f);
        _host.Step();
        // The offset is measured on a screen 1920 high, so 192 becomes 192 × 2340 / 1920 = 234
        // pixels.
        Assert.Equal(new Rect(0, 0, 1080, 2340 - 234), rig.Fitter.ScreenRect);
    }

    [Fact]
    public void The_camera_draws_nothing_until_the_first_frame_fits_it()
    {
        var rig = Build(FitMethod.FieldOfView, 0f, new Vector3(12, 0, 20));
        // This must be read before the first Step, which fits the view and gives the mask back.
        Assert.Equal(1 << 31, rig.Camera.CullingMask);
        _host.Step();
        Assert.Equal(SceneMask, rig.Camera.CullingMask);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(192f)]
    public void Widening_stops_at_the_first_view_that_shows_every_locator(float uiTopOffset)
    {
        // At 30° the tall window shows only about 2.5 to each side at distance 20, so the locators
        // at ±12 start outside and the view has to widen.
        var rig = Build(FitMethod.FieldOfView, uiTopOffset, new Vector3(-12, 0, 20), new Vector3(12, 0, 20), new Vector3(0, 8, 30));
        _host.Step();

        Assert.True(rig.Camera.FieldOfView > 30);
        Assert.True(AllInside(rig));
        // Taking back a tenth of a degree must lose a locator, which shows the fit did not widen
        // further than needed. The angle is then restored for the comparison with the sub-camera.
        rig.Camera.FieldOfView -= 0.1f;
        Assert.False(AllInside(rig));
        rig.Camera.FieldOfView += 0.1f;
        Assert.Equal(rig.Camera.FieldOfView, rig.Sub.FieldOfView);
    }

    [Fact]
    public void Moving_back_stops_at_the_first_place_that_shows_every_locator_and_the_sub_camera_follows_in_z()
    {
        var rig = Build(FitMethod.CameraPositionZ, 192f, new Vector3(-12, 0, 20), new Vector3(12, 3, 20));
        _host.Step();

        float z = rig.Camera.Transform.LocalPosition.Z;
        Assert.True(z < 0);
        Assert.Equal(30, rig.Camera.FieldOfView);
        Assert.True(AllInside(rig));
        // A tenth of a unit closer must already lose a locator, so the camera has gone back no
        // further than needed.
        rig.Camera.Transform.LocalPosition = new Vector3(0, 0, z + 0.1f);
        Assert.False(AllInside(rig));
        // The sub-camera takes over the camera's z in place of its own 3 and keeps its x and y.
        Assert.Equal(new Vector3(1, 2, z), rig.Sub.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(FitMethod.FieldOfView)]
    [InlineData(FitMethod.CameraPositionZ)]
    public void A_view_that_shows_every_locator_or_no_locators_stays_as_it_is(FitMethod method)
    {
        // Both rigs live in the same host, so one Step fits them together. Even with nothing to
        // fit, the culling mask has to be given back.
        var shown = Build(method, 0f, new Vector3(0, 0, 20));
        var none = Build(method, 0f);
        _host.Step();
        foreach (var rig in new[] { shown, none })
        {
            Assert.Equal(30, rig.Camera.FieldOfView);
            Assert.Equal(Vector3.Zero, rig.Camera.Transform.LocalPosition);
            Assert.Equal(SceneMask, rig.Camera.CullingMask);
        }
    }

    [Theory]
    [InlineData(FitMethod.FieldOfView, 0f)] // beside the camera: no field of view reaches it
    [InlineData(FitMethod.CameraPositionZ, 1920f)] // the UI covers the whole screen: no place shows anything
    public void A_locator_no_view_can_show_ends_the_fit_with_the_view_it_started_with(FitMethod method, float uiTopOffset)
    {
        // The second locator lies almost in the camera's own plane, close to 90° off its axis. The
        // warning must name it by its index, 1.
        var rig = Build(method, uiTopOffset, new Vector3(0, 0, 20), new Vector3(100, 0, 0.001f));
        _host.Step();

        Assert.Equal(30, rig.Camera.FieldOfView);
        Assert.Equal(Vector3.Zero, rig.Camera.Transform.LocalPosition);
        Assert.Equal(SceneMask, rig.Camera.CullingMask);
        Assert.Contains(_host.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Locator1"));
    }

    [Fact]
    public void A_resized_window_is_fitted_again_from_the_first_view_and_the_camera_keeps_following()
    {
        var rig = Build(FitMethod.FieldOfView, 192f, new Vector3(-12, 0, 20), new Vector3(12, 0, 20), new Vector3(0, 8, 30));
        _host.Step();
        float tall = rig.Camera.FieldOfView;
        Assert.True(tall > 30);

        // The camera follows the flight meanwhile; the fit still frames the start.
        var following = new Vector3(0, 5, 80);
        // This place is beyond the locators at z 20 and 30, so a fit from here could not show
        // them. The refit has to reckon from the first place and still leave the camera where it
        // is.
        rig.Camera.Transform.LocalPosition = following;
        Screen.SetSize(2340, 1080);
        _host.Step();
        float wide = rig.Camera.FieldOfView;
        Assert.True(wide < tall, $"a wide window needs less than the tall one's {tall}°, got {wide}°");
        Assert.Equal(following, rig.Camera.Transform.LocalPosition);
        Assert.Equal(wide, rig.Sub.FieldOfView);
        // AllInside projects from where the camera stands now, so it goes back to the place the
        // fit was reckoned from.
        rig.Camera.Transform.LocalPosition = Vector3.Zero;
        Assert.True(AllInside(rig));
        // At 30° the wide window shows 20 × tan 15° × 2340 / 1080, about 11.6, to each side, just
        // short of 12.
        Assert.True(wide > 30, "the outer locators stand just outside the wide window's first view too");
        rig.Camera.FieldOfView -= 0.1f;
        Assert.False(AllInside(rig));
        rig.Camera.FieldOfView += 0.1f;

        rig.Camera.Transform.LocalPosition = following;
        Screen.SetSize(1080, 2340);
        _host.Step();
        // The same size gives the same angle again, so a refit starts from the first view and not
        // from the last result.
        Assert.Equal(tall, rig.Camera.FieldOfView, 3);
        Assert.Equal(following, rig.Camera.Transform.LocalPosition);
        Assert.Equal(new Rect(0, 0, 1080, 2340 - 234), rig.Fitter.ScreenRect);
    }

    [Fact]
    public void A_resized_window_moves_a_camera_fitted_by_place_to_the_place_that_fits_it()
    {
        var rig = Build(FitMethod.CameraPositionZ, 0f, new Vector3(-12, 0, 20), new Vector3(12, 3, 20));
        _host.Step();
        float tall = rig.Camera.Transform.LocalPosition.Z;

        Screen.SetSize(2340, 1080);
        _host.Step();
        float wide = rig.Camera.Transform.LocalPosition.Z;
        // Both places are negative, so the greater z is the one nearer to the locators.
        Assert.True(wide > tall, $"a wide window lets the camera come closer than {tall}, at {wide}");
        Assert.True(AllInside(rig));
        Assert.Equal(wide, rig.Sub.Transform.LocalPosition.Z);

        // A steady window leaves the camera alone.
        rig.Camera.Transform.LocalPosition = new Vector3(0, 0, -3);
        // The size stays the same over these frames, so a fit that ran every frame would pull the
        // camera off -3.
        _host.RunFrames(3);
        Assert.Equal(new Vector3(0, 0, -3), rig.Camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_locator_no_view_can_show_is_reported_once_however_often_the_window_changes()
    {
        var rig = Build(FitMethod.FieldOfView, 0f, new Vector3(100, 0, 0.001f));
        _host.Step();
        // Widths 600, 700, 800 and 900 each bring a new fit that fails, yet the log may hold only
        // one warning.
        for (int w = 600; w < 1000; w += 100)
        {
            Screen.SetSize(w, 900);
            _host.Step();
        }
        Assert.Equal(30, rig.Camera.FieldOfView);
        Assert.Single(_host.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Locator0"));
    }
}
