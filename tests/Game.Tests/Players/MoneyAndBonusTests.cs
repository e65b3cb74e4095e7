/*
 * Checks what the character earns and which bonus it keeps, with a CharacterCourse driven frame by
 * frame. The course's Money list holds coins and distance ticks in the order they were paid, so
 * the tests compare its entries and counts. Exact distances are tested by stopping the body and
 * setting its position by hand, while whole flights run until the result is Fail. Going back to
 * waiting drops the earlier bonus, and a new Begin counts distance from the start again.
 */
using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Domain;
using Xunit;

namespace Windlark.Game.Tests.Players;

public sealed class MoneyAndBonusTests
{
    [Theory]
    // Forward positions the character is put at before successive physics steps, and the ticks they earn.
    [InlineData(new[] { 3f }, 1)]
    [InlineData(new[] { 1f }, 0)]
    [InlineData(new[] { 1f, 1.5f }, 1)]
    [InlineData(new[] { 0.5f, 1.0f, 1.5f }, 1)]
    [InlineData(new[] { 3f, 4f, 4.5f }, 2)]
    [InlineData(new[] { 1.2f, 2.4f, 3.6f, 4.8f }, 4)]
    [InlineData(new[] { 3f, 2.5f, 1f }, 1)]
    public void Money_ticks_once_a_step_for_more_than_a_unit_past_the_last_tick(float[] positions, int ticks)
    {
        using var c = new CharacterCourse();
        c.EnterGliding();
        Assert.Empty(c.Money);
        // Held still by hand, so only the positions below move it.
        c.Body.IsKinematic = true;
        c.Body.Velocity = Vector3.Zero;

        // A tick moves the mark to the position reached, not one unit on. With 3, 4, 4.5 the first
        // pays and sets the mark at 3, 4 is exactly one unit past it and pays nothing, and 4.5
        // pays again.
        foreach (float z in positions)
        {
            c.Player.Position = new Vector3(0, 2, z);
            c.Host.Step();
        }

        Assert.Equal("_glidingState", c.State);
        Assert.Equal(Enumerable.Repeat(c.Player.Income, ticks), c.Money);
    }

    [Fact]
    public void Coins_count_in_every_state_and_distance_only_while_flying()
    {
        using var c = new CharacterCourse(platformEnd: 30f);
        c.Player.Clear();
        c.Player.WaitInput();
        c.Player.AddCoin(2f);
        c.Begin(income: 0.25f);
        c.Player.AddCoin(3f);
        c.Host.RunSeconds(0.5f);
        Assert.Equal("_runningState", c.State);
        Assert.Equal([2f, 3f], c.Money);

        // Released before the step, so nothing is held during the flight and it ends without
        // further input.
        c.Host.Input.Press();
        c.Host.Input.Release();
        c.Host.Step();
        Assert.True(c.Host.RunUntil(() => c.Player.Result == ResultKind.Fail, 1000));
        // The first two entries are the coins of 2 and 3, paid before the flight.
        int ticks = c.Money.Count - 2;
        Assert.True(ticks > 5);
        Assert.All(c.Money.Skip(2), m => Assert.Equal(0.25f, m));

        c.Host.RunSeconds(0.5f);
        c.Player.AddCoin(4f);
        // Two early coins, the ticks and the late coin: the half second after the fail added no
        // tick.
        Assert.Equal(ticks + 3, c.Money.Count);
        Assert.Equal(4f, c.Money[^1]);
    }

    [Fact]
    public void The_first_bonus_of_an_attempt_counts_until_the_next_one_begins()
    {
        using var c = new CharacterCourse();
        c.Begin();
        Assert.Null(c.Player.GetBonus());
        c.Player.AddBonus(3);
        c.Player.AddBonus(5);
        Assert.Equal(3, c.Player.GetBonus());

        c.Player.WaitInput();
        Assert.Null(c.Player.GetBonus());
        c.Player.AddBonus(5);
        Assert.Equal(5, c.Player.GetBonus());
    }

    [Fact]
    public void Waiting_puts_the_character_back_at_the_start_with_no_result_and_counts_distance_from_there()
    {
        using var c = new CharacterCourse(platformEnd: 30f);
        c.EnterFalling();
        Assert.True(c.Host.RunUntil(() => c.Player.Result == ResultKind.Fail, 1000));
        c.Money.Clear();

        c.Begin();
        Assert.Equal(ResultKind.None, c.Player.Result);
        Assert.Equal(Vector3.Zero, c.Player.Position);
        // The first tick of the new attempt comes only a unit past the start.
        c.Host.Input.Press();
        c.Host.Step();
        c.Body.IsKinematic = true;
        c.Body.Velocity = Vector3.Zero;
        c.Player.Position = new Vector3(0, 2, 0.9f);
        c.Host.Step();
        Assert.Empty(c.Money);
        // A mark left further out by the first flight would keep 1.1 from paying.
        c.Player.Position = new Vector3(0, 2, 1.1f);
        c.Host.Step();
        Assert.Single(c.Money);
    }
}
