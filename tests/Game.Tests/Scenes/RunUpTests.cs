/*
 * Times the run-up on the real course and checks what a press at different moments yields. The
 * constructor listens to the player's jumps, notes each with its unscaled time and whether it was
 * perfect, and steps three frames before the test body begins. Two tests then tap to start, run
 * the host until that list has an entry and judge the first one. The last test compares the
 * colours of the two board sections and steps frame by frame to follow the shadow.
 */
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Scenes;

/// <summary>The run-up on the real course: its length in time, its perfect window, its board and the shadow on it.</summary>
public sealed class RunUpTests : CourseSceneTest
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so entry 0 is that case's own first jump.
    /// </summary>
    private readonly List<(float Time, bool Perfect)> _jumps = new();

    // The shadow on the board only runs where something draws.
    public RunUpTests() : base(drawn: true)
    {
        Player.OnJump.AddListener(perfect => _jumps.Add((Time.UnscaledTime, perfect)));
        Host.RunFrames(3);
    }

    [Fact]
    public void Without_a_press_the_run_up_lasts_about_three_seconds_from_the_tap()
    {
        Host.Input.Tap();
        float tapped = Time.UnscaledTime;
        // A run-up that has not ended within 600 frames fails here, before the empty list is
        // indexed.
        Assert.True(Host.RunUntil(() => _jumps.Count > 0, 600));
        Assert.InRange(_jumps[0].Time - tapped, 2.6f, 3.6f);
        Assert.False(_jumps[0].Perfect);
    }

    [Theory]
    // Seconds after the tap: on the run-up before the board, on the ordinary board, early and late in the perfect window.
    [InlineData(1.0f, false)]
    [InlineData(2.0f, false)]
    [InlineData(2.65f, true)]
    [InlineData(3.1f, true)]
    public void The_perfect_window_lies_at_the_end_of_the_board(float pressAfter, bool perfect)
    {
        Host.Input.Tap();
        Host.RunSeconds(pressAfter);
        // At 3.1 seconds the run-up must still be going: a jump that comes without a press is not
        // perfect, so a late press would fail that case.
        Host.Input.Press();
        Assert.True(Host.RunUntil(() => _jumps.Count > 0, 60));
        Assert.Equal(perfect, _jumps[0].Perfect);
    }

    [Fact]
    public void The_perfect_section_is_the_green_the_hint_names_and_the_shadow_stays_on_the_board()
    {
        var hud = GameObject.FindObjectOfType<CourseTestHud>()!;
        Assert.Contains("green", hud._subBanner.Value);
        var boards = GameObject.FindObjectsOfType<JumpBoard>();
        var perfect = boards.Single(b => b.Perfect).GameObject.Transform.Find("Look")!.GetComponent<MeshRenderer>()!;
        var colour = perfect.SharedMaterial!.Color;
        // Green must lead both other channels by more than 0.2, so white or grey does not pass.
        Assert.True(colour.G > colour.R + 0.2f && colour.G > colour.B + 0.2f, $"The perfect section is {colour}, not green.");
        var ordinary = boards.Single(b => !b.Perfect).GameObject.Transform.Find("Look")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        Assert.False(ordinary.G > ordinary.R + 0.2f && ordinary.G > ordinary.B + 0.2f, "The ordinary board is green too.");

        var shadow = GameObject.FindObjectOfType<BlobShadow>()!;
        var shadowRenderer = shadow.GetComponent<MeshRenderer>()!;
        float boardTop = perfect.Bounds.Max.Y;
        Host.Input.Tap();
        int onBoard = 0;
        while (_jumps.Count == 0)
        {
            Host.Step();
            float z = Player.Transform.Position.Z;
            // Half a unit at either end of the board is left out, so the shadow is judged only
            // well inside it.
            if (z < CourseLayout.BoardStart + 0.5f || z > CourseLayout.RunUpEnd - 0.5f) continue;
            onBoard++;
            Assert.True(shadowRenderer.Enabled, $"No shadow at z = {z:F2}.");
            Assert.True(shadow.Transform.Position.Y > boardTop, $"At z = {z:F2} the shadow lies at {shadow.Transform.Position.Y:F3}, under the board's top {boardTop:F3}.");
        }
        // Without this count the test would pass even if the loop had skipped every frame.
        Assert.True(onBoard > 30, "The character never ran over the board.");
    }
}
