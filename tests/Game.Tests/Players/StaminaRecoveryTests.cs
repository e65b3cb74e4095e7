using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Players;

/// <summary>
/// Stamina comes back in a dive, never faster than a share of what a glide spends, so that no upgrade and no rhythm
/// of presses keeps a flight up for ever.
/// </summary>
public sealed class StaminaRecoveryTests
{
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0.25f)]
    [InlineData(-2f, 0.5f)]
    [InlineData(-4f, 1f)]
    [InlineData(-4.5f, 1f)]
    public void A_fall_gives_stamina_back_by_how_fast_it_sinks(float verticalSpeed, float shareOfFullRate)
    {
        using var c = new CharacterCourse();
        c.EnterFalling(stamina: 10f, recoverRatio: 0.3f);
        float before = c.Player.CurrentStamina;
        Assert.True(before < 9f, $"stamina {before} leaves no room to grow");

        c.Body.Velocity = new Vector3(0, verticalSpeed, 8f);
        c.Host.Step();

        float expected = c.Player.RecoverPerSec * Time.FixedDeltaTime * shareOfFullRate;
        Assert.Equal(expected, c.Player.CurrentStamina - before, 4);
    }

    [Theory]
    [InlineData(10f, 5f, 0.2f, 2f)]
    [InlineData(10f, 5f, 0.4f, 4f)]
    [InlineData(60f, 20f, 5f, 4f)]
    [InlineData(500f, 300f, 100f, 4f)]
    public void Recovery_is_capped_by_what_the_glide_spends_whatever_the_upgrades(float stamina, float cloth, float ratio, float expectedPerSec)
    {
        using var c = new CharacterCourse();
        c.Begin(stamina: stamina, cloth: cloth, recoverRatio: ratio);

        Assert.Equal(CharacterTuning.DrainCloth, c.Player.ConsumeStaminaPerSec);
        Assert.Equal(expectedPerSec, c.Player.RecoverPerSec, 4);
    }

    public static TheoryData<int, string> Builds => new()
    {
        { 1, "holds" }, { 20, "holds" }, { 100, "holds" }, { 400, "holds" },
        { 1, "mashes" }, { 20, "mashes" }, { 100, "mashes" }, { 400, "mashes" },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void No_upgrade_level_and_no_rhythm_of_presses_keeps_the_flight_up(int upgradeLevel, string rhythm)
    {
        var master = PlayerMaster.Load();
        using var c = new CharacterCourse(withGround: false);
        var ground = CharacterCourse.Box("Ground", new Vector3(0, CharacterCourse.GroundY - 0.5f, 5000), new Vector3(60, 1, 10100));
        ground.Tag = "Ground";
        c.Player.Launch = master.GetLaunchAt(upgradeLevel);
        c.Host.Input.Press();
        c.Begin(stamina: master.GetStaminaValueAt(upgradeLevel), cloth: master.GetClothValueAt(upgradeLevel), recoverRatio: master.GetRecoverRatio(upgradeLevel, 0));

        // Frame-perfect either way: holding until the lift stops and pressing the step the gauge is full, or
        // pressing and letting go every few frames. A bigger tank glides longer, but only so much longer: ten
        // minutes is far more than any build needs, where a recovery that outgrew the glide's cost never came down.
        const int limit = 10 * 60 * 50;
        int frames = 0;
        for (; frames < limit && c.Player.Result == Windlark.Game.Domain.ResultKind.None; frames++)
        {
            bool down = rhythm == "mashes"
                ? frames % 8 < 4
                : c.State == "_glidingState" ? c.Player.CurrentStamina > c.Player._minStaminaToGlide : c.Player.CurrentStamina >= c.Player.Stamina;
            if (down && !c.Host.Input.IsHeld) c.Host.Input.Press();
            else if (!down && c.Host.Input.IsHeld) c.Host.Input.Release();
            c.Host.Step();
        }

        Assert.True(frames < limit, $"still up after {frames / 50f} s at {c.Player.Position}");
        Assert.Equal("_failState", c.State);
    }
}
