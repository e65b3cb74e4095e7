/*
 * Checks the list of draw items that the UI builds from its canvases: their order, what is left
 * out, and the pixel geometry, colour and text bytes an item carries. A test builds a small tree
 * with UiFactory and the Box helper, changes some properties, then calls Draw() and compares the
 * items. Positions and sizes are given in reference units and expected in window pixels, at half
 * scale. The colours double as labels: Colors() turns a draw list into a sequence that shows order
 * and omissions together.
 */
using System.Numerics;
using System.Text;
using Xunit;

namespace Windlark.Engine.Tests.Ui;

public sealed class DrawListTests : UiTestBase
{
    private static readonly Color Red = Color.Red, Green = Color.Green, Blue = Color.Blue;

    [Fact]
    public void Canvases_draw_by_sorting_order_and_camera_canvases_under_overlay_ones()
    {
        var a = UiFactory.CreateCanvas("a", sortingOrder: 5);
        Box(a.Transform, "red", 0, 0, 10, 10, Red);
        var b = UiFactory.CreateCanvas("b", sortingOrder: -1);
        Box(b.Transform, "blue", 0, 0, 10, 10, Blue);
        var c = UiFactory.CreateCanvas("c", sortingOrder: 5);
        Box(c.Transform, "green", 0, 0, 10, 10, Green);
        // The highest order of the four, yet its white box is expected first: the render mode is
        // compared before the sorting order.
        var world = UiFactory.CreateCanvas("world", sortingOrder: 100);
        world.RenderMode = RenderMode.ScreenSpaceCamera;
        Box(world.Transform, "white", 0, 0, 10, 10, Color.White);

        // Equal orders keep the order the canvases came in.
        Assert.Equal(new[] { Color.White, Blue, Red, Green }, Colors(Draw()));

        // Blue moves from -1 to 10, past the two canvases at 5, but still not under the camera
        // canvas.
        b.SortingOrder = 10;
        Assert.Equal(new[] { Color.White, Red, Green, Blue }, Colors(Draw()));

        // A camera canvas whose camera is off is not drawn; a disabled canvas neither.
        var camera = new GameObject("camera").AddComponent<Camera>();
        // Switching off the camera removes white and disabling canvas a removes red, which leaves
        // green (5) and blue (10) in sorting order.
        world.WorldCamera = camera;
        camera.Enabled = false;
        a.Enabled = false;
        Assert.Equal(new[] { Green, Blue }, Colors(Draw()));
    }

    [Fact]
    public void Within_a_canvas_parents_draw_before_children_and_hidden_parts_are_skipped()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var panel = Box(canvas.Transform, "panel", 0, 0, 500, 500, Red);
        Box(panel.Transform, "first", 0, 0, 10, 10, Green);
        // The parts that must stay hidden are black, so one that slipped through would show up in
        // the colour list.
        var inactive = Box(panel.Transform, "inactive", 0, 0, 10, 10, Color.Black);
        // The holder has no graphic of its own. It adds no item, but its child is still reached
        // through it.
        var holder = UiFactory.CreateUiObject("holder", panel.Transform);
        var deep = Box(holder, "deep", 0, 0, 10, 10, Color.Yellow);
        var disabled = Box(panel.Transform, "disabled", 0, 0, 10, 10, Color.Black);
        var hiddenNested = UiFactory.CreateUiObject("nested", panel.Transform).GameObject.AddComponent<Canvas>();
        Box(hiddenNested.Transform, "in nested", 0, 0, 10, 10, Color.Black);
        Box(canvas.Transform, "last", 0, 0, 10, 10, Blue);

        // Three ways to hide: an inactive object, a disabled graphic, and a disabled nested
        // canvas, which takes its still enabled child with it.
        inactive.GameObject.SetActive(false);
        disabled.Enabled = false;
        hiddenNested.Enabled = false;
        Assert.Equal(new[] { Red, Green, Color.Yellow, Blue }, Colors(Draw()));

