/*
 * Runs a small but varied UI for many frames and requires that stepping, tapping, layout and
 * draw-list building allocate no managed memory on this thread once warm. The scene is built
 * first, then a local Frame function drives it: 20 frames to warm up, 200 measured. Click and item
 * counts afterwards prove that the measured frames did real work.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Ui;

public sealed class UiAllocationTests : UiTestBase
{
    [Fact]
    public void Frames_with_layout_clicks_and_the_draw_list_allocate_nothing_once_warm()
    {
        var canvas = UiFactory.CreateCanvas("hud");
        var overlay = UiFactory.CreateCanvas("popup", sortingOrder: 3);
        var group = Box(overlay.Transform, "panel", 100, 100, 800, 1200, Color.Black).GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.8f;
        int clicks = 0;
        var button = Place(UiFactory.CreateButton(group.Transform, "ok", Color.Green, cornerRadius: 30), 100, 100, 400, 160);
        button.OnClick.AddListener(() => clicks++);
        UiFactory.CreateText(button.Transform, "label", "OK", 60);
        var labels = new List<Text>();
        for (int i = 0; i < 8; i++)
        {
            var row = Box(canvas.Transform, $"row {i}", 0, i * 120, 1080, 100, Color.White);
            row.CornerRadius = 20;
            labels.Add(UiFactory.CreateText(row.Transform, "label", $"Row {i}", 40));
        }
        var bar = Box(canvas.Transform, "bar", 0, 1800, 1080, 40, Color.Red);
        bar.Type = ImageType.Filled;
        UiFactory.Create<RawImage>(canvas.Transform, "picture").Texture = new Texture(4, 4);

        // The button covers pixels 100 to 300 by 100 to 180, so the tap at (150, 120) hits it.
        // Scaling keeps its top-left pivot in place, so the tap still hits at every width.
        void Frame(int f)
        {
            // A tap on the button every other frame exercises the raycast and the handlers too.
            if (f % 2 == 0) Host.Input.Tap(new Vector2(150, 120));
            Host.Step();
            bar.FillAmount = (f % 10) / 10f;
            button.Transform.LocalScale = new Vector3(1 + (f % 3) * 0.1f, 1, 1);
            _ = EventSystem.IsPointerOverUi;
            _ = Ui.BuildDrawList(540, 960);
        }

        for (int f = 0; f < 20; f++) Frame(f);
        int clicksBefore = clicks;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 200; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Even frames tap, so 200 frames give 100 clicks.
        Assert.Equal(100, clicks - clicksBefore);
        // Panel, button and its label make 3, eight rows with labels 16, bar and picture 2.
        Assert.Equal(21, Ui.BuildDrawList(540, 960).Count);
    }
}
