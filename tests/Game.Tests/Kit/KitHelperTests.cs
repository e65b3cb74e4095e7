/*
 * Checks small helpers for grid cells, vectors, layers, components, ray hits and rigidbodies
 * against live engine objects. Tests build their own objects, call the helper and read the state
 * back. Where an effect needs time, such as a delayed destroy, the host is stepped or run before
 * the assertion.
 */
using System.Numerics;
using TessaCommon.Extensions;
using TessaCommon.Infrastructure;
using TessaCommon.Scripts.Utils;
using TessaCommon.TessaCommon.Scripts.Extensions;
using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Kit;

public sealed class KitHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Two cells are neighbours when |dx| + |dy| is at most 1. A diagonal gives 2 and fails; (3,
    /// -4) and (3, -5) give 1 and pass.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, true)]
    [InlineData(0, 0, 1, 0, true)]
    [InlineData(0, 0, -1, 0, true)]
    [InlineData(0, 0, 0, 1, true)]
    [InlineData(0, 0, 0, -1, true)]
    [InlineData(0, 0, 1, 1, false)]
    [InlineData(0, 0, -1, 1, false)]
    [InlineData(0, 0, 2, 0, false)]
    [InlineData(3, -4, 3, -2, false)]
    [InlineData(3, -4, 3, -5, true)]
    public void Neighbours_are_the_cell_itself_and_the_four_beside_it(int x, int y, int ox, int oy, bool neighbours)
    {
        Assert.Equal(neighbours, new Vector2Int(x, y).IsNeighbor(new Vector2Int(ox, oy)));
        // The same pair with its roles swapped, as the relation must be symmetric.
        Assert.Equal(neighbours, new Vector2Int(ox, oy).IsNeighbor(new Vector2Int(x, y)));
    }

    [Fact]
    public void The_centre_of_vectors_is_their_mean_and_of_none_is_not_a_number()
    {
        // Per component: (1 + 3) / 2 = 2, (2 - 2) / 2 = 0 and (0 - 2) / 2 = -1.
        Assert.Equal(new Vector3(2, 0, -1), new[] { new Vector3(1, 2, 0), new Vector3(3, -2, -2) }.Center());
        var empty = Array.Empty<Vector3>().Center();
        // No exception is thrown for an empty array, so a caller that may have no vectors must
        // check first. IsNaN is used because NaN is not == to itself.
        Assert.True(float.IsNaN(empty.X) && float.IsNaN(empty.Y) && float.IsNaN(empty.Z));
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(-1, 2, -3).Abs());
        // Z is left out: the 3-4-5 triangle gives 5 although the points lie 107 apart in z.
        Assert.Equal(5f, Vector3Utils.DistanceXY(new Vector3(0, 0, 100), new Vector3(3, 4, -7)));
    }

    [Fact]
    public void The_layer_reaches_every_descendant_and_nothing_above_or_beside()
    {
        var root = new GameObject("Root");
        var sibling = new GameObject("Sibling");
        var parent = new GameObject("Parent");
        root.Transform.SetParent(parent.Transform, false);
        sibling.Transform.SetParent(parent.Transform, false);
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform, false);
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(child.Transform, false);
        // An inactive object in the middle of the chain shows that the walk neither skips it nor
        // stops above Deep.
        hidden.SetActive(false);
        var deep = new GameObject("Deep");
        deep.Transform.SetParent(hidden.Transform, false);

        root.SetLayerRecursive(LayerMask.IgnoreRaycast);

        Assert.All(new[] { root, child, hidden, deep }, g => Assert.Equal(LayerMask.IgnoreRaycast, g.Layer));
        Assert.Equal(LayerMask.Default, parent.Layer);
        Assert.Equal(LayerMask.Default, sibling.Layer);
    }

    [Fact]
    public void Showing_a_destroyed_object_through_a_component_is_ignored()
    {
        var go = new GameObject("Gone");
        var collider = go.AddComponent<BoxCollider>();
        // The extension acts on the object that owns the component, as ActiveSelf on go shows.
        collider.SetActive(false);
        Assert.False(go.ActiveSelf);
        collider.Show();
        Assert.True(go.ActiveSelf);

        EngineObject.Destroy(go);
        _host.Step();
        Assert.True(go.IsDestroyed);

        collider.SetActive(false);
        // Still true, so the SetActive(false) just made through the destroyed object's component
        // had no effect.
        Assert.True(go.ActiveSelf);
        collider.Destroy(0.5f);
        // Runs past the 0.5 s delay so that a late failure would have time to reach the log, where
        // only Info lines are accepted.
        _host.RunSeconds(1f);
        Assert.DoesNotContain(_host.LogLines.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_component_destroys_its_object_after_the_delay()
    {
        var go = new GameObject("Timed");
        var collider = go.AddComponent<BoxCollider>();
        collider.Destroy(0.5f);
        // The checks fall at 0.4 s and 0.6 s, five frames either side of the delay, so frame
        // rounding cannot decide the result.
        _host.RunSeconds(0.4f);
        Assert.False(go.IsDestroyed);
        _host.RunSeconds(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_ray_that_hits_nothing_gives_no_collider_and_no_component()
    {
        var hit = default(RaycastHit);
        // The scene has no collider, so the hit stays without one, and both helpers must answer
        // false instead of failing on it.
        Assert.False(Physics.Raycast(new Vector3(0, 100, 0), -Vector3.UnitY, out hit, 10f));

        Assert.False(hit.IsHit());
        Assert.False(hit.TryGetComponent<BoxCollider>(out var component));
        Assert.Null(component);
    }

    [Fact]
    public void A_ray_that_hits_finds_the_components_of_the_object_it_hit()
    {
        var go = new GameObject("Target");
        var box = go.AddComponent<BoxCollider>();
        // The new collider gets a step before the ray is cast.
        _host.Step();

        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));

        Assert.True(hit.IsHit());
        Assert.True(hit.TryGetComponent<BoxCollider>(out var found));
        Assert.Same(box, found);
        // The object was hit but has no rigidbody: the result is false and the out value null.
        Assert.False(hit.TryGetComponent<Rigidbody>(out var body));
        Assert.Null(body);
    }

    [Fact]
    public void Rigidbody_setters_replace_one_component()
    {
        var body = new GameObject("Body").AddComponent<Rigidbody>();
        body.Position = new Vector3(1, 2, 3);
        body.Velocity = new Vector3(4, 5, 6);

        body.SetPositionY(9);
        body.SetVelocityZ(-1);
        body.SetVelocityX(0);

        // Position (1, 2, 3) changes only in y, and velocity (4, 5, 6) only in z and then x; the
        // untouched components keep their values.
        Assert.Equal(new Vector3(1, 9, 3), body.Position);
        Assert.Equal(new Vector3(0, 5, -1), body.Velocity);
    }
}
