/*
 * Checks how a scrollbar turns value and size into handle anchors, how it clamps and announces
 * changes, and how a safe area fits its content to the usable part of the screen. Each test builds
 * its own canvas on the host from UiTestBase and compares screen rectangles in pixels, two
 * reference units to one. Screen is static, so the safe-area test relies on the base class to
 * restore it.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Ui;

public sealed class ScrollbarAndSafeAreaTests : UiTestBase
{
    /// <summary>
    /// Size 0.2 leaves 0.8 of the bar to travel, so value 0.25 puts the handle at 0.2 to 0.4;
    /// reversed directions measure from the far end, giving 0.6 to 0.8.
    /// </summary>
    [Theory]
    [InlineData(ScrollbarDirection.LeftToRight, 0.2f, 0f, 0.4f, 1f)]
    [InlineData(ScrollbarDirection.RightToLeft, 0.6f, 0f, 0.8f, 1f)]
    [InlineData(ScrollbarDirection.BottomToTop, 0f, 0.2f, 1f, 0.4f)]
    [InlineData(ScrollbarDirection.TopToBottom, 0f, 0.6f, 1f, 0.8f)]
    public void Handle_is_laid_out_from_value_and_size(ScrollbarDirection direction, float minX, float minY, float maxX, float maxY)
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var bar = Box(canvas.Transform, "bar", 0, 0, 1000, 100).GameObject.AddComponent<Scrollbar>();
        var handle = UiFactory.CreateImage(bar.Transform, "handle", Color.White).RectTransform!;
        // With no size of its own, the handle's rectangle is exactly its anchor span.
        handle.SizeDelta = Vector2.Zero;
        bar.HandleRect = handle;
        bar.Direction = direction;
        bar.Size = 0.2f;
        bar.Value = 0.25f;

        AssertNear(new Vector2(minX, minY), handle.AnchorMin);
        AssertNear(new Vector2(maxX, maxY), handle.AnchorMax);
        if (direction == ScrollbarDirection.LeftToRight) AssertRect(new Rect(100, 0, 100, 50), handle.GetScreenRect());
    }

    [Fact]
    public void Value_changes_are_clamped_and_announced_once()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var bar = Box(canvas.Transform, "bar", 0, 0, 1000, 100).GameObject.AddComponent<Scrollbar>();
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(seen.Add);

        bar.Value = 0.5f;
        bar.Value = 0.5f;
        // Out of range, so listeners receive the clamped 1, not 7.
        bar.Value = 7f;
        bar.SetValueWithoutNotify(0.1f);
        bar.Size = -1;

        Assert.Equal(new[] { 0.5f, 1f }, seen);
        Assert.Equal(0.1f, bar.Value);
        Assert.Equal(0f, bar.Size);
    }

    [Fact]
    public void Safe_area_keeps_content_clear_of_the_notch_and_follows_the_screen()
    {
        Screen.SetSize(540, 960, (0, 40, 540, 880));
        var canvas = UiFactory.CreateCanvas("canvas");
        var safe = UiFactory.Create<SafeArea>(canvas.Transform, "safe");
        var topBar = UiFactory.CreateUiObject("top bar", safe.Transform);
        topBar.AnchorMin = new Vector2(0, 1);
        topBar.AnchorMax = new Vector2(1, 1);
        topBar.Pivot = new Vector2(0.5f, 1);
        topBar.SizeDelta = new Vector2(0, 100);

        // The bottom inset is what remains: 960 - 40 - 880 = 40.
        Assert.Equal((0f, 40f, 0f, 40f), SafeArea.Insets);
        AssertRect(new Rect(0, 40, 540, 880), ((RectTransform)safe.Transform).GetScreenRect());
        AssertRect(new Rect(0, 40, 540, 50), topBar.GetScreenRect());

        // A landscape window with a side cut-out: the next frame refits.
        Screen.SetSize(1920, 1080, (60, 0, 1800, 1080));
        Host.Step();
        AssertRect(new Rect(60, 0, 1800, 1080), ((RectTransform)safe.Transform).GetScreenRect());
        Assert.Equal(new Rect(60, 0, 1800, 1080), SafeArea.ScreenSafeArea);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
