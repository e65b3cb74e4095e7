/*
 * Checks what the player's body shows around flight and failure: suit colour, ragdoll, cloth and
 * trails. Most tests drive a CharacterCourse by pressing, releasing and stepping its host, then
 * read the player's parts directly, because the visible changes arrive with the frames. The test
 * of the ragdoll throw instead builds two bare limbs in its own host, so that the resulting
 * velocity can be worked out by hand.
 */
using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Players;

public sealed class BodyTests
{
    /// <summary>
    /// Between the two limits the value is stamina / 0.8 − 0.1, so 0.5 gives 0.625 − 0.1 = 0.525.
    /// From 0.8 up it is 1 and from 0.1 down it is 0; the value therefore jumps at the threshold,
    /// as 0.79 still gives only 0.8875.
    /// </summary>
    [Theory]
    // stamina value → shader value with the default threshold 0.8 and bottom 0.1
    [InlineData(0.8f, 1f)]
    [InlineData(0.1f, 0f)]
    [InlineData(100f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(0.11f, 0.11f / 0.8f - 0.1f)]
    [InlineData(0.5f, 0.525f)]
    [InlineData(0.79f, 0.79f / 0.8f - 0.1f)]
    [InlineData(0.4f, 0.4f)]
    public void The_suit_colour_follows_stamina_on_the_next_frame(float stamina, float shaderValue)
    {
        using var c = new CharacterCourse();
        var colour = c.Player._playerMaterialController;
        // Stepping once with 0.3 puts a known 0.275 into the material, so the assertion after the
        // next assignment can show that setting the property alone does not touch the shader.
        colour.StaminaValue = 0.3f;
        c.Host.Step();
        colour.StaminaValue = stamina;
        Assert.Equal(0.3f / 0.8f - 0.1f, colour._material.GetFloat(PlayerMaterialController.ValueProperty), 5);

        c.Host.Step();

        Assert.Equal(shaderValue, colour._material.GetFloat("_Value"), 5);
        Assert.Equal(shaderValue, colour.ConvertValue(stamina), 5);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_call_of_the_ragdoll_throws_each_limb_again(int calls)
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        PlayerRagdoll ragdoll;
        var limbs = new Rigidbody[2];
        // Waking waits for the end of the batch, so the ragdoll already has its limb arrays when
        // it wakes.
        using (SceneBuilding.Batch())
        {
            var root = new GameObject("Body");
            // Two limbs far apart, so that nothing but the throw and gravity moves them.
            for (int i = 0; i < limbs.Length; i++)
            {
                var limb = new GameObject("Limb" + i);
                limb.Transform.SetParent(root.Transform, false);
                limb.Transform.LocalPosition = new Vector3(i * 10, 50, 0);
                limbs[i] = limb.AddComponent<Rigidbody>();
                // Masses of 2 and 3 make the division by mass visible in the result.
                limbs[i].Mass = 2f + i;
                // The limbs start kinematic with their colliders off, so the ragdoll has to switch
                // both.
                limbs[i].IsKinematic = true;
                limb.AddComponent<SphereCollider>().Enabled = false;
            }
            ragdoll = root.AddComponent<PlayerRagdoll>();
            ragdoll._ragdollRigidbodies = limbs;
            ragdoll._ragdollColliders = [limbs[0].GetComponent<Collider>()!, limbs[1].GetComponent<Collider>()!];
        }
        host.Step();

        // All calls come before the single step, so their impulses add up.
        for (int i = 0; i < calls; i++) ragdoll.EnableRagdoll();
        host.Step();

        foreach (var limb in limbs)
        {
            Assert.False(limb.IsKinematic);
            Assert.True(limb.GetComponent<Collider>()!.Enabled);
            // One call gives the limb of mass 2 a forward speed of 15 / 2 = 7.5; two calls give
            // the limb of mass 3 a speed of 10.
            Assert.Equal(calls * 15f / limb.Mass, limb.Velocity.Z, 3);
            // Gravity is taken off once, for the one step of 0.02 s: 30 / 2 − 0.196 = 14.804 for
            // one call and mass 2.
            Assert.Equal(calls * 30f / limb.Mass - 9.81f * 0.02f, limb.Velocity.Y, 2);
        }
    }

    [Fact]
    public void A_fall_to_the_ground_throws_the_limbs_and_clearing_puts_the_body_back_together()
    {
        using var c = new CharacterCourse(platformEnd: 3f);
        var ragdoll = c.Player._playerRagdoll;
        // Recorded before the run, in the order of the rigidbody array; the comparisons below pair
        // limb and rest position by index.
        var rest = ragdoll._ragdollRigidbodies.Select(b => b.Transform.LocalPosition).ToArray();
        Assert.All(ragdoll._ragdollRigidbodies, b => Assert.True(b.IsKinematic));

        c.Begin();
        // The pointer is never pressed, so the character runs off the short platform and falls to
        // the ground.
        Assert.True(c.Host.RunUntil(() => c.Player.Result == ResultKind.Fail, 1000));
        Assert.Equal(100f, c.Player._playerMaterialController.StaminaValue);
        // The main body, its collider and the animator stand down while the limbs take over.
        Assert.True(c.Body.IsKinematic);
        Assert.False(c.Player._collider.Enabled);
        Assert.False(c.Player._playerAnimation._animator.Enabled);
        Assert.All(ragdoll._ragdollColliders, l => Assert.True(l.Enabled));
        c.Host.RunSeconds(0.5f);
        Assert.Contains(ragdoll._ragdollRigidbodies, b => Vector3.Distance(b.Transform.LocalPosition, rest[Array.IndexOf(ragdoll._ragdollRigidbodies, b)]) > 0.5f);

        // Clearing has to undo each of the switches checked above, or the next attempt would start
        // with a limp body. The limbs may be up to 0.05 off their rest positions.
        c.Player.Clear();
        c.Host.Step();

        Assert.False(c.Body.IsKinematic);
        Assert.True(c.Player._collider.Enabled);
        Assert.True(c.Player._playerAnimation._animator.Enabled);
        for (int i = 0; i < rest.Length; i++)
        {
            var limb = ragdoll._ragdollRigidbodies[i];
            Assert.True(limb.IsKinematic);
            Assert.False(ragdoll._ragdollColliders[i].Enabled);
            Assert.True(Vector3.Distance(rest[i], limb.Transform.LocalPosition) < 0.05f, $"{limb.GameObject.Name} is at {limb.Transform.LocalPosition}, not {rest[i]}");
        }
    }

    [Fact]
    public void The_cloth_shows_while_gliding_and_the_trails_only_after_a_glide()
    {
        using var c = new CharacterCourse(platformEnd: 100f);
        var trails = c.Player._trailRenderers;
        Assert.NotEmpty(trails);
        c.Begin();
        c.Host.RunSeconds(0.2f);
        Assert.All(trails, t => Assert.Equal(0f, t.Time));

        c.Host.Input.Press();
        c.Host.RunSeconds(0.3f);
        Assert.Equal("_glidingState", c.State);
        Assert.True(c.Player._cloth.ActiveSelf);
        Assert.True(c.Player._moneyParticle.GameObject.ActiveSelf);
        // Gliding alone leaves the trails at zero length; they get their times when the fall
        // begins.
        Assert.All(trails, t => Assert.Equal(0f, t.Time));

        c.Host.Input.Release();
        // The glide has a minimum duration, so letting go does not end it at once.
        c.StepUntil("_fallingState", 30);
        Assert.False(c.Player._cloth.ActiveSelf);
        Assert.False(c.Player._sweatParticle.ActiveSelf);
        Assert.True(c.Player._moneyParticle.GameObject.ActiveSelf);
        // The order matters: the trail array holds the two hands first, then the two feet.
        Assert.Equal(
            [CharacterTuning.HandTrailTime, CharacterTuning.HandTrailTime, CharacterTuning.FootTrailTime, CharacterTuning.FootTrailTime],
            trails.Select(t => t.Time));
    }

    [Fact]
    public void The_suit_shows_the_share_of_stamina_while_gliding_and_the_amount_left_while_falling()
    {
        using var c = new CharacterCourse(platformEnd: 100f);
        var colour = c.Player._playerMaterialController;
        c.EnterGliding(stamina: 4f, recoverRatio: 0.1f);
        c.Host.RunSeconds(0.3f);
        Assert.Equal(c.Player.CurrentStamina / 4f, colour.StaminaValue, 4);

        c.Host.Input.Release();
        c.StepUntil("_fallingState", 30);
        // One more frame after the fall is entered, before its value is read from the suit.
        c.Host.Step();
        Assert.Equal(c.Player.CurrentStamina, colour.StaminaValue, 4);
        // A share of stamina cannot exceed 1, so this tells the two readings apart: 3 left of 4
        // would be 0.75 while gliding and 3 while falling.
        Assert.True(colour.StaminaValue > 1f);
    }
}
