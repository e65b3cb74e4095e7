/*
 * Checks that HideGimmick hides its objects while something is inside its trigger and shows them
 * again at the first exit, without counting who remains. The character enters first, a crate joins
 * it, and then the crate alone leaves.
 */
using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Xunit;

namespace Windlark.Game.Tests.CourseView;

public sealed class HideGimmickTests : CourseFixture
{
    [Fact]
    public void The_first_object_to_leave_shows_the_scenery_even_while_the_character_is_still_inside()
    {
        HideGimmick gimmick;
        using (SceneBuilding.Batch())
        {
            CourseScene.Solid("Platform", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6));
            var trigger = CourseScene.Trigger("HideGimmick", new Vector3(0, 1.5f, 0), new Vector3(6, 3, 6));
            gimmick = trigger.GameObject.AddComponent<HideGimmick>();
            gimmick.HideMeshs = [new GameObject("Wall"), new GameObject("Roof")];
        }
        var player = CourseScene.Character(Vector3.Zero);
        Host.RunFrames(3);
        Assert.All(gimmick.HideMeshs, static m => Assert.False(m.ActiveSelf));

        var crate = CourseScene.FloatingBox("Crate", new Vector3(2, 1, 2));
        Host.RunFrames(3);
        Assert.All(gimmick.HideMeshs, static m => Assert.False(m.ActiveSelf));

        // The trigger reaches 3 units from the centre in x and z, so moving the crate to 30 is a
        // clear exit.
        crate.Transform.Position = new Vector3(30, 1, 30);
        Host.RunFrames(3);

        Assert.All(gimmick.HideMeshs, static m => Assert.True(m.ActiveSelf));
        // Confirms that the crate's exit, not the character's, brought the scenery back.
        Assert.True(player.Position.Y < 3 && MathF.Abs(player.Position.Z) < 3, $"the character left too: {player.Position}");
    }
}
