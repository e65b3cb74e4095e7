/*
 * Tests the debug overlay that writes the character's values as lines of text. BuildOverlay
 * creates it for the course's player with the development flag raised, and the tests change the
 * player or the profile, step the host and compare the texts. They read the lines by index: height
 * and vertical speed at 0 and 1, cloth at 2, stamina at 3, income at 6 and level at 7. Further
 * tests cover the number format, the F3 toggle and the cost of a frame.
 */
using System.Globalization;
using Windlark.Engine;
using Windlark.Game.Presentation.UI;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Screens;

public sealed class DebugViewTests : ScreensFixture
{
    /// <summary>
    /// The build flag is static, so it is raised only for the call and put back in the finally
    /// block, even if building throws. With the flag down the build gives null.
    /// </summary>
    private DebugView BuildOverlay()
    {
        bool dev = Windlark.Engine.Application.IsDevelopmentBuild;
        Windlark.Engine.Application.IsDevelopmentBuild = true;
        try
        {
            using (SceneBuilding.Batch()) return DebugScreen.Build(Course.Player)!;
        }
        finally
        {
            Windlark.Engine.Application.IsDevelopmentBuild = dev;
        }
    }

    private string[] Lines(DebugView view) => view._texts.Select(t => t.Value).ToArray();

    [Fact]
    public void A_release_build_has_no_overlay()
    {
        Windlark.Engine.Application.IsDevelopmentBuild = false;
        using (SceneBuilding.Batch()) Assert.Null(DebugScreen.Build(Course.Player));
    }

    /// <summary>
    /// Numbers are expected with seven significant digits: 1f / 3f reads 0.3333333, where .NET's
    /// default text would be 0.33333334, and 123456.78 reads 123456.8.
    /// </summary>
    public static TheoryData<float, float, float, int, string[]> Values => new()
    {
        { 10f, 7f, 0.5f, 0, ["Cloth: 7", "Stamina: 0.0 / 10", "ConsumeStamina: 0", "Recover: 0", "Income: 0.5", "Level: 0"] },
        { 12.5f, 1f / 3f, 1.25f, 3, ["Cloth: 0.3333333", "Stamina: 0.0 / 12.5", "ConsumeStamina: 0", "Recover: 0", "Income: 1.25", "Level: 3"] },
        { 123456.78f, 5.2f, 1000000f, 41, ["Cloth: 5.2", "Stamina: 0.0 / 123456.8", "ConsumeStamina: 0", "Recover: 0", "Income: 1000000", "Level: 41"] },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void The_lines_show_the_character_and_the_stored_level_before_the_first_update_of_its_properties(
        float stamina, float cloth, float income, int level, string[] lines)
    {
        var player = Course.Player;
        player.Stamina = stamina;
        player.Cloth = cloth;
        player.Income = income;
        // The level comes from the stored profile, while the other three inputs are set on the
        // player.
        Profile.Level = level;
        var view = BuildOverlay();
        Host.Step();

        Assert.Equal(DebugView.LineCount, view._texts.Length);
        // The first two lines depend on where the character stands and how it moves, so only their
        // prefixes are checked below.
        Assert.Equal(lines, Lines(view)[2..]);
        Assert.StartsWith("Y: ", view._texts[0].Value);
        Assert.StartsWith("VY: ", view._texts[1].Value);
    }

    [Fact]
    public void The_lines_follow_the_flight_every_frame_and_after_the_attempt_ends()
    {
        var view = BuildOverlay();
        Course.View.UpdatePlayerProperties(1, 1, 1, 0);
        Course.View.StartGame();
        var seen = new HashSet<string>();
        Host.Input.Press();
        for (int i = 0; i < 400 && Course.View.Result == Windlark.Game.Domain.ResultKind.None; i++)
        {
            Host.Step();
            // The position is read after the step and must match the text exactly, so the overlay
            // has to write its lines after the character has moved in that frame.
            var y = Course.Player.Transform.Position.Y;
            Assert.Equal("Y: " + y.ToString("0.0", CultureInfo.InvariantCulture), view._texts[0].Value);
            seen.Add(view._texts[0].Value);
        }
        // The set keeps distinct texts only, so a character that never left its height would give
        // a single entry.
        Assert.True(seen.Count > 5, "the height line stood still through a flight");
        Assert.NotEqual("Stamina: 0.0 / 10", view._texts[3].Value);

        Course.Player.Cloth = 9.5f;
        Host.Step();
        Assert.Equal("Cloth: 9.5", view._texts[2].Value);
    }

    [Fact]
    public void Numbers_follow_the_device_number_format()
    {
        // The invariant culture is read-only; its clone can be given a comma as separator.
        var device = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        device.NumberFormat.NumberDecimalSeparator = ",";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = device;
        try
        {
            Course.Player.Income = 1.25f;
            Course.Player.Stamina = 12.5f;
            var view = BuildOverlay();
            Host.Step();
            Assert.Equal("Stamina: 0,0 / 12,5", view._texts[3].Value);
            Assert.Equal("Income: 1,25", view._texts[6].Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void F3_hides_and_shows_the_overlay()
    {
        var view = BuildOverlay();
        Host.Step();
        Assert.True(view.IsActiveAndEnabled);
        Host.Input.TapKey(Key.F3);
        Host.Step();
        Assert.False(view.IsActiveAndEnabled);
        // This press has to be noticed while the view is not active and enabled.
        Host.Input.TapKey(Key.F3);
        Host.Step();
        Assert.True(view.IsActiveAndEnabled);
    }

    [Fact]
    public void Rewriting_the_lines_every_frame_allocates_nothing()
    {
        var view = BuildOverlay();
        // The course's own buffers grow over its first frames; after that a frame costs nothing.
        Host.RunFrames(150);
        // The counter covers this thread only, which is the one that steps the host.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // A new value every frame forces the line to be rewritten, so the zero cannot come
            // from skipping unchanged text. The last one is 59 × 0.25 = 14.75.
            Course.Player.Cloth = i * 0.25f;
            Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Cloth: 14.75", view._texts[2].Value);
    }
}
