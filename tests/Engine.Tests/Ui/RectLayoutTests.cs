/*
 * Checks the arithmetic of RectTransform and canvas scaling. Anchors, pivot, offsets, size and
 * local scale give a rectangle in canvas units, and the canvas scale factor turns it into window
 * pixels. Anchored positions and world corners count upwards from the bottom, while screen
 * rectangles count downwards from the top left, so signs flip between the two. The default window
 * of 540 × 960 shows the 1080 × 1920 reference at a scale of 0.5, on which most expected numbers
 * rest.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Ui;

public sealed class RectLayoutTests : UiTestBase
{
    [Theory]
    // Portrait default window: the 1080×1920 reference fits exactly at half scale.
    [InlineData(540, 960, 0.5f, 270f, 430f, 100f, 50f)]
    // Landscape window: expand keeps the whole reference height inside, the canvas widens to 3413 units.
    [InlineData(1920, 1080, 0.5625f, 960f, 483.75f, 112.5f, 56.25f)]
    public void Centred_element_lands_where_the_reference_layout_puts_it_at_any_window(
        int width, int height, float scale, float x, float y, float w, float h)
    {
        // The size is set before the canvas exists, and no frame is run before the rectangles are
        // read.
        Screen.SetSize(width, height);
        var canvas = UiFactory.CreateCanvas("canvas");
        var panel = UiFactory.CreateUiObject("panel", canvas.Transform);
        panel.SizeDelta = new Vector2(200, 100);
        panel.AnchoredPosition = new Vector2(100, 50);
        var stretched = UiFactory.CreateUiObject("full", canvas.Transform);
        stretched.StretchToParent();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // In the portrait case the panel's centre is at 270 + 100 × 0.5 = 320 across and 480 - 50
        // × 0.5 = 455 down. Taking off half of 100 × 50 px gives (270, 430).
        AssertRect(new Rect(x, y, w, h), panel.GetScreenRect());
        AssertRect(new Rect(0, 0, width, height), stretched.GetScreenRect());
        Assert.Equal(width / scale, canvas.RectTransform!.Rect.Width, 2);
    }

    [Fact]
    public void Top_stretched_bar_with_a_top_pivot_hangs_below_the_top_edge()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var bar = UiFactory.CreateUiObject("bar", canvas.Transform);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // With stretched anchors the size is relative to the parent: 1080 - 40 = 1040 wide.
        // Vertically the anchors coincide, so 200 is the height itself.
        bar.SizeDelta = new Vector2(-40, 200);
        bar.AnchoredPosition = new Vector2(0, -20);

        AssertRect(new Rect(-520, -200, 1040, 200), bar.Rect);
        AssertRect(new Rect(10, 10, 520, 100), bar.GetScreenRect());
        // Offsets run from the anchors to the edges: left 20 and bottom -20 - 200 = -220, then
        // right -20 and top -20.
        Assert.Equal(new Vector2(20, -220), bar.OffsetMin);
        Assert.Equal(new Vector2(-20, -20), bar.OffsetMax);

        // Offsets written back describe the same edges, whatever the pivot.
        bar.OffsetMin = new Vector2(10, -300);
        bar.OffsetMax = new Vector2(-30, -40);
        // Left 10 and right -30 leave 1080 - 40 = 1040 units, or 520 px. Top -40 and bottom -300
        // leave 260 units, or 130 px.
        AssertRect(new Rect(5, 20, 520, 130), bar.GetScreenRect());
        Assert.Equal(new Vector2(10, -300), bar.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), bar.OffsetMax);
    }

    [Fact]
    public void Local_scale_and_position_move_an_element_and_its_children_around_the_pivot()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var popup = UiFactory.CreateUiObject("popup", canvas.Transform);
        popup.SizeDelta = new Vector2(400, 400);
        var content = UiFactory.CreateUiObject("content", popup);
        content.StretchToParent();
        var corner = UiFactory.CreateUiObject("corner", popup);
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.SizeDelta = new Vector2(40, 40);

        popup.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // 400 units × 0.5 local × 0.5 canvas = 100 px, centred in the window at (270, 480).
        AssertRect(new Rect(220, 430, 100, 100), content.GetScreenRect());
        // The corner child sits on the scaled popup's top-right corner, scaled with it.
        AssertRect(new Rect(315, 425, 10, 10), corner.GetScreenRect());

        // A tween moving the local position shifts the laid-out place; the anchored position stays as laid out.
        popup.LocalPosition = new Vector3(100, -200, 0);
        // 100 units right and 200 down become 50 and 100 px, from (220, 430) to (270, 530).
        AssertRect(new Rect(270, 530, 100, 100), content.GetScreenRect());
        Assert.Equal(Vector2.Zero, popup.AnchoredPosition);
    }

    [Fact]
    public void Set_size_with_current_anchors_and_world_corners()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var fill = UiFactory.CreateUiObject("fill", canvas.Transform);
        fill.AnchorMin = new Vector2(0.25f, 0);
        fill.AnchorMax = new Vector2(0.75f, 0);
        fill.Pivot = new Vector2(0, 0);
        fill.SizeDelta = new Vector2(0, 100);

        fill.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        fill.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 60);
        // The anchors already span half of 1080, so a width of 300 needs a delta of 300 - 540 =
        // -240. Vertically they coincide, and the delta is the full 60.
        Assert.Equal(new Vector2(-240, 60), fill.SizeDelta);
        Assert.Equal(300, fill.Rect.Width, 3);

        var corners = new Vector3[4];
        fill.GetWorldCorners(corners);
        // World space is window pixels from the bottom left: bottom left, top left, top right, bottom right.
        Assert.Equal(new Vector3(135, 0, 0), corners[0]);
        Assert.Equal(new Vector3(135, 30, 0), corners[1]);
        Assert.Equal(new Vector3(285, 30, 0), corners[2]);
        Assert.Equal(new Vector3(285, 0, 0), corners[3]);
        // The same rectangle measured from the top: 960 - 30 = 930.
        AssertRect(new Rect(135, 930, 150, 30), fill.GetScreenRect());
    }

    [Theory]
    [InlineData(1080, 1920, ScreenMatchMode.Expand, 0.5f, 1f)]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.5f)]
    [InlineData(1920, 1080, ScreenMatchMode.Expand, 0.5f, 0.5625f)]
    [InlineData(1920, 1080, ScreenMatchMode.Shrink, 0.5f, 1.777778f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 0f, 1.777778f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5625f)]
    // Half-way between ×16/9 and ×9/16, in log space, is ×1.
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    // A window wider than portrait but still portrait: expand fits the height.
    [InlineData(800, 960, ScreenMatchMode.Expand, 0.5f, 0.5f)]
    public void Canvas_scaler_fits_the_reference_resolution(int width, int height, ScreenMatchMode mode, float match, float expected)
    {
        // At 1920 × 1080 the width ratio is 1920 / 1080 = 1.7778 and the height ratio 1080 / 1920
        // = 0.5625. Expand takes the smaller and Shrink the larger; a match of 0 follows the width
        // and 1 the height.
        Screen.SetSize(width, height);
        var canvas = UiFactory.CreateCanvas("canvas");
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.ScreenMatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        // The mode is changed after the canvas was made, so a frame runs before the new factor is
        // read.
        Host.Step();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Canvas_without_a_scaler_uses_its_own_scale_factor()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        // Removed at once and not at a later step, so that no scaler is left to decide the factor
        // set on the next line.
        EngineObject.DestroyImmediate(canvas.GameObject.GetComponent<CanvasScaler>());
        canvas.ScaleFactor = 2;
        var box = Box(canvas.Transform, "box", 10, 20, 30, 40);
        AssertRect(new Rect(20, 40, 60, 80), box.RectTransform!.GetScreenRect());
        // Zero is refused on assignment, and the factor of 2 doubles units into pixels above.
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ScaleFactor = 0);
    }
}
