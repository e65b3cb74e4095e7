/*
 * Checks helpers that act on particle systems, materials, game objects, child transforms and
 * rigidbodies. The particle tests rely on timing: OneShot builds a system that ends soon after 0.3
 * s, so whether it still plays tells whether it was restarted. The others call a helper and read
 * the result back at once, without stepping the host.
 */
using TessaCommon.Extensions;
using TessaCommon.TessaCommon.Scripts.Extensions;
using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Kit;

public sealed class ObjectHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns a system that does not loop and waits for Play or ReStart; with a parent it becomes
    /// a child, so that calls including children can reach it.
    /// </summary>
    private static ParticleSystem OneShot(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var system = go.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Loop = false;
        system.Duration = 0.3f;
        // Short-lived particles, so that the system is done soon after its 0.3 s of emission.
        system.StartLifetime = 0.02f;
        return system;
    }

    /// <summary>
    /// Play at 0 s, restart at 0.2 s, check at 0.4 s: a restarted system is then 0.2 s into its
    /// run, while one left alone has finished.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Restarting_a_playing_system_runs_it_from_its_start(bool withChildren, bool childRestarts)
    {
        var parent = OneShot("Burst");
        var child = OneShot("Sparks", parent.Transform);
        // Starts both systems whatever the case under test, so the child's state at the end
        // depends on ReStart alone.
        parent.Play(withChildren: true);
        _host.RunSeconds(0.2f);

        parent.ReStart(withChildren);
        _host.RunSeconds(0.2f);

        // 0.4 s after the first play, only a restarted system is still within its 0.3 s.
        Assert.True(parent.IsPlaying);
        Assert.Equal(childRestarts, child.IsPlaying);
    }

    [Fact]
    public void Restarting_a_stopped_system_plays_it()
    {
        var system = OneShot("Idle");
        Assert.False(system.IsPlaying);
        system.ReStart(withChildren: false);
        Assert.True(system.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Emission_follows_the_material_keyword(bool enable)
    {
        var material = new Material();
        // Sets the opposite first, so the result comes from the second call and not from the
        // material's initial state.
        material.SetEmissionEnable(!enable);
        material.SetEmissionEnable(enable);
        Assert.Equal(enable, material.IsEmissionEnabled());
        Assert.Equal(enable, material.IsKeywordEnabled("_EMISSION"));
    }

    [Fact]
    public void Ensuring_a_single_component_adds_one_only_when_missing()
    {
        var go = new GameObject("Holder");
        var first = go.AddComponentEnsureSingle<BoxCollider>();
        var second = go.AddComponentEnsureSingle<BoxCollider>();
        // The second call must return the existing component, not a new one.
        Assert.Same(first, second);
        Assert.Single(go.GetComponents<BoxCollider>());
    }

    [Fact]
    public void Destroying_children_at_once_leaves_none_in_the_same_frame()
    {
        var parent = new GameObject("Parent").Transform;
        // ToList creates the children now; left lazy, the query would create them only when the
        // final assertion enumerates it.
        var children = Enumerable.Range(0, 3).Select(i =>
        {
            var c = new GameObject("Child" + i);
            c.Transform.SetParent(parent, false);
            return c;
        }).ToList();

        parent.DestroyImmediateChildren();

        // No step comes in between: the count must be 0 as soon as the call returns, unlike with a
        // deferred destroy.
        Assert.Equal(0, parent.ChildCount);
        Assert.All(children, c => Assert.True(c.IsDestroyed));
    }

    /// <summary>
    /// Starting from (1, 2, 3), axis 1 must give (1, 7, 3): one component becomes 7 and the other
    /// two stay.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 2, 3)]
    [InlineData(1, 1, 7, 3)]
    [InlineData(2, 1, 2, 7)]
    public void Rigidbody_position_setters_replace_one_component(int axis, float x, float y, float z)
    {
        var body = new GameObject("Body").AddComponent<Rigidbody>();
        body.SetPosition(1, 2, 3);
        if (axis == 0) body.SetPositionX(7);
        else if (axis == 1) body.SetPositionY(7);
        else body.SetPositionZ(7);
        Assert.Equal(new System.Numerics.Vector3(x, y, z), body.Position);
    }
}
