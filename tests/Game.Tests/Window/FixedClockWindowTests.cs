using System.Text.RegularExpressions;
using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Game.Tests.Window;

/// <summary>
/// The game's own window under a virtual display, driven by a pointer script: the window host then runs on the fixed
/// clock, so what the glide and fall minimums read as real time is the same on every run and in the headless host.
/// </summary>
public sealed partial class FixedClockWindowTests
{
    // Start the run, press on the board and let go within the glide's real-time minimum, so the fall begins exactly
    // when the minimum says; the photographed frame is well into the fall.
    private const string Script = "0.2:down,0.3:up,2.8:down,2.9:up";
    private const int Frames = 300;

    [Fact]
    public void Two_window_runs_of_one_pointer_script_give_the_same_picture_and_the_headless_run_the_same_state()
    {
        var dir = Path.Combine(Path.GetTempPath(), "windlark-fixed-clock-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var first = Run(dir, "first", window: true);
            var second = Run(dir, "second", window: true);
            var headless = Run(dir, "headless", window: false);

            var a = PngReader.Read(Path.Combine(dir, "first.png"));
            var b = PngReader.Read(Path.Combine(dir, "second.png"));
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            int differing = 0;
            for (int i = 0; i < a.Rgba.Length; i += 4)
            {
                if (a.Rgba[i] != b.Rgba[i] || a.Rgba[i + 1] != b.Rgba[i + 1] || a.Rgba[i + 2] != b.Rgba[i + 2]) differing++;
            }
            Assert.True(differing == 0, $"{differing} pixels differ between two runs of the same script.");

            Assert.Equal(first, second);
            Assert.Equal(first, headless);
            Assert.Contains("state _fallingState", first);
            Assert.Contains($"at frame {Frames}:", first);
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Runs the game on the course test scene and returns the exact character state it logged at its last frame.</summary>
    private static string Run(string dir, string name, bool window)
    {
        var args = new List<string>
        {
            "--dev", "--scene", "course-test", "--pointer", Script, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(dir, name + "-data"),
        };
        if (window) args.AddRange(["--screenshot", Path.Combine(dir, name + ".png")]);
        else args.Add("--headless");
        var (exitCode, output) = WindowProcess.Run(WindowProcess.Assembly("app", "Windlark"), args, window);
        Assert.True(exitCode == 0, $"The {name} run exited with {exitCode}.\n{output}");
        var match = StateLine().Match(output);
        Assert.True(match.Success, $"The {name} run logged no final state.\n{output}");
        return match.Value;
    }

    [GeneratedRegex(@"Course test state at frame .*")]
    private static partial Regex StateLine();
}
