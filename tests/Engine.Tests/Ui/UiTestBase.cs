/*
 * Gives UI tests a fresh headless host, helpers that place elements by their top-left corner, and
 * checks on the resulting rectangles. xUnit creates an instance per test, so the constructor and
 * Dispose bracket each one. Placement is in reference units, while taps, draw sizes and screen
 * rectangles are in pixels.
 */
using Xunit;
using System.Numerics;

namespace Windlark.Engine.Tests.Ui;

/// <summary>A headless host on the default 540×960 window, where one reference unit is half a pixel.</summary>
public abstract class UiTestBase : IDisposable
{
    protected readonly HeadlessHost Host;

    protected UiTestBase()
    {
        Screen.SetSize(540, 960);
        Host = new HeadlessHost(frameStep: 0.02f);
    }

    public virtual void Dispose()
    {
        // Screen and TextMetrics are static and outlive the host, so both are reset here to keep
        // one test from affecting the next.
        Host.Dispose();
        Screen.SetSize(540, 960);
        UiSystem.TextMetrics = null;
    }

    protected static UiSystem Ui => EngineRuntime.Current.GetSystem<UiSystem>();

    protected static UiDrawItem[] Draw(int width = 540, int height = 960) => Ui.BuildDrawList(width, height).Items.ToArray();

    /// <summary>Places <paramref name="rt"/> by its top-left corner, in reference units from the parent's top-left corner.</summary>
    protected static T Place<T>(T component, float x, float y, float width, float height) where T : Component
    {
        var rt = (RectTransform)component.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        // Anchored positions grow upwards, so y is negated to let callers measure down from the
        // parent's top.
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(width, height);
        return component;
    }

    protected static Image Box(Transform parent, string name, float x, float y, float width, float height, Color? color = null) =>
        Place(UiFactory.CreateImage(parent, name, color ?? Color.White), x, y, width, height);

    protected static Button ButtonAt(Transform parent, string name, float x, float y, float width, float height, List<string> clicks)
    {
        var button = Place(UiFactory.CreateButton(parent, name, Color.White), x, y, width, height);
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// Takes window pixels, not reference units; the step afterwards runs the frame that handles
    /// the tap.
    /// </summary>
    protected void Tap(float pixelX, float pixelY)
    {
        Host.Input.Tap(new Vector2(pixelX, pixelY));
        Host.Step();
    }

    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        // A NaN in any component fails too, since its comparison is false.
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
