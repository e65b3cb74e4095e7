/*
 * Checks two safe-area fitters from different libraries side by side, with a flag choosing which
 * one is attached. A test sets the screen and its safe area, puts content on a canvas, and runs
 * frames, after which the content's anchors must span the safe area as fractions of the screen.
 * The two give the same anchors but differ when only the orientation changes and when the content
 * is missing. The screen size is static, so Dispose puts it back.
 */
using System.Numerics;
using Windlark.Engine;
using Xunit;
using KorvelFitter = KorvelKit.Common.SafeAreaFitter;
using TessaFitter = TessaCommon.Presentation.SafeAreaFitter;

namespace Windlark.Game.Tests.Screens;

public sealed class ScreenFittingTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose()
    {
        _host.Dispose();
        Screen.SetSize(540, 960);
    }

    private static RectTransform Content()
    {
        var canvas = UiFactory.CreateCanvas("Screen");
        var content = UiFactory.CreateUiObject("Content", canvas.Transform);
        content.StretchToParent();
        return content;
    }

    private static RectTransform Fitted(bool korvel, RectTransform? content)
    {
        var go = new GameObject(korvel ? "KorvelFitter" : "TessaFitter");
        if (korvel) go.AddComponent<KorvelFitter>().SafeAreaContent = content;
        else go.AddComponent<TessaFitter>().SafeAreaContent = content;
        // Gives back null when null was passed in, so a caller testing missing content must not
        // use the result.
        return content!;
    }

    /// <summary>
    /// Fractions such as 100 / 2340 are not exact in binary, so vectors count as equal within a
    /// small distance.
    /// </summary>
    private static void AssertVector(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    // Safe areas as the window reports them: pixels from the top left.
    public static TheoryData<bool, int, int, float, float, float, float, Vector2, Vector2> Areas()
    {
        var data = new TheoryData<bool, int, int, float, float, float, float, Vector2, Vector2>();
        foreach (var korvel in new[] { true, false })
        {
            data.Add(korvel, 1080, 2340, 0, 0, 1080, 2340, Vector2.Zero, Vector2.One);
            // 100 pixels free at the bottom and 140 at the top: from the bottom, (0, 100, 1080, 2100).
            data.Add(korvel, 1080, 2340, 0, 140, 1080, 2100, new Vector2(0, 100f / 2340), new Vector2(1, 2200f / 2340));
            // Anchors count from the bottom, so the lower edge is (1080 - 0 - 1017) / 1080 = 63 /
            // 1080 and the upper edge is 1. The right edge is 132 + 2076 = 2208.
            data.Add(korvel, 2340, 1080, 132, 0, 2076, 1017, new Vector2(132f / 2340, 63f / 1080), new Vector2(2208f / 2340, 1));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Areas))]
    public void The_content_is_anchored_over_the_safe_area(bool korvel, int width, int height, float x, float y, float w, float h, Vector2 min, Vector2 max)
    {
        Screen.SetSize(width, height, (x, y, w, h));
        var content = Fitted(korvel, Content());

        _host.Step();

        AssertVector(min, content.AnchorMin);
        AssertVector(max, content.AnchorMax);
        // Offsets stay zero, so the content fills the safe area exactly.
        var rect = content.GetScreenRect();
        // The rectangle counts from the top left like the safe area, so y needs no flip here.
        Assert.True(MathF.Abs(rect.Y - y) < 0.01f && MathF.Abs(rect.Height - h) < 0.01f && MathF.Abs(rect.X - x) < 0.01f, $"{rect}");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Turning_the_device_with_the_same_safe_area_refits_only_the_kit_variant(bool korvel, bool refits)
    {
        var area = (132f, 0f, 2076f, 1017f);
        Screen.SetSize(2340, 1080, area, ScreenOrientation.LandscapeLeft);
        var content = Fitted(korvel, Content());
        _host.Step();
        var fitted = content.AnchorMin;
        // A marker that the fit would not produce: while it stays, no fit has been applied.
        content.AnchorMin = new Vector2(0.3f, 0.3f);

        _host.Step();
        Assert.Equal(new Vector2(0.3f, 0.3f), content.AnchorMin); // nothing changed, nothing applied

        // Only the orientation differs from the first call, so a fitter that compares just size
        // and area sees no change.
        Screen.SetSize(2340, 1080, area, ScreenOrientation.LandscapeRight);
        _host.Step();
        AssertVector(refits ? fitted : new Vector2(0.3f, 0.3f), content.AnchorMin);
    }

    [Fact]
    public void A_fitter_without_content_does_nothing_and_the_required_one_says_so()
    {
        // The quiet fitter goes first because both write to the same log, and the error of the
        // second would break the check for silence.
        Fitted(korvel: true, null);
        _host.RunFrames(3);
        Assert.DoesNotContain(_host.LogLines.Lines, l => l.Level != LogLevel.Info);

        Fitted(korvel: false, null);
        _host.RunFrames(3);
        Assert.Single(_host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("TessaFitter"));
    }
}
