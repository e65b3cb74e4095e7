/*
 * Checks scene-level pieces: the line strip mesh, colour palettes, edit-mode markers, IK targets,
 * dragging, screen rays and the mapping from world to canvas. The camera tests share LookingDown
 * and a 540 by 960 window, so pixel (270, 480) lies over the world origin. Objects are stepped
 * once before pointer input or rays are aimed at them. Palette tests seed GameRandom where the
 * first colour matters.
 */
using System.Numerics;
using TessaCommon;
using TessaCommon.Infrastructure;
using TessaCommon.Presentation;
using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Kit;

public sealed class SceneKitTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    /// <summary>
    /// The host is already built here, since field initialisers run before the constructor body.
    /// The size is static state, so it is set before each test and put back in Dispose.
    /// </summary>
    public SceneKitTests() => Screen.SetSize(540, 960);

    public void Dispose()
    {
        _host.Dispose();
        Screen.SetSize(540, 960);
    }

    private static LineMeshRenderer Line() => new GameObject("Line").AddComponent<LineMeshRenderer>();

    [Fact]
    public void A_line_of_three_points_makes_two_pairs_and_two_triangles()
    {
        var line = Line();

        line.AddPoints([new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, 2)], 1f);

        // The first point only gives the direction and makes no pair. Each later point adds a
        // right and a left vertex half the width away, here at x = 0.5 and -0.5.
        Assert.Equal(new[] { new Vector3(0.5f, 0, 1), new Vector3(-0.5f, 0, 1), new Vector3(0.5f, 0, 2), new Vector3(-0.5f, 0, 2) }, line.Vertices);
        // Two triangles join pair 0/1 to pair 2/3. Their winding decides which side is the front,
        // so the index order matters.
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, line.Triangles);
        // Four vertices exist by now; 2 is the index where the latest pair begins.
        Assert.Equal(2, line.Offset);
        Assert.Equal(new Vector3(0, 0, 2), line.LastPoint);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_points_add_nothing(int count)
    {
        var line = Line();
        line.AddPoints(Enumerable.Repeat(Vector3.One, count).ToList(), 1f);
        Assert.Empty(line.Vertices);
        // Even a single point at (1, 1, 1) is not remembered: the last point stays at zero.
        Assert.Equal(Vector3.Zero, line.LastPoint);
    }

    [Fact]
    public void The_strip_turns_with_the_line_and_continues_from_the_last_point()
    {
        var line = Line();
        // Makes one pair at z = 1 and no triangle yet, as there is no earlier pair to join.
        line.AddPoints([Vector3.Zero, new Vector3(0, 0, 1)], 2f);
        // Continuing sideways along +x: the right edge lies towards −z.
        line.AddPoints([line.LastPoint, new Vector3(1, 0, 1)], 2f);

        Assert.Equal(4, line.Vertices.Count);
        // Heading along +x with half width 1, the right edge is at z = 1 - 1 = 0 and the left at 1
        // + 1 = 2. The tolerance absorbs rounding from the turn.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), line.Vertices[2]) < 1e-5f, $"{line.Vertices[2]}");
        Assert.True(Vector3.Distance(new Vector3(1, 0, 2), line.Vertices[3]) < 1e-5f, $"{line.Vertices[3]}");
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, line.Triangles);
    }

    [Fact]
    public void The_mesh_shows_the_strip_only_after_render_and_clear_starts_anew()
    {
        var line = Line();
        var mesh = line.Renderer.Mesh!;
        line.AddPoints([Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 2)], 1f);
        // Adding points fills only the line's own lists; the mesh stays empty until RenderMesh.
        Assert.Equal(0, mesh.VertexCount);

        line.RenderMesh();
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(2, mesh.TriangleCount);
        // The strip faces up, so a camera above the course sees its front.
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Y, 4));

        line.Clear();
        // Clear empties the mesh at once, without another RenderMesh.
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(Vector3.Zero, line.LastPoint);
        Assert.Equal(0, line.Offset);
        // The tuple holds the right edge, the left edge and the centre. The first segment after a
        // clear only stores a pair, and the second joins to it with indices counted from 0 again.
        line.AddSegment((new Vector3(1, 0, 5), new Vector3(-1, 0, 5), new Vector3(0, 0, 5)));
        line.AddSegment((new Vector3(1, 0, 6), new Vector3(-1, 0, 6), new Vector3(0, 0, 6)));
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, line.Triangles);
    }

    [Fact]
    public void A_palette_of_two_colours_alternates_them()
    {
        GameRandom.InitState(11);
        var palette = new ColorPalette(Color.Red, Color.Blue);
        var first = palette.StageColor();
        // The first colour is random, so the expected alternation is derived from whichever came
        // up.
        var expectedSecond = first == Color.Red ? Color.Blue : Color.Red;
        for (int i = 0; i < 20; i++)
        {
            var c = palette.StageColor();
            // At i = 0 the palette gives its second colour, at i = 1 the first again, and so on.
            Assert.Equal(i % 2 == 0 ? expectedSecond : first, c);
        }
    }

    [Fact]
    public void The_first_colour_can_be_any_of_the_palette_and_never_repeats_after()
    {
        var colors = new[] { Color.Red, Color.Green, Color.Blue };
        var firsts = new HashSet<Color>();
        // Each seed gives one first pick, and 40 seeds are enough for all three colours to appear
        // as a first.
        for (int seed = 0; seed < 40; seed++)
        {
            GameRandom.InitState(seed);
            var palette = new ColorPalette(colors);
            var last = palette.StageColor();
            firsts.Add(last);
            for (int i = 0; i < 10; i++)
            {
                var c = palette.StageColor();
                // Compared with the pick directly before it; a colour may return later, only not
                // twice running.
                Assert.NotEqual(last, c);
                last = c;
            }
        }
        Assert.Equal(3, firsts.Count);
    }

    /// <summary>
    /// No different colour can follow in these sets, so the palette must still return one. The last
    /// pair differs by about 1e-6 in green: unequal as floats, yet the same colour in effect.
    /// </summary>
    public static TheoryData<Color[]> SameColours => new()
    {
        { new[] { Color.Green } },
        { new[] { Color.Green, Color.Green, Color.Green } },
        { new[] { Color.Green, new Color(0, 1 + 1e-6f, 0) } },
    };

    [Theory]
    [MemberData(nameof(SameColours))]
    public void A_palette_of_one_colour_returns_it_every_time(Color[] colors)
    {
        var palette = new ColorPalette(colors);
        // Four decimals of tolerance accept either of the two nearly equal greens.
        for (int i = 0; i < 5; i++) Assert.Equal(0f, MathF.Abs(palette.StageColor().G - 1f), 4);
    }

    [Fact]
    public void An_empty_palette_fails_as_an_empty_list_does()
    {
        // The message matches the one that Random gives for an empty list.
        Assert.Equal("List is Empty", Assert.Throws<IndexOutOfRangeException>(() => new ColorPalette().StageColor()).Message);
    }

    [Fact]
    public void An_edit_mode_only_object_is_gone_once_play_starts()
    {
        var marker = new GameObject("Guide");
        var child = new GameObject("Part");
        child.Transform.SetParent(marker.Transform, false);
        marker.AddComponent<EditModeOnlyObject>();
        // One step is enough for the marker to go, and its child goes with it.
        _host.Step();
        Assert.True(marker.IsDestroyed);
        Assert.True(child.IsDestroyed);
    }

    [Theory]
    [InlineData(AvatarIKGoal.LeftHand, 1f, 0f)]
    [InlineData(AvatarIKGoal.RightFoot, 0.25f, 0.75f)]
    public void An_ik_target_sets_its_goal_to_its_own_place(AvatarIKGoal goal, float positionWeight, float rotationWeight)
    {
        var animator = new GameObject("Body").AddComponent<Animator>();
        var target = new GameObject("Target").AddComponent<IKTarget>();
        target._type = goal;
        target._positionWeight = positionWeight;
        target._rotationWeight = rotationWeight;
        target.Transform.Position = new Vector3(1, 2, 3);
        target.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);

        target.UpdateAnimatorIK(animator);

        Assert.Equal(new Vector3(1, 2, 3), animator.GetIKPosition(goal));
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(target.Transform.Rotation, animator.GetIKRotation(goal))) > 0.9999f);
        Assert.Equal(positionWeight, animator.GetIKPositionWeight(goal));
        Assert.Equal(rotationWeight, animator.GetIKRotationWeight(goal));
        // Picks a goal that the target was not set to, whose weight must still be 0.
        var other = goal == AvatarIKGoal.LeftHand ? AvatarIKGoal.RightHand : AvatarIKGoal.LeftHand;
        Assert.Equal(0f, animator.GetIKPositionWeight(other));
    }

    /// <summary>
    /// Ten units up and pitched by 90 degrees, the camera looks straight down at the origin. The
    /// tag marks it as the main camera; Draggable is not handed one by the test.
    /// </summary>
    private static Camera LookingDown()
    {
        var go = new GameObject("Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 10, 0);
        go.Transform.EulerAngles = new Vector3(90, 0, 0);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void A_dragged_object_follows_the_pointer_and_keeps_its_height()
    {
        var camera = LookingDown();
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(0, 1, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Draggable>();
        var untouched = new GameObject("Other");
        untouched.Transform.Position = new Vector3(3, 1, 3);
        untouched.AddComponent<BoxCollider>();
        untouched.AddComponent<Draggable>();
        _host.Step();

        var centre = new Vector2(270, 480);
        _host.Input.Press(centre);
        _host.Step();
        // The target is at the box's own height, y = 1. Its pixel is therefore where the pointer
        // must go for the box to land exactly there.
        var target = camera.WorldToScreenPoint(new Vector3(2, 1, -1));
        _host.Input.MoveTo(new Vector2(target.X, target.Y));
        _host.Step();

        Assert.True(Vector3.Distance(new Vector3(2, 1, -1), box.Transform.Position) < 1e-3f, $"{box.Transform.Position}");
        Assert.Equal(new Vector3(3, 1, 3), untouched.Transform.Position);

        _host.Input.Release();
        _host.Step();
        // Back to the centre with the button up: the box must stay where it was dropped.
        _host.Input.MoveTo(centre);
        _host.Step();
        Assert.True(Vector3.Distance(new Vector3(2, 1, -1), box.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// The mask has one bit per layer, so a layer number has to be shifted into place. The ground
    /// is on Default; a mask of only UI, or of 0, misses it.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.Everything, true)]
    [InlineData(1 << LayerMask.Default, true)]
    [InlineData(1 << LayerMask.UI, false)]
    [InlineData(0, false)]
    public void A_screen_ray_hits_only_the_layers_of_its_mask(int mask, bool hits)
    {
        var camera = LookingDown();
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>();
        _host.Step();

        var hit = new ScreenPointRaycaster(camera, mask).Raycast(new Vector2(270, 480));

        Assert.Equal(hits, hit.IsHit());
        Assert.Equal(hits, hit.TryGetComponent<BoxCollider>(out _));
        // The box is centred on the origin and one unit high, so a ray from above meets its top at
        // y = 0.5.
        if (hits) Assert.Equal(0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_screen_ray_beside_the_object_misses()
    {
        var camera = LookingDown();
        new GameObject("Ground").AddComponent<BoxCollider>();
        _host.Step();
        // Pixel (10, 10) is in a corner of the window, far from the box under its centre.
        Assert.False(new ScreenPointRaycaster(camera, LayerMask.Everything).Raycast(new Vector2(10, 10)).IsHit());
    }

    [Fact]
    public void World_points_land_in_the_canvas_rectangle_and_nothing_is_held_after_dispose()
    {
        var camera = LookingDown();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var ui = new GameObject("UiCamera").AddComponent<Camera>();
        var converter = new PositionConverter(camera, ui, canvas.RectTransform!);

        // The canvas covers the window with its pivot at the centre.
        float unitsPerPixel = 1f / canvas.ScaleFactor;
        // The origin lies under the camera, so it maps to the window centre, which is the canvas
        // pivot and therefore (0, 0).
        Assert.True(Vector2.Distance(Vector2.Zero, converter.WorldToRectLocal(new Vector3(0, 0, 0))) < 1e-3f);
        var screen = camera.WorldToScreenPoint(new Vector3(1, 0, 2));
        var local = converter.RectToRectLocal(new Vector3(1, 0, 2));
        // Screen y grows downwards and canvas y upwards, hence 480 - y. The pixel offset from the
        // centre is then scaled to canvas units.
        Assert.True(Vector2.Distance(new Vector2(screen.X - 270, 480 - screen.Y) * unitsPerPixel, local) < 1e-3f, $"{local}");

        converter.Dispose();

        Assert.Null(converter._worldCamera);
        Assert.Null(converter._uiCamera);
        Assert.Null(converter._canvasRect);
        // Use after disposal must fail with this exception, not with a null reference from the
        // cleared fields.
        Assert.Throws<ObjectDisposedException>(() => converter.WorldToRectLocal(Vector3.Zero));
    }
}
