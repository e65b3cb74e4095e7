using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Players;

public sealed class GlideTimingTests
{
    [Theory]
    // Slowing the game clock spreads the physics steps out, but the glide minimum is counted in real time.
    [InlineData(1f, 0.22f)]
    [InlineData(0.25f, 0.34f)]
    public void A_release_right_after_the_take_off_keeps_gliding_for_a_fifth_of_a_second_of_real_time(float timeScale, float fallsBy)
    {
        using var c = new CharacterCourse();
        c.EnterGliding();
        float enteredAt = Time.RealtimeSinceStartup;
        Time.TimeScale = timeScale;
        c.Host.Input.Release();

        while (Time.RealtimeSinceStartup - enteredAt < 0.18f)
        {
            c.Host.Step();
            Assert.Equal("_glidingState", c.State);
        }
        Assert.True(c.Host.RunUntil(() => c.State == "_fallingState", 20));
        // The fall is entered one frame after the glide step that ends the glide.
        Assert.InRange(Time.RealtimeSinceStartup - enteredAt, 0.2f, fallsBy + 0.02f);
    }

    [Fact]
    public void Stamina_that_runs_out_within_the_minimum_still_glides_for_it_and_goes_below_zero()
    {
        using var c = new CharacterCourse();
        // A glide spends 0.1 a step: half a unit lasts five steps, a quarter of the minimum glide.
        c.EnterGliding(stamina: 0.5f);
        float enteredAt = Time.RealtimeSinceStartup;

        Assert.True(c.Host.RunUntil(() => c.State == "_fallingState", 30));

        Assert.InRange(Time.RealtimeSinceStartup - enteredAt, 0.2f, 0.24f);
        Assert.True(c.Player.CurrentStamina < -0.2f, $"{c.Player.CurrentStamina}");
    }

    [Fact]
    public void Holding_until_stamina_runs_out_falls_and_only_a_new_press_with_enough_stamina_glides_again()
    {
        // Off the platform at once, so that the fall is a dive, which is what gives stamina back.
        using var c = new CharacterCourse();
        c.EnterGliding(stamina: 3f, recoverRatio: 2f);
        float minimum = c.Player._minStaminaToGlide;
        Assert.InRange(minimum, 0.5f, 2.5f);

        // Held throughout: the glide lasts as long as stamina is above zero.
        var stamina = new List<float> { c.Player.CurrentStamina };
        while (c.State == "_glidingState")
        {
            c.Host.Step();
            stamina.Add(c.Player.CurrentStamina);
            Assert.True(stamina.Count < 200, "The glide never ended.");
        }
        Assert.Equal("_fallingState", c.State);
        // The last glide step took stamina to zero or below; the one before had some left.
        Assert.True(stamina[^2] <= 0f, $"Stamina was {stamina[^2]} when the glide ended.");
        Assert.True(stamina[^3] > 0f);

        // A press while stamina is still short of the minimum does not glide.
        c.Host.Input.Release();
        c.Host.Step();
        Assert.True(c.Player.CurrentStamina < minimum - 0.2f);
        c.Host.Input.Press();
        c.Host.RunFrames(3);
        Assert.Equal("_fallingState", c.State);

        // Kept held while stamina grows back past the minimum: still no glide.
        for (int frame = 0; c.Player.CurrentStamina < minimum + 0.2f; frame++)
        {
            c.Host.Step();
            Assert.Equal("_fallingState", c.State);
            Assert.True(frame < 200, "Stamina never grew back.");
        }

        c.Host.Input.Release();
        c.Host.Step();
        c.Host.Input.Press();
        c.Host.RunFrames(2);
        Assert.Equal("_glidingState", c.State);
    }

    [Fact]
    public void A_press_glides_again_once_stamina_reaches_exactly_the_minimum()
    {
        using var c = new CharacterCourse();
        c.EnterGliding(stamina: 3f, recoverRatio: 2f);
        c.Host.RunUntil(() => c.State == "_fallingState", 200);
        c.Host.Input.Release();
        float minimum = c.Player._minStaminaToGlide;
        float perStep = c.Player.RecoverPerSec * Time.FixedDeltaTime;

        // A fresh press in every frame (up and down again between frames); the glide starts from the step that
        // brings stamina up to the minimum.
        for (int frame = 0; frame < 400; frame++)
        {
            c.Host.Input.Release();
            c.Host.Input.Press();
            c.Host.Step();
            float stamina = c.Player.CurrentStamina;
            if (stamina >= minimum)
            {
                c.Host.Step();
                Assert.Equal("_glidingState", c.State);
                Assert.InRange(stamina, minimum, minimum + perStep * 1.01f);
                return;
            }
            Assert.Equal("_fallingState", c.State);
        }
        Assert.Fail("Stamina never grew back to the minimum.");
    }
}
