using System.Numerics;
using R3;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Xunit;

namespace Windlark.Game.Tests.CourseView;

public sealed class WindZoneTests : CourseFixture
{
    private const float Mass = Windlark.Game.Scenes.CharacterTuning.Mass;
    private static readonly Vector3 Entry = new(0, -4, 10);

    /// <summary>
    /// The gliding character crosses a zone (or, for the control run, a plain trigger of the same size); returns its
    /// vertical speed one step after the last step inside and the number of steps it stayed.
    /// </summary>
    private (float VelocityY, int Stays, float VelocityX) GlideThrough(bool withWind)
    {
        var subscriptions = new CompositeDisposable();
        var player = CourseScene.Character(new Vector3(0, 20, 0));
        BoxCollider trigger;
        using (SceneBuilding.Batch())
        {
            trigger = CourseScene.Trigger("Zone", new Vector3(0, 22, 14), new Vector3(8, 10, 4));
            if (withWind)
            {
                var zone = trigger.GameObject.AddComponent<WindZone>();
                zone._collider = trigger;
                zone._upForce = new Vector3(0, 2, 0);
                zone._effectTime = 0.5f;
            }
        }
        // Both runs enter at the same speed, well below the glide's lift cut-off, so the wind is the only difference.
        CourseScene.CountPlayerEntries(trigger, subscriptions, p => p._rigidbody.Velocity = Entry);
        int stays = 0;
        bool inside = false;
        trigger.OnTriggerStayAsObservable().Subscribe(_ => stays++).AddTo(subscriptions);
        trigger.OnTriggerEnterAsObservable().Subscribe(_ => inside = true).AddTo(subscriptions);
        trigger.OnTriggerExitAsObservable().Subscribe(_ => inside = false).AddTo(subscriptions);

        Host.Input.Press();
        player.StartRun();
        Host.Step();
        Assert.True(player.IsFlying);
        Assert.True(Host.RunUntil(() => inside, 200));
        Assert.True(Host.RunUntil(() => !inside, 200));
        Host.Step();
        var v = player.Velocity;
        subscriptions.Dispose();
        return (v.Y, stays, v.X);
    }

    [Fact]
    public void Every_step_inside_gives_the_gliding_character_the_zones_impulse()
    {
        var calm = GlideThrough(withWind: false);
        Restart();
        var windy = GlideThrough(withWind: true);

        Assert.Equal(calm.Stays, windy.Stays);
        Assert.True(windy.Stays >= 10, $"the crossing was too short to show a per-step impulse: {windy.Stays} steps");
        Assert.Equal(windy.Stays * 2f / Mass, windy.VelocityY - calm.VelocityY, 0.01f);
        Assert.Equal(calm.VelocityX, windy.VelocityX, 0.001f);
    }
}