        // An only child stays where it is, and the holder already follows the visible "first" box.
        // The visible change comes from the panel, which moves behind "last" with its whole
        // subtree, so blue now leads.
        deep.Transform.SetAsLastSibling();
        holder.SetAsLastSibling();
        panel.Transform.SetAsLastSibling();
        Assert.Equal(new[] { Blue, Red, Green, Color.Yellow }, Colors(Draw()));
    }

    [Fact]
    public void Nested_canvas_overriding_the_sorting_draws_in_its_own_place_but_keeps_its_parents_layout()
    {
        var canvas = UiFactory.CreateCanvas("canvas", sortingOrder: 0);
        var other = UiFactory.CreateCanvas("other", sortingOrder: 5);
        Box(other.Transform, "other", 0, 0, 10, 10, Blue);
        var panel = Box(canvas.Transform, "panel", 100, 100, 400, 400, Red);
        // The popup is a child of the panel in the tree but sorts as a canvas of its own: red at
        // 0, blue at 5, green at 10.
        var nested = UiFactory.CreateUiObject("popup", panel.Transform).GameObject.AddComponent<Canvas>();
        ((RectTransform)nested.Transform).StretchToParent();
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        Box(nested.Transform, "inside", 0, 0, 100, 100, Green);

        var items = Draw();
        Assert.Equal(new[] { Red, Blue, Green }, Colors(items));
        // The panel starts at (100, 100) units and the nested canvas fills it, so a box at its
        // corner lands on 100 × 0.5 = 50 px; its 100 units become 50 px.
        Assert.Equal(new Vector2(50, 50), items[2].Position);
        Assert.Equal(new Vector2(50, 50), items[2].Size);
    }

    [Fact]
    public void Items_carry_pixel_geometry_corner_radii_fill_and_font_sizes()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var panel = Box(canvas.Transform, "panel", 100, 200, 400, 100, Red);
        panel.CornerRadius = 40;
        var pill = Box(canvas.Transform, "pill", 0, 0, 400, 60, Red);
        // Far more than fits, to reach the clamp: the pill is 60 units or 30 px high, so the
        // radius ends at 15 px and not at 500.
        pill.CornerRadius = 1000;
        var bar = Box(canvas.Transform, "bar", 0, 400, 400, 40, Green);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        bar.FillOrigin = ImageFillOrigin.Right;
        // A fill of zero yields no item at all, which is why six graphics give five items.
        var empty = Box(canvas.Transform, "empty", 0, 400, 400, 40, Green);
        empty.Type = ImageType.Filled;
        empty.FillAmount = 0;
        var texture = new Texture(2, 2);
        Box(canvas.Transform, "picture", 0, 0, 20, 20).Texture = texture;
        var label = UiFactory.CreateText(panel.Transform, "label", "Play", fontSize: 60, TextAnchor.MiddleLeft);
        label.OutlineColor = Color.Black;

        var items = Draw();
        // Children follow their parent: the label comes right after the panel.
        Assert.Equal(5, items.Length);
        // The radius is scaled like the lengths: 40 units become 20 px.
        Assert.Equal(UiDrawKind.Rect, items[0].Kind);
        Assert.Equal(new Vector2(50, 100), items[0].Position);
        Assert.Equal(new Vector2(200, 50), items[0].Size);
        Assert.Equal(20, items[0].CornerRadius);
        var text = items[1];
        Assert.Equal(UiDrawKind.Text, text.Kind);
        // The label covers the same rectangle as its panel, and its font size is scaled too, from
        // 60 to 30.
        Assert.Equal(new Vector2(50, 100), text.Position);
        Assert.Equal(new Vector2(200, 50), text.Size);
        Assert.Equal(30, text.FontSize);
        Assert.Equal(TextAnchor.MiddleLeft, text.Alignment);
        Assert.Equal(Color.Black, text.OutlineColor);
        Assert.Equal(15, items[2].CornerRadius);        // clamped to half the 30 px height
        // The full bar is 200 px wide from x = 0. A quarter of it is 50 px, and filling from the
        // right puts its left edge at 200 - 50 = 150.
        Assert.Equal(new Vector2(150, 200), items[3].Position);
        Assert.Equal(new Vector2(50, 20), items[3].Size);
        Assert.Equal(UiDrawKind.Texture, items[4].Kind);
        Assert.Same(texture, items[4].Texture);
        // The item refers to the label's own byte array, not to a copy of it.
        Assert.Same(label.Utf8, text.Utf8);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_hierarchy()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var screen = Box(canvas.Transform, "screen", 0, 0, 100, 100, Red with { A = 0.8f });
        var outer = screen.GameObject.AddComponent<CanvasGroup>();
        var child = Box(screen.Transform, "child", 0, 0, 10, 10, Green);
        var inner = child.GameObject.AddComponent<CanvasGroup>();
        var label = UiFactory.CreateText(child.Transform, "label", "x");
        label.OutlineColor = Color.Black;
        var loner = Box(child.Transform, "loner", 0, 0, 10, 10, Blue);
        var ignoring = loner.GameObject.AddComponent<CanvasGroup>();

        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        ignoring.Alpha = 0.9f;
        ignoring.IgnoreParentGroups = true;
        var items = Draw();
        // In draw order: screen 0.8 × 0.5 = 0.4; child 1 × 0.5 × 0.5 = 0.25; the label inherits
        // the same 0.25; the loner ignores both outer groups and keeps its own 0.9.
        Assert.Equal(new[] { 0.4f, 0.25f, 0.25f, 0.9f }, items.Select(i => i.Color.A));
        Assert.Equal(0.25f, items[2].OutlineColor.A);

        // Fully faded graphics are not drawn.
        outer.Alpha = 0;
        // A zero on the outer group wipes out screen, child and label, while the loner is cut off
        // from it and still draws.
        Assert.Equal(new[] { Blue with { A = 0.9f } }, Colors(Draw()));
    }

    [Fact]
    public void Text_bytes_are_encoded_once_per_change()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var label = UiFactory.CreateText(canvas.Transform, "label", "Héllo");
        var first = label.Utf8;
        // The bytes end with a zero terminator, which is part of the cached array.
        Assert.Equal(Encoding.UTF8.GetBytes("Héllo\0"), first);

        Host.RunFrames(3);
        Assert.Same(first, Draw()[0].Utf8);
        // Building the string from a span gives a new object, so the cached bytes survive only if
        // the setter compares text and not references.
        label.Value = new string("Héllo".AsSpan());   // equal text, another string instance
        Assert.Same(first, label.Utf8);

        label.Value = "Bye";
        Assert.NotSame(first, label.Utf8);
        Assert.Equal(Encoding.UTF8.GetBytes("Bye\0"), Draw()[0].Utf8);

        // Null is stored as the empty string, and a label with empty text adds no draw item.
        label.Value = null!;
        Assert.Equal("", label.Value);
        Assert.Empty(Draw());
    }

    /// <summary>
    /// Stands in for a backend with sizes that are easy to predict: bytes × font size wide and 1.25
    /// × font size high. Calls counts the measurements.
    /// </summary>
    private sealed class FixedMetrics : ITextMetrics
    {
        public int Calls;

        public Vector2 Measure(ReadOnlySpan<byte> utf8, float fontSize)
        {
            Calls++;
            // The label must pass its text without the zero terminator, which would also widen the
            // result by one byte. An empty span would throw here, so this fake needs text that is
            // not empty.
            Assert.NotEqual(0, utf8[^1]);
            return new Vector2(utf8.Length * fontSize, fontSize * 1.25f);
        }
    }

    [Fact]
    public void Preferred_size_uses_the_backend_metrics_or_an_estimate()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var label = UiFactory.CreateText(canvas.Transform, "label", "Score\nköö", fontSize: 40);

        // Five glyphs on the longest line; "köö" is three glyphs in five bytes.
        Assert.Equal(5 * 0.55f * 40, label.PreferredWidth, 3);
        // Without metrics a line counts as one font size high: 2 × 40 = 80.
        Assert.Equal(80, label.PreferredHeight, 3);

        var metrics = new FixedMetrics();
        UiSystem.TextMetrics = metrics;
        label.Value = "abc";
        // Three bytes × 40 = 120 wide and 40 × 1.25 = 50 high. Reading the two properties measures
        // twice, hence the two calls.
        Assert.Equal(120, label.PreferredWidth);
        Assert.Equal(50, label.PreferredHeight);
        Assert.Equal(2, metrics.Calls);
    }

    [Fact]
    public void Ui_components_on_plain_objects_say_why_they_draw_nothing()
    {
        // A plain GameObject has no RectTransform, so neither component can be laid out. They must
        // stay out of drawing and of hit tests, here at the window's centre, and name the object
        // in the log.
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var image = new GameObject("image").AddComponent<Image>();
        image.Transform.SetParent(canvas.Transform);

        Assert.Empty(Draw());
        Assert.Null(EventSystem.RaycastTopmost(new Vector2(270, 480)));
        Assert.True(Host.LogLines.Contains("Canvas on 'canvas' needs an object made with a RectTransform"));
        Assert.True(Host.LogLines.Contains("Image on 'image' needs an object made with a RectTransform"));
    }

    /// <summary>
    /// Comparing the whole array checks order, count and colour in one assertion.
    /// </summary>
    private static Color[] Colors(UiDrawItem[] items) => items.Select(i => i.Color).ToArray();
}
