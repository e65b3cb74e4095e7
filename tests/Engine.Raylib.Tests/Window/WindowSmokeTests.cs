using System.Globalization;
using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Engine.Raylib.Tests.Window;

/// <summary>Opens the real window host on the test scene under a virtual display and checks its screenshots.</summary>
public sealed class WindowSmokeTests(SmokeRunFixture runs) : IClassFixture<SmokeRunFixture>
{
    // Fixed-step frames are 1/60 s: press and let go well before the allocation warm-up ends at frame 10, so the
    // label the click changes has been re-encoded before allocation is measured.
    private const float PressAt = 0.05f, ReleaseAt = 0.1f;

    [Fact]
    public void The_window_draws_a_lit_scene_under_a_sky_with_its_hud_and_writes_its_screenshot()
    {
        var run = runs.Plain;
        var image = run.ReadScreenshot();
        Assert.True(image.Width == 540 && image.Height == 960, $"Screenshot is {image.Width}×{image.Height}.\n{run.Output}");

        // Sky: the middle of the top rows is a bright blue (the HUD sits lower and at the sides).
        var sky = image.Average(200, 0, 140, 20);
        Assert.True(sky.B > 150 && sky.B > sky.R + 30, $"Top rows are {sky}, not sky blue.\n{run.Output}");

        // Not a flat fill: brightness varies across the picture.
        Assert.True(LuminanceSpread(image) > 25, $"The screenshot is nearly uniform.\n{run.Output}");

        // The coral character is where the camera that follows it projects it, and it is lit, not black.
        var (x, y) = Target(run);
        var body = image.Average(x - 4, y - 4, 9, 9);
        Assert.True(body.R > 140 && body.R > body.B + 40 && body.R > sky.R + 40, $"At the character ({x}, {y}) the colour is {body}.\n{run.Output}");

        // The canvas drew its button, at a 1080×1920 layout scaled to the window, in its normal colour.
        var rect = ButtonRect(run);
        Assert.True(rect.W > 100 && rect.H > 30 && rect.X >= 0 && rect.Y >= 0 && rect.X + rect.W <= 540 && rect.Y + rect.H <= 960,
            $"The button is at {rect}, not a button-sized rect inside the window.\n{run.Output}");
        var (normal, clicked) = ButtonColors(run);
        AssertColorNear(normal, ButtonFace(image, rect), "The unclicked button", run);
        Assert.Equal(0, run.Report("button-clicks")[0]);
        Assert.True(Distance(normal, clicked) > 120, $"The clicked colour {clicked} is too close to the normal one {normal} to tell them apart.");

        AssertNoSteadyStateAllocation(run);
    }

    [Fact]
    public void Without_a_sound_device_the_window_plays_silently_and_says_so_once()
    {
        var run = runs.Plain;
        var soundLines = run.Output.Split('\n').Where(l => l.Contains("without sound", StringComparison.Ordinal)).ToList();
        // The CI and the virtual display have no sound card or server; a desktop with one must not complain at all.
        if (HasSoundCardOrServer()) Assert.Empty(soundLines);
        else Assert.Single(soundLines);
        Assert.DoesNotContain("AUDIO:", run.Output, StringComparison.Ordinal);
    }

    private static bool HasSoundCardOrServer() =>
        Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
        || File.Exists(Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "/nonexistent", "pulse", "native"));

    [Fact]
    public void A_click_at_the_buttons_pixel_position_turns_it_to_its_clicked_colour()
    {
        var plain = runs.Plain;
        var rect = ButtonRect(plain);
        string at = string.Create(CultureInfo.InvariantCulture, $"{rect.X + rect.W / 2}x{rect.Y + rect.H / 2}");
        var run = SmokeRun.Start(runs.Directory, "clicked", SmokeRunFixture.Frames,
            "--pointer", string.Create(CultureInfo.InvariantCulture, $"{PressAt}:down@{at},{ReleaseAt}:up@{at}"));
        var image = run.ReadScreenshot();

        Assert.Equal(1, run.Report("button-clicks")[0]);
        Assert.Equal(rect, ButtonRect(run));
        var (normal, clicked) = ButtonColors(run);
        var face = ButtonFace(image, rect);
        AssertColorNear(clicked, face, "The clicked button", run);
        Assert.True(Distance(normal, face) > 100, $"The clicked button still shows {face}, near its normal colour {normal}.\n{run.Output}");

        AssertNoSteadyStateAllocation(run);
    }

    private static (int X, int Y) Target(SmokeRun run)
    {
        var t = run.Report("target-on-screen");
        Assert.InRange(t[0], 20, 520);
        Assert.InRange(t[1], 20, 940);
        return (t[0], t[1]);
    }

    private static (int X, int Y, int W, int H) ButtonRect(SmokeRun run)
    {
        var r = run.Report("button-rect");
        return (r[0], r[1], r[2], r[3]);
    }

    private static ((int R, int G, int B) Normal, (int R, int G, int B) Clicked) ButtonColors(SmokeRun run)
    {
        var c = run.Report("button-colors");
        return ((c[0], c[1], c[2]), (c[3], c[4], c[5]));
    }

    // A patch of the button's face left of its centred label, past the rounded end.
    private static (float R, float G, float B) ButtonFace(PngImage image, (int X, int Y, int W, int H) rect) =>
        image.Average(rect.X + rect.H / 2, rect.Y + rect.H / 2 - 6, 12, 12);

    private static void AssertColorNear((int R, int G, int B) expected, (float R, float G, float B) actual, string what, SmokeRun run) =>
        Assert.True(Distance(expected, actual) < 12, $"{what} shows {actual}, not {expected}.\n{run.Output}");

    private static double Distance((int R, int G, int B) a, (float R, float G, float B) b)
    {
        double dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return Math.Sqrt(dr * dr + dg * dg + db * db);
    }

    private static double Distance((int R, int G, int B) a, (int R, int G, int B) b) => Distance(a, ((float)b.R, (float)b.G, (float)b.B));

    private static void AssertNoSteadyStateAllocation(SmokeRun run)
    {
        // The world and the UI drew without allocating in steady state (text goes to the backend as cached UTF-8).
        // The scene runs on a fixed clock, so an allocation of the game's own code shows in every run; a figure from
        // one run alone is taken again once, since on a loaded machine the runtime has put a one-off allocation on
        // the main thread. The report names the frames that allocated.
        if (SteadyStateAllocation(run) is <= 256) return;
        var again = run.Repeat();
        Assert.True(SteadyStateAllocation(again) is >= 0 and <= 256, $"Frames allocate managed memory, in two runs.\n{run.Output}\n{again.Output}");
    }

    private static long SteadyStateAllocation(SmokeRun run)
    {
        var alloc = run.Report("steady-state-allocation");
        Assert.True(alloc[1] > 0, $"No frames were measured.\n{run.Output}");
        return alloc[0];
    }

    private static double LuminanceSpread(PngImage image)
    {
        double sum = 0, sumSq = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                var p = image[x, y];
                double l = 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;
                sum += l;
                sumSq += l * l;
                n++;
            }
        }
        double mean = sum / n;
        return Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
    }
}
