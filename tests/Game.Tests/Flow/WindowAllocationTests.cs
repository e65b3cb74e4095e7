using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Windlark.Engine;
using Windlark.Game.Simulation;
using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Game.Tests.Flow;

/// <summary>The game in its window, under a virtual display: once warm, its frames allocate nothing, in every screen.</summary>
public sealed partial class WindowAllocationTests : Progress.ProgressFixture
{
    [Fact]
    public void The_run_up_of_a_second_attempt_in_the_window_allocates_nothing()
    {
        var (script, moments) = SessionRecording.Record(Path.Combine(DataPath, "recording"));
        // The second attempt starts with the first tap on the shop's background after the first purchase.
        double purchased = moments.Single(m => m.Name == "07-purchase").Frame * SessionRecording.FrameStep;
        var start = PointerScript.Parse(script).Events.First(e => e.Time > purchased && e.Down && e.Position == new System.Numerics.Vector2(270, 480));
        int startFrame = (int)Math.Ceiling(start.Time / SessionRecording.FrameStep);
        // From a second after the tap (the HUD is up, the character runs) to the perfect section, where the scripted
        // player presses: the whole run-up before the take-off, at the run's 5 units a second.
        int from = startFrame + 60, to = startFrame + (int)(Windlark.Game.Scenes.CourseLayout.PerfectStart / 5f / SessionRecording.FrameStep);

        var (bytes, frames, output) = MeasureWindow(script, from, to);
        Assert.Equal(to - from, frames);
        Assert.True(bytes == 0, $"The window allocated {bytes} bytes over {frames} frames of the run-up.\n{output}");
    }

    /// <summary>
    /// The last frame of a window run's warm-up: the loader's first frame shows its screen, its second builds the game
    /// scene, and the game scene's first starts every object in it (their first layouts, subscriptions and textures).
    /// Whatever a fresh profile meets for the first time after that is made while the scene is built.
    /// </summary>
    private const int GameSceneFirstFrame = 3;

    [Fact]
    public void A_whole_scripted_session_in_the_window_allocates_nothing_after_its_warm_up()
    {
        var (script, moments) = SessionRecording.Record(Path.Combine(DataPath, "recording"));
        // A fresh profile, measured from the frame after the game scene's first: the shop, the start tap, the first
        // attempt with its tutorial, its first landing (the first best, its flag and ribbon, the ragdoll), the fail
        // screen, the retry, the first shop with its first purchase, then every later attempt (new bests, other
        // landings, fail screens, shops with purchases, retries) and the run that clears the level, up to a few frames
        // before the success screen: the goal's touch starts the clear, which builds the next level's scene, and is
        // left out.
        int from = GameSceneFirstFrame;
        int success = moments.Single(m => m.Name == "08-goal").Frame - (int)(1.4f / SessionRecording.FrameStep);
        int to = success - 5;

        var (bytes, frames, output) = MeasureWindow(script, from, to);
        Assert.Equal(to - from, frames);
        // The window played the session, not a shop left standing: each attempt's start is in its log.
        int attempts = PlayCountLine().Matches(output).Count;
        Assert.True(attempts >= 6, $"The window started {attempts} attempts of the session.\n{output}");
        Assert.True(bytes == 0, $"The window allocated {bytes} bytes over {frames} frames of the session.\n{output}");
    }

    /// <summary>
    /// Pauses over the first glide with the focus walked from the keyboard (Tab shows it, the arrows move it), Esc to
    /// resume, a second pause, and the overlay's QUIT pressed from the keyboard: the pauses, the first keyboard focus
    /// and the quit allocate nothing, from the game scene's first frame. That the run ends at the quit shows the keys
    /// reached the overlay.
    /// </summary>
    [Fact]
    public void Pauses_over_a_glide_with_keyboard_focus_and_a_quit_from_the_overlay_allocate_nothing_in_the_window()
    {
        var (script, moments) = SessionRecording.Record(Path.Combine(DataPath, "recording"));
        double glide = moments.Single(m => m.Name == "04-glide").Frame * SessionRecording.FrameStep;
        string Key(double at, string key) => string.Create(CultureInfo.InvariantCulture, $"{glide + at:0.###}:key={key}");
        int played = PointerScript.Parse(script).Events.Count(e => e.Time < glide);
        const double quitAt = 4.5;
        var keys = new[]
        {
            Key(0.05, "Escape"), Key(0.5, "Tab"), Key(1.0, "Down"), Key(1.5, "Up"), Key(2.0, "Escape"),
            Key(3.0, "Escape"), Key(3.5, "Down"), Key(4.0, "Down"), Key(quitAt, "Enter"),
        };
        var paused = string.Join(",", script.Split(',').Take(played).Concat(keys));
        int quit = (int)Math.Ceiling((glide + quitAt) / SessionRecording.FrameStep);
        int to = quit + 120;

        var (bytes, frames, output) = MeasureWindow(paused, GameSceneFirstFrame, to);
        Assert.InRange(frames, quit - GameSceneFirstFrame - 2, quit - GameSceneFirstFrame + 2);
        Assert.True(bytes == 0, $"The window allocated {bytes} bytes over {frames} frames with pauses.\n{output}");
    }

    /// <summary>Plays <paramref name="script"/> in the window from a fresh profile up to frame <paramref name="to"/>, counting what is allocated from frame <paramref name="from"/> on.</summary>
    private (long Bytes, int Frames, string Output) MeasureWindow(string script, int from, int to)
    {
        var output = RunWindow("--data-dir", Path.Combine(DataPath, "window"), "--seed", GameRandom.DefaultSeed.ToString(CultureInfo.InvariantCulture),
            "--pointer", script, "--frames", to.ToString(CultureInfo.InvariantCulture), "--measure-from", from.ToString(CultureInfo.InvariantCulture));
        var measured = AllocationLine().Match(output);
        Assert.True(measured.Success, "The window reported no allocation figure:\n" + output);
        return (long.Parse(measured.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(measured.Groups[2].Value, CultureInfo.InvariantCulture), output);
    }

    private static string RunWindow(params string[] args)
    {
        var program = typeof(WindowAllocationTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GameProgram").Value!;
        Assert.True(File.Exists(program), $"The game was not built at {program}.");
        return WindowProcess.Run(program, args).Output;
    }

    [GeneratedRegex(@"Managed allocation in steady state: (\d+) bytes over (\d+) frames")]
    private static partial Regex AllocationLine();

    [GeneratedRegex(@"_userInfo\.PlayCount = \d+")]
    private static partial Regex PlayCountLine();
}
