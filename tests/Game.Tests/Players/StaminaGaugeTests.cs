/*
 * Checks the stamina gauge against the player's own stamina while a CharacterCourse runs. The
 * gauge is built on a canvas before the character is put into a state, so it follows that state
 * from its start. One test looks at a single moment of each kind and compares visibility, fill,
 * red band and flags. The other samples the fill colour over successive frames, first high above
 * the red zone and then inside it.
 */
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Players;

/// <summary>The stamina bar beside the character: what it shows in each part of a flight.</summary>
public sealed class StaminaGaugeTests
{
    public enum Moment
    {
        Waiting,
        GlidingFresh,
        GlidingIntoTheRedZone,
        FallingAndRecovering,
    }

    [Theory]
    [InlineData(Moment.Waiting, false, false, false)]
    [InlineData(Moment.GlidingFresh, true, false, false)]
    [InlineData(Moment.GlidingIntoTheRedZone, true, true, false)]
    [InlineData(Moment.FallingAndRecovering, true, false, true)]
    public void The_bar_shows_in_flight_the_share_left_the_recovery_and_the_red_zone(Moment moment, bool shows, bool red, bool recovering)
    {
        using var c = new CharacterCourse(platformEnd: 3f);
        StaminaGauge gauge;
        using (SceneBuilding.Batch()) gauge = WorldLabels.StaminaGauge(UiFactory.CreateCanvas("Labels").Transform, c.Player);
        switch (moment)
        {
            case Moment.Waiting:
                c.Player.WaitInput();
                break;
            case Moment.GlidingFresh:
                c.EnterGliding(stamina: 10f);
                break;
            case Moment.GlidingIntoTheRedZone:
                // Cloth 7 spends 7 a second: 2 units last about 0.29 s, the last unit from about 0.14 s on.
                c.EnterGliding(stamina: 2f);
                break;
            case Moment.FallingAndRecovering:
                c.EnterFalling(stamina: 10f, recoverRatio: 0.2f);
                break;
        }
        // Long enough for the red case to cross into the last unit but not to run out: 2 - 7 * 0.2
        // leaves about 0.6. Past 0.29 s the stamina would be gone.
        c.Host.RunSeconds(0.2f);

        Assert.Equal(shows ? 1f : 0f, gauge._group.Alpha, 2);
        // While hidden, only the alpha is checked; the fill and flags are left open.
        if (!shows) return;
        // A glide can take stamina below zero, so the expected share is clamped as the bar can't
        // be shorter than empty.
        float share = Math.Clamp(c.Player.CurrentStamina / c.Player.Stamina, 0f, 1f);
        Assert.Equal(share, gauge.Fill, 2);
        Assert.Equal(share * gauge._height, gauge._fill.RectTransform!.SizeDelta.Y, 1);
        Assert.Equal(red, gauge.InRedZone);
        // Ties the flag to the stamina itself, with 1 as the limit, besides the value expected for
        // the moment.
        Assert.Equal(c.Player.CurrentStamina < 1f, gauge.InRedZone);
        Assert.Equal(recovering, gauge.IsRecovering);
        // The red band is one unit of stamina tall.
        Assert.Equal(gauge._height / c.Player.Stamina, gauge._redZone.RectTransform!.SizeDelta.Y, 1);
    }

    [Fact]
    public void The_bar_turns_red_and_throbs_in_the_red_zone_and_keeps_its_colour_otherwise()
    {
        using var c = new CharacterCourse(platformEnd: 3f);
        StaminaGauge gauge;
        using (SceneBuilding.Batch()) gauge = WorldLabels.StaminaGauge(UiFactory.CreateCanvas("Labels").Transform, c.Player);
        c.EnterGliding(stamina: 10f);
        c.Host.RunSeconds(0.3f);
        var calm = new HashSet<Color>();
        // At 0.14 a step, about 6.5 units are left after these ten frames, far from the red zone.
        for (int i = 0; i < 10; i++)
        {
            c.Host.Step();
            calm.Add(gauge._fill.Color);
        }
        Assert.Single(calm);

        // The result needs no check: if the zone is never reached, the loop below collects nothing
        // and the count fails.
        c.Host.RunUntil(() => gauge.InRedZone, 200);
        var red = new HashSet<Color>();
        for (int i = 0; i < 10 && gauge.InRedZone; i++)
        {
            c.Host.Step();
            red.Add(gauge._fill.Color);
        }
        // The set keeps distinct colours, so this asks for at least four shades; the last unit
        // lasts only about seven gliding steps.
        Assert.True(red.Count > 3, "The red zone does not throb.");
        Assert.All(red, colour => Assert.True(colour.R > colour.G && colour.R > colour.B, $"{colour} is not red."));
    }
}
