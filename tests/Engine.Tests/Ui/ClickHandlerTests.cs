/*
 * Covers two parts of UI input: who hears a click, and how a window point turns into a rectangle's
 * local coordinates. The click test taps through the base class's helpers and counts calls per
 * handler; the others call RectTransformUtility directly on a canvas or a child of it.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Ui;

public sealed class ClickHandlerTests : UiTestBase
{
    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public bool Throws;

        public void OnPointerClick(PointerEventData eventData)
        {
            Clicks++;
            if (Throws) throw new InvalidOperationException("click failed");
        }
    }

    [Fact]
    public void Every_enabled_click_handler_on_the_clicked_object_hears_the_click_even_when_one_fails()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var button = Place(UiFactory.CreateButton(canvas.Transform, "button", Color.White), 0, 0, 200, 200);
        int buttonClicks = 0;
        button.OnClick.AddListener(() => buttonClicks++);
        var failing = button.GameObject.AddComponent<ClickCounter>();
        failing.Throws = true;
        var second = button.GameObject.AddComponent<ClickCounter>();
        var disabled = button.GameObject.AddComponent<ClickCounter>();
        disabled.Enabled = false;
        // Sits on the parent canvas, to show that a click handled by the button does not travel on
        // upwards.
        var above = canvas.GameObject.AddComponent<ClickCounter>();

        Tap(50, 50);

        Assert.Equal((1, 1, 1, 0, 0), (buttonClicks, failing.Clicks, second.Clicks, disabled.Clicks, above.Clicks));
        // The exception ends up in the host's log instead of stopping the handlers after it.
        Assert.Contains(Host.LogLines.Lines, l => l.Message.Contains("click failed"));
    }

    /// <summary>
    /// Window Y grows downwards and local Y upwards: (0, 960) is (-270, 480) from the centre, which
    /// doubled and flipped gives (-540, -960).
    /// </summary>
    [Theory]
    [InlineData(270, 480, 0, 0)] // the centre of a window-covering rect is its pivot
    [InlineData(0, 960, -540, -960)] // bottom left, in reference units of half a pixel
    [InlineData(540, 0, 540, 960)]
    public void A_window_point_lands_in_the_rectangles_own_space(float x, float y, float localX, float localY)
    {
        var canvas = UiFactory.CreateCanvas("canvas");

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.RectTransform!, new Vector2(x, y), null, out var local));

        Assert.True(Vector2.Distance(new Vector2(localX, localY), local) < 1e-3f, $"{local}");
    }

    [Fact]
    public void A_rectangle_scaled_to_nothing_converts_nothing()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var flat = UiFactory.CreateUiObject("flat", canvas.Transform);
        flat.LocalScale = new Vector3(0, 1, 1);

        // An X scale of 0 cannot be inverted, so the call reports false and hands back zero.
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(flat, new Vector2(10, 10), null, out var local));
        Assert.Equal(Vector2.Zero, local);
    }
}
