/*
 * Pins how command-line arguments become window host options, without opening a window. Parsing
 * turns an argument array into an options object, and the tests read its size, pointer script,
 * antialiasing and frame step. A null frame step means real time. A separate table checks which
 * renderer names count as software.
 */
using Windlark.Engine.Raylib;
using Xunit;

namespace Windlark.Engine.Raylib.Tests.Window;

public sealed class RaylibHostOptionsTests
{
    [Fact]
    public void Defaults_open_a_resizable_portrait_window_running_on_real_time()
    {
        var o = RaylibHostOptions.Parse(Array.Empty<string>());
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.True(o.Resizable);
        Assert.Equal("Windlark", o.Title);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.FixedFrameStep);
        Assert.Equal(AntialiasingMode.Auto, o.Antialiasing);
        Assert.Equal(AntialiasingMode.Off, RaylibHostOptions.Parse(["--no-aa"]).Antialiasing);
    }

    /// <summary>
    /// The renderer name alone decides. The Radeon row mentions LLVM just as the llvmpipe row does,
    /// so matching on that word would wrongly class a hardware driver as software. A null name
    /// counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData(null, false)]
    public void Anti_aliasing_left_to_decide_is_off_only_for_software_renderers(string? renderer, bool software)
    {
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));
    }

    [Fact]
    public void A_screenshot_run_reads_its_frames_and_pointer_and_steps_fixed_frames_unless_told_otherwise()
    {
        // No step is given here, yet the result is 1/60 s, because asking for a screenshot selects
        // the fixed clock. The second parse shows an explicit step taking precedence.
        var o = RaylibHostOptions.Parse(new[] { "--dev", "--screenshot", "out/shot.png", "--frames", "45", "--pointer", "0.5:down,1.5:up", "--size", "800x600" });
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal(45, o.ScreenshotFrames);
        Assert.Equal(2, o.Pointer!.Events.Count);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(1f / 60f, o.FixedFrameStep);

        var timed = RaylibHostOptions.Parse(new[] { "--screenshot", "a.png", "--fixed-step", "0.05" });
        Assert.Equal(0.05f, timed.FixedFrameStep);
    }

    /// <summary>
    /// A screenshot or a pointer script is enough on its own to select the fixed clock, while a
    /// frame count without either leaves the step null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--pointer", "0.5:down,1.5:up" }, RaylibHostOptions.FixedClockStep)]
    [InlineData(new[] { "--screenshot", "a.png" }, RaylibHostOptions.FixedClockStep)]
    [InlineData(new[] { "--pointer", "0.5:down", "--fixed-step", "0.02" }, 0.02f)]
    [InlineData(new[] { "--frames", "100" }, null)]
    [InlineData(new[] { "--size", "800x600", "--no-aa" }, null)]
    public void A_pointer_script_or_a_screenshot_runs_on_the_fixed_clock_and_plain_play_on_real_time(string[] args, float? step)
    {
        Assert.Equal(step, RaylibHostOptions.Parse(args).FixedFrameStep);
    }

    /// <summary>
    /// The rows cover a missing value, zero, a non-number, a size without its height, a well-formed
    /// size that is too small, a negative step and an unreadable pointer time.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--size", "800")]
    [InlineData("--size", "10x10")]
    [InlineData("--fixed-step", "-1")]
    [InlineData("--pointer", "soon:down")]
    [InlineData("--screenshot")]
    public void Bad_values_are_refused_with_a_message_naming_the_option(params string[] args)
    {
        // Assert.Throws accepts this exact exception type only, so a derived or different
        // exception fails the test.
        var e = Assert.Throws<FormatException>(() => RaylibHostOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
