/*
 * Tests the full-screen colour fade, which is driven through static calls and builds its overlay
 * object on first use. Each test gets a fresh host, calls Fade.Out, Fade.In or Fade.SetColor, runs
 * the clock in steps of 0.02 seconds and reads the overlay image's colour. Calls without a
 * duration must take effect at once; calls with one move over time and may call back at the end.
 * The tests also cover touches, scene loads and the overlay's destruction.
 */
using System.Numerics;
using TessaCommon;
using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Screens;

public sealed class FadeTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    /// <summary>
    /// The screen size is static, so it is set before each test and again in Dispose; the expected
    /// rectangle and the tap position rest on it.
    /// </summary>
    public FadeTests() => Screen.SetSize(540, 960);

    public void Dispose()
    {
        _host.Dispose();
        Screen.SetSize(540, 960);
    }

    /// <summary>
    /// Looked up anew at each read, so after a rebuild it gives the new overlay's colour.
    /// </summary>
    private static Color Overlay => Fade.Instance().Image.Color;

    private static void AssertColor(Color expected, Color actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance
            && MathF.Abs(expected.B - actual.B) < tolerance && MathF.Abs(expected.A - actual.A) < tolerance,
            $"expected {expected}, got {actual}");

    [Fact]
    public void The_first_out_builds_the_overlay_and_covers_the_screen_in_black_at_once()
    {
        // Nothing may exist yet, or the test would not show that Out builds the overlay.
        Assert.Null(GameObject.Find("~Fade"));

        Fade.Out();

        var root = GameObject.Find("~Fade");
        Assert.NotNull(root);
        var canvas = root.GetComponent<Canvas>()!;
        Assert.Equal(100, canvas.SortingOrder);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        var image = GameObject.Find("~Fade_Image")!.GetComponent<RawImage>()!;
        Assert.Same(root.Transform, image.Transform.Parent);
        AssertColor(new Color(0, 0, 0, 1), image.Color);
        Assert.Equal(new[] { (byte)255, (byte)255, (byte)255, (byte)255 }, image.Texture!.Pixels);
        // Stretched over the whole window.
        var rect = ((RectTransform)image.Transform).GetScreenRect();
        Assert.Equal((0f, 0f, 540f, 960f), (rect.X, rect.Y, rect.Width, rect.Height));
    }

    [Fact]
    public void Built_on_a_call_other_than_out_the_overlay_starts_transparent()
    {
        // SetColor builds the overlay but leaves it clear black. Red appears only with the next
        // fade, and In then keeps the red and takes its alpha to 0.
        Fade.SetColor(Color.Red);
        AssertColor(new Color(0, 0, 0, 0), Overlay);
        Fade.Out();
        AssertColor(Color.Red, Overlay);
        Fade.In();
        AssertColor(new Color(1, 0, 0, 0), Overlay);
    }

    [Fact]
    public void Fading_in_takes_its_time_and_calls_back_once_at_the_end()
    {
        Fade.Out();
        int calls = 0;

        Fade.In(0.5f, () => calls++);
        // 13 frames of 0.02 make 0.26 seconds, just past half of 0.5, so alpha should be near one
        // half. The second run reaches 0.52, past the end.
        _host.RunSeconds(0.26f);
        Assert.InRange(Overlay.A, 0.4f, 0.6f);
        Assert.Equal(0, calls);

        _host.RunSeconds(0.26f);
        AssertColor(new Color(0, 0, 0, 0), Overlay);
        Assert.Equal(1, calls);

        // One more second would show up a callback that is repeated after the end.
        _host.RunSeconds(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_fade_without_a_callback_ends_quietly_and_runs_while_the_game_clock_stands()
    {
        Fade.In();
        // With the time scale at 0 the scaled clock stands still, so the fade can finish only on
        // unscaled time.
        Time.TimeScale = 0;
        Fade.Out(0.3f);
        _host.RunSeconds(0.4f);
        AssertColor(new Color(0, 0, 0, 1), Overlay);
        Assert.DoesNotContain(_host.LogLines.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_white_fade_goes_to_opaque_white_and_back_to_clear_white()
    {
        Fade.SetColor(new Color(1, 1, 1, 1));
        // Changing the colour does not change what is shown.
        AssertColor(new Color(0, 0, 0, 0), Overlay);

        Fade.Out(1f);
        // One frame more than the fade's second, so that rounding in the summed steps cannot leave
        // it short.
        _host.RunSeconds(1.02f);
        AssertColor(new Color(1, 1, 1, 1), Overlay);

        Fade.In();
        AssertColor(new Color(1, 1, 1, 0), Overlay);
    }

    [Fact]
    public void Touches_reach_the_button_beneath_the_opaque_overlay()
    {
        var canvas = UiFactory.CreateCanvas("Screen");
        var button = UiFactory.CreateButton(canvas.Transform, "Start", Color.White);
        ((RectTransform)button.Transform).StretchToParent();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The overlay is opaque over the whole window when the tap lands in its middle, so a click
        // shows that its image lets touches through.
        Fade.Out();
        _host.Step();

        _host.Input.Tap(new Vector2(270, 480));
        _host.Step();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_overlay_survives_a_scene_load()
    {
        SceneManager.Register("Other", _ => new GameObject("Content"));
        Fade.Out();
        var fade = Fade.Instance();

        // The new scene makes only its own object, so an overlay found afterwards must be the one
        // that lived through the load.
        _host.LoadScene("Other");
        _host.Step();

        Assert.False(fade.IsDestroyed);
        Assert.Same(fade, Fade.Instance());
        AssertColor(new Color(0, 0, 0, 1), Overlay);
    }

    [Fact]
    public void A_destroyed_overlay_drops_its_fades_and_comes_back_new()
    {
        Fade.SetColor(Color.Red);
        int calls = 0;
        Fade.Out(0.2f, () => calls++);
        var first = Fade.Instance();

        EngineObject.Destroy(first.GameObject);
        // Well past the 0.2 seconds the fade would have taken, so a callback still pending would
        // have come by now.
        _host.RunSeconds(0.5f);
        Assert.Equal(0, calls);

        Fade.Out();
        Assert.NotSame(first, Fade.Instance());
        // Black, not the red set earlier: the chosen colour goes with the destroyed overlay.
        AssertColor(new Color(0, 0, 0, 1), Overlay);
    }
}
