/*
 * Checks ray queries against a fixed row of unit boxes: which collider is hit, at what distance,
 * and how masks, trigger settings, scale and shape change the answer. The constructor builds the
 * row anew for each test case, after the host field has been initialised. Most cases go through
 * Cast, which shoots from the origin and reduces the result to a name, while tests that need
 * distances or points call Physics directly. Many queries run without stepping the host first, so
 * they also require colliders to be visible as soon as they are added or changed.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Physics;

// The engine's static Physics class, not the test folder's namespace of the same name.
using Physics = Windlark.Engine.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public RaycastTests()
    {
        // A row along +x: a solid box on layer 0 at x=5, a trigger at x=3 on layer 8, a box at x=8 on the ignore-raycast layer.
        PhysicsFixtures.StaticBox(new Vector3(5, 0, 0), Vector3.One, name: "near");
        // Its front face is at x = 9.5, behind "near" at 4.5 and "board" at 2.5; this order
        // decides the expected names in the tests below.
        PhysicsFixtures.StaticBox(new Vector3(10, 0, 0), Vector3.One, name: "far");
        PhysicsFixtures.StaticBox(new Vector3(3, 0, 0), Vector3.One, name: "board", trigger: true, layer: 8);
        // Sits alone on the +z axis, so rays along x cannot meet it and a ray along +z tests only
        // the layer mask.
        PhysicsFixtures.StaticBox(new Vector3(0, 0, 5), Vector3.One, name: "hidden", layer: LayerMask.IgnoreRaycast);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the name of the collider hit from the origin, or null on a miss, so a test can
    /// compare hit and miss with one value.
    /// </summary>
    private static string? Cast(Vector3 direction, float max = float.PositiveInfinity, int mask = LayerMask.DefaultRaycastLayers,
        QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal) =>
        Physics.Raycast(Vector3.Zero, direction, out var hit, max, mask, q) ? hit.Collider!.Name : null;

    [Fact]
    public void The_nearest_hit_is_reported_with_its_point_normal_and_distance()
    {
        // The direction has length 2, yet the expected distance is 4.5 (box centre 5 minus half
        // its size), so distances are in world units and not multiples of the direction. Ignoring
        // triggers lets the ray pass "board".
        Assert.True(Physics.Raycast(new Vector3(0, 0.2f, 0), new Vector3(2, 0, 0), out var hit, queryTriggerInteraction: QueryTriggerInteraction.Ignore));
        Assert.Equal("near", hit.Collider!.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.X, 3);
        Assert.Equal(0.2f, hit.Point.Y, 3);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitX) > 0.999f);
        // The box was built without a Rigidbody, so the hit has a collider but no body.
        Assert.Null(hit.Rigidbody);
        Assert.Same(hit.Collider.Transform, hit.Transform);
    }

    /// <summary>
    /// The front faces explain the distance cases: a maximum of 2 ends before "board" at 2.5, and a
    /// maximum of 4 with triggers ignored ends before "near" at 4.5. A mask of 0 hits nothing even
    /// when triggers are included, ~(1 &lt;&lt; 8) removes just the layer of "board", and a zero
    /// direction has to count as a miss instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, float.PositiveInfinity, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "board")]
    [InlineData(1f, 0f, 0f, float.PositiveInfinity, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "near")]
    [InlineData(1f, 0f, 0f, float.PositiveInfinity, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Collide, "board")]
    [InlineData(1f, 0f, 0f, float.PositiveInfinity, 1 << 8, QueryTriggerInteraction.UseGlobal, "board")]
    [InlineData(1f, 0f, 0f, float.PositiveInfinity, ~(1 << 8), QueryTriggerInteraction.UseGlobal, "near")]
    [InlineData(1f, 0f, 0f, float.PositiveInfinity, 0, QueryTriggerInteraction.Collide, null)]
    [InlineData(1f, 0f, 0f, 2f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null)]
    [InlineData(1f, 0f, 0f, 4f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, null)]
    [InlineData(-1f, 0f, 0f, float.PositiveInfinity, LayerMask.Everything, QueryTriggerInteraction.UseGlobal, null)]
    [InlineData(0f, 0f, 1f, float.PositiveInfinity, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null)]
    [InlineData(0f, 0f, 1f, float.PositiveInfinity, LayerMask.Everything, QueryTriggerInteraction.UseGlobal, "hidden")]
    [InlineData(0f, 0f, 0f, float.PositiveInfinity, LayerMask.Everything, QueryTriggerInteraction.UseGlobal, null)]
    public void Masks_distances_and_trigger_settings_choose_what_a_ray_hits(float dx, float dy, float dz, float max, int mask,
        QueryTriggerInteraction q, string? expected)
    {
        Assert.Equal(expected, Cast(new Vector3(dx, dy, dz), max, mask, q));
    }

    [Fact]
    public void Turning_off_the_global_trigger_setting_makes_default_queries_skip_triggers()
    {
        // Affects queries that pass UseGlobal, the default of Cast; the explicit Collide below
        // must still find the trigger.
        Physics.QueriesHitTriggers = false;
        Assert.Equal("near", Cast(Vector3.UnitX));
        Assert.Equal("board", Cast(Vector3.UnitX, q: QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        // The ray starts at the centre of "near" and must leave it unreported, going on to the
        // next box along +x.
        Assert.True(Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("far", hit.Collider!.Name);
    }

    [Fact]
    public void A_disabled_collider_is_not_hit_until_enabled_again()
    {
        var board = GameObject.Find("board")!.GetComponent<BoxCollider>()!;
        // No step runs between the switch and the cast, so the query has to see the new state at
        // once.
        board.Enabled = false;
        Assert.Equal("near", Cast(Vector3.UnitX));
        board.Enabled = true;
        Assert.Equal("board", Cast(Vector3.UnitX));
    }

    [Fact]
    public void Colliders_take_the_scale_and_centre_of_their_object()
    {
        var go = new GameObject("scaled");
        go.Transform.Position = new Vector3(0, 10, 0);
        go.Transform.LocalScale = new Vector3(1, 4, 1);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0, 0.5f, 0);
        // Radius 0.5 scaled by the largest axis (4) = 2, centre at 10 + 0.5·4 = 12.
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        // The top of the sphere is at 12 + 2 = 14, and 20 - 14 = 6.
        Assert.Equal(6f, hit.Distance, 2);

        // The scaled radius is now 0.25·4 = 1, so the top drops to 13 and the distance grows to 7.
        sphere.Radius = 0.25f;
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out hit));
        Assert.Equal(7f, hit.Distance, 2);

        // At unit scale both offset and radius shrink: the centre is at 10.5 and the top at 10.75.
        // Here a step runs before the query.
        go.Transform.LocalScale = Vector3.One;
        _host.Step();
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out hit));
        Assert.Equal(20f - 10.75f, hit.Distance, 2);
    }

    [Theory]
    [InlineData(0, 2f)]  // along x: the ray down meets the round side, radius 0.5 → top at y=0.5
    [InlineData(1, 1.5f)] // along y: height 2 → top at y=1
    public void A_capsule_lies_along_its_direction_axis(int direction, float expectedDistance)
    {
        var go = new GameObject("capsule");
        // Far from the row on z, so the downward rays can only meet the capsule.
        go.Transform.Position = new Vector3(0, 0, -20);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Direction = direction;
        Assert.True(Physics.Raycast(new Vector3(0, 2.5f, -20), -Vector3.UnitY, out var hit));
        Assert.Equal(expectedDistance, hit.Distance, 2);
        // Along x the capsule reaches to x = ±1.
        bool reachesSide = Physics.Raycast(new Vector3(0.9f, 2.5f, -20), -Vector3.UnitY, out _);
        // At x = 0.9 the capsule along x still has its rounded end, 0.4 out from the end's centre
        // at 0.5 and inside the radius of 0.5. Upright, it reaches only to x = 0.5 and the ray
        // misses.
        Assert.Equal(direction == 0, reachesSide);
    }

    [Fact]
    public void The_batched_form_gives_the_same_hits_as_single_casts()
    {
        // The four rays cover a trigger hit, a hit past a masked-out layer, a miss through the
        // layer mask and a miss because 2 units end before the face at 2.5.
        var rays = new (Vector3 From, Vector3 Dir, float Dist, int Mask)[]
        {
            (Vector3.Zero, Vector3.UnitX, 100f, LayerMask.DefaultRaycastLayers),
            (Vector3.Zero, Vector3.UnitX, 100f, ~(1 << 8)),
            (Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.DefaultRaycastLayers),
            (new Vector3(0, 0.3f, 0), Vector3.UnitX, 2f, LayerMask.DefaultRaycastLayers),
        };
        foreach (var (from, dir, dist, mask) in rays)
        {
            using var commands = new TempBuffer<RaycastCommand>(1);
            using var results = new TempBuffer<RaycastHit>(1);
            commands[0] = new RaycastCommand(from, dir, dist, mask);
            var handle = RaycastCommand.ScheduleBatch(commands, results, minCommandsPerJob: 1);
            // The results may be read only once the batch has completed.
            handle.Complete();
            var batched = results[0];

            // The return value is ignored on purpose: on a miss the batched result must equal the
            // one the single cast leaves in its out parameter.
            Physics.Raycast(from, dir, out var single, dist, mask);
            Assert.Equal(single.Collider, batched.Collider);
            Assert.Equal(single.Distance, batched.Distance);
            Assert.Equal(single.Point, batched.Point);
        }

        // Each command needs room for a result, so two commands with one slot must be refused with
        // an ArgumentException.
        using var many = new TempBuffer<RaycastCommand>(2);
        using var tooFew = new TempBuffer<RaycastHit>(1);
        Assert.Throws<ArgumentException>(() => RaycastCommand.ScheduleBatch(many, tooFew, 1));
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX);
        // Comparing sequences checks the order too: faces at 2.5, 4.5 and 9.5. The trigger is
        // listed because the call keeps the default trigger setting.
        Assert.Equal(new[] { "board", "near", "far" }, hits.Select(h => h.Collider!.Name));
    }
}
