/*
 * Tests the bonus boards by themselves and with the real character. BuildBoard assembles a trigger
 * with a label and a row of looks, and Shown reads which looks are active. Two tests check that a
 * value reaches the label, the looks and the object's name, whether through SetLevel or the value
 * field. The last one sends the character through two boards and reads the bonus it keeps for the
 * attempt.
 */
using System.Numerics;
using R3;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Xunit;

namespace Windlark.Game.Tests.CourseView;

public sealed class BonusBoardTests : CourseFixture
{
    private static BonusBoard BuildBoard(Vector3 at, int value, int looks = 4)
    {
        using (SceneBuilding.Batch())
        {
            var trigger = CourseScene.Trigger("Board", at, new Vector3(8, 3, 1));
            var label = new GameObject("Label").AddComponent<Text>();
            label.Transform.SetParent(trigger.Transform, false);
            var board = trigger.GameObject.AddComponent<BonusBoard>();
            board._collider = trigger;
            board._valueText = label;
            board._boards = new GameObject[looks];
            for (int i = 0; i < looks; i++)
            {
                board._boards[i] = new GameObject("Look" + (i + 1));
                board._boards[i].Transform.SetParent(trigger.Transform, false);
            }
            // Set last, once the label and looks are in place, and without calling SetLevel: the
            // test of editing the value relies on the board showing it by itself.
            board._bonusValue = value;
            return board;
        }
    }

    private static bool[] Shown(BonusBoard board) => Array.ConvertAll(board._boards, static b => b.ActiveSelf);

    /// <summary>
    /// Levels count from 1 and looks from index 0, so level 3 shows index 2. Levels 0 and 9 have no
    /// look among the four, yet the text and name still follow them.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { false, false, true, false })]
    [InlineData(1, new[] { true, false, false, false })]
    [InlineData(9, new[] { false, false, false, false })]
    [InlineData(0, new[] { false, false, false, false })]
    public void SetLevel_shows_the_multiplier_and_only_its_own_look(int level, bool[] shown)
    {
        var board = BuildBoard(Vector3.Zero, 2);

        board.SetLevel(level);

        Assert.Equal(shown, Shown(board));
        Assert.Equal($"x{level}", board._valueText.Value);
        Assert.Equal($"BonusBoard Level {level}", board.GameObject.Name);
    }

    [Fact]
    public void Editing_the_value_in_the_scene_shows_it()
    {
        var board = BuildBoard(Vector3.Zero, 2);

        Assert.Equal(2, board.BonusValue);
        Assert.Equal([false, true, false, false], Shown(board));
        Assert.Equal("x2", board._valueText.Value);
        Assert.Equal("BonusBoard Level 2", board.GameObject.Name);
    }

    [Fact]
    public void Only_the_first_board_passed_in_an_attempt_counts()
    {
        var subscriptions = new CompositeDisposable();
        var player = CourseScene.Character(new Vector3(0, 4, 0));
        var first = BuildBoard(new Vector3(0, 3.5f, 8), 3);
        // Placed lower than the first board because the character, with no ground beneath it,
        // loses height on the way.
        var second = BuildBoard(new Vector3(0, 0.5f, 15), 5);
        var passedFirst = CourseScene.CountPlayerEntries(first._collider, subscriptions);
        var passedSecond = CourseScene.CountPlayerEntries(second._collider, subscriptions);
        player.StartRun();
        Host.Step();
        Assert.Null(player.GetBonus());

        // Both boards must really have been entered; otherwise a bonus of 3 could just mean that
        // the second was missed.
        Assert.True(Host.RunUntil(() => passedFirst() == 1 && passedSecond() == 1, 400));

        Assert.Equal(3, player.GetBonus());
        // Going back to waiting clears the bonus, so the next attempt starts without one.
        player.WaitInput();
        Assert.Null(player.GetBonus());
    }
}
