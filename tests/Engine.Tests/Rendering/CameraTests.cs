/*
 * Checks how a camera maps between world, screen and viewport, and how cameras are chosen and
 * ordered. Each test runs in its own headless host with the screen at 540 by 960, so the expected
 * centre is (270, 480). MakeCamera builds a posed camera, and the projection tests then compare
 * points placed along its own axes with pixel positions. The last two tests read Camera.Main and
 * the render registry, which follow changes to tags, enabled state and depth.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    /// <summary>
    /// The size is set before each test because Screen is static and its pixels are written into
    /// the expected values.
    /// </summary>
    public CameraTests() => Screen.SetSize(540, 960);

    public void Dispose()
    {
        _host.Dispose();
        // Puts the size back for whichever test runs next, as one test here changes it to 1000 by
        // 500.
        Screen.SetSize(540, 960);
    }

    private static Camera MakeCamera(Vector3 position, Vector3 euler, string name = "Camera")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 5)]
    [InlineData(3, 4, -10, 20, 0, 0, 12)]
    [InlineData(-2, 1, 7, 10, 135, 0, 3)]
    [InlineData(0, 8, 0, 89, 0, 0, 40)]
    [InlineData(1, 2, 3, -30, -60, 25, 0.5)]
    public void A_point_straight_ahead_lands_at_the_screen_centre_at_its_distance(float px, float py, float pz, float ex, float ey, float ez, float distance)
    {
        var camera = MakeCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez));
        // Stepping along the camera's own forward axis keeps the expected pixel the same for every
        // pose, and the distance comes back as the Z of the screen point.
        var ahead = camera.Transform.Position + camera.Transform.Forward * distance;

        var screen = camera.WorldToScreenPoint(ahead);

        Assert.Equal(270f, screen.X, 2);
        Assert.Equal(480f, screen.Y, 2);
        Assert.Equal(distance, screen.Z, 3);
    }

    [Fact]
    public void Right_is_right_and_up_is_up_on_screen_with_the_origin_at_the_top_left()
    {
        // The 30° turn makes the camera's axes differ from the world's, so code that mixed them up
        // would fail here.
        var camera = MakeCamera(new Vector3(0, 2, -10), new Vector3(0, 30, 0));
        var t = camera.Transform;
        var ahead = t.Position + t.Forward * 10;

        var right = camera.WorldToScreenPoint(ahead + t.Right);
        var up = camera.WorldToScreenPoint(ahead + t.Up);
        var behind = camera.WorldToScreenPoint(t.Position - t.Forward * 3);

        Assert.True(right.X > 270f + 10f, $"right landed at x={right.X}");
        Assert.Equal(480f, right.Y, 2);
        // Screen Y grows downwards, so a point above the centre has a smaller Y than 480.
        Assert.True(up.Y < 480f - 10f, $"up landed at y={up.Y}");
        Assert.Equal(270f, up.X, 2);
        Assert.True(behind.Z < 0, "a point behind the camera has a negative depth");
    }

    [Fact]
    public void The_vertical_field_of_view_and_the_screen_aspect_set_where_the_edges_are()
    {
        // A wide screen gives an aspect of 2, so horizontal and vertical scales can't be confused.
        Screen.SetSize(1000, 500);
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 90f;
        // With a 90° vertical view, the top edge is 45° up and the right edge at tan 45° × aspect 2 across.
        var top = camera.WorldToScreenPoint(new Vector3(0, 5, 5));
        var rightEdge = camera.WorldToScreenPoint(new Vector3(10, 0, 5));

        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(1000f, rightEdge.X, 2);
    }

    [Theory]
    [InlineData(270, 480)]
    [InlineData(0, 0)]
    [InlineData(540, 960)]
    [InlineData(100, 800)]
    [InlineData(500, 30)]
    public void A_ray_through_a_pixel_projects_back_onto_that_pixel(float x, float y)
    {
        var camera = MakeCamera(new Vector3(1, 5, -8), new Vector3(25, -15, 0));

        var ray = camera.ScreenPointToRay(new Vector2(x, y));

        Assert.Equal(1f, ray.Direction.Length(), 4);
        foreach (var distance in new[] { 1f, 10f, 100f })
        {
            // Three depths along the ray must give the same pixel, which checks its direction as
            // well as its origin.
            var back = camera.WorldToScreenPoint(ray.GetPoint(distance));
            Assert.Equal(x, back.X, 1);
            Assert.Equal(y, back.Y, 1);
        }
        // The ray starts on the near plane. The dot product measures depth along forward, since
        // the straight distance to the origin grows towards the screen corners.
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 3);
    }

    [Fact]
    public void Viewport_and_screen_points_scale_by_the_screen_size()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        // 0.25 × 540 = 135 and 0.75 × 960 = 720, while Z passes through unscaled.
        Assert.Equal(new Vector3(135, 720, 3), camera.ViewportToScreenPoint(new Vector3(0.25f, 0.75f, 3)));
        Assert.Equal(new Vector3(0.25f, 0.75f, 3), camera.ScreenToViewportPoint(new Vector3(135, 720, 3)));
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_MainCamera_else_the_first_enabled_one()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero, "First");
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero, "Tagged");
        Assert.Same(first, Camera.Main);

        tagged.GameObject.Tag = "MainCamera";
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);

        tagged.Enabled = true;
        tagged.GameObject.SetActive(false);
        Assert.Same(first, Camera.Main);

        // The tagged camera is still inactive, so once the first is destroyed and a frame has run,
        // no candidate is left.
        EngineObject.Destroy(first.GameObject);
        _host.Step();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Cameras_are_listed_for_drawing_in_depth_order()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero, "A");
        var b = MakeCamera(Vector3.Zero, Vector3.Zero, "B");
        var c = MakeCamera(Vector3.Zero, Vector3.Zero, "C");
        a.Depth = 5;
        c.Depth = -1;

        // B keeps its default depth, which sorts between -1 and 5.
        Assert.Equal(new[] { c, b, a }, RenderRegistry.Current.Cameras);

        // Changing the depth of a camera already listed must reorder the list.
        b.Depth = 10;
        Assert.Equal(new[] { c, a, b }, RenderRegistry.Current.Cameras);
    }
}
