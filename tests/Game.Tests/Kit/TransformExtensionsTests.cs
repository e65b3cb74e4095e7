/*
 * Checks the chaining position, rotation and scale helpers of Transform on small hierarchies
 * inside a headless engine host. Two data tables pair a setter with the vector expected after it,
 * and one theory per table applies the setter to a fresh fixture and compares within a tolerance.
 * The fixtures move or turn the parent, so a helper that mixed up world and local space would give
 * a different number. The remaining tests cover the getters, a matrix round trip and the deferred
 * destruction of children.
 */
using System.Numerics;
using TessaCommon.Extensions;
using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Kit;

public sealed class TransformExtensionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own host and disposes
    /// it afterwards. Only the destruction test steps it; the other helpers must take effect
    /// without a frame.
    /// </summary>
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>A child at world (7, 8, 9) under a parent at (10, 20, 30): world and local positions differ.</summary>
    private static Transform Child()
    {
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(10, 20, 30);
        var child = new GameObject("Child").Transform;
        child.SetParent(parent, false);
        // Set after parenting, so the local position comes out as the difference: 7 − 10, 8 − 20
        // and 9 − 30.
        child.Position = new Vector3(7, 8, 9);
        return child;
    }

    /// <summary>
    /// The expected vectors are world positions even for the local setters: SetLocal(1, 2, 3) under
    /// a parent at (10, 20, 30) ends at (11, 22, 33). Components the setter does not name must keep
    /// their value from (7, 8, 9).
    /// </summary>
    public static TheoryData<string, Func<Transform, Transform>, Vector3> WorldSetters => new()
    {
        { "Set", t => t.Set(1, 2, 3), new Vector3(1, 2, 3) },
        { "SetX", t => t.SetX(1), new Vector3(1, 8, 9) },
        { "SetY", t => t.SetY(1), new Vector3(7, 1, 9) },
        { "SetZ", t => t.SetZ(1), new Vector3(7, 8, 1) },
        { "SetXY", t => t.SetXY(1, 2), new Vector3(1, 2, 9) },
        { "SetXZ", t => t.SetXZ(1, 3), new Vector3(1, 8, 3) },
        { "SetYZ", t => t.SetYZ(2, 3), new Vector3(7, 2, 3) },
        { "AddX", t => t.AddX(1), new Vector3(8, 8, 9) },
        { "AddY", t => t.AddY(-1), new Vector3(7, 7, 9) },
        { "AddZ", t => t.AddZ(0.5f), new Vector3(7, 8, 9.5f) },
        // Local setters work in the parent's space: local (−3, −12, −21) is world (7, 8, 9).
        { "SetLocal", t => t.SetLocal(1, 2, 3), new Vector3(11, 22, 33) },
        { "SetLocalY", t => t.SetLocalY(0), new Vector3(7, 20, 9) },
        { "SetLocalXZ", t => t.SetLocalXZ(0, 0), new Vector3(10, 8, 30) },
        { "AddLocalZ", t => t.AddLocalZ(1), new Vector3(7, 8, 10) },
    };

    [Theory]
    [MemberData(nameof(WorldSetters))]
    public void Position_setters_change_the_named_components_and_chain(string name, Func<Transform, Transform> set, Vector3 world)
    {
        var t = Child();

        // The setter runs here, inside the assertion; returning the same instance is what lets
        // calls be chained. The position check below depends on it having run.
        Assert.Same(t, set(t));

        Assert.True(Vector3.Distance(world, t.Position) < 1e-4f, $"{name}: {t.Position}");
    }

    [Fact]
    public void Getters_read_world_and_local_components()
    {
        var t = Child();
        Assert.Equal((7f, 8f, 9f), (t.X(), t.Y(), t.Z()));
        // The child's world 8 minus the parent's 20.
        Assert.Equal(-12f, t.LocalY(), 4);
        t.SetLocalScaleY(2).AddLocalScaleY(0.5f);
        Assert.Equal(2.5f, t.LocalScaleY());
        t.SetLocalEulerAngleY(90).AddLocalEulerAngleY(-45);
        Assert.Equal(45f, t.LocalEulerAngleY(), 2);
    }

    /// <summary>A child with no rotation of its own under a parent turned 30° about y: its world yaw is 30°, its local yaw 0°.</summary>
    private static Transform TurnedChild()
    {
        var parent = new GameObject("Parent").Transform;
        parent.EulerAngles = new Vector3(0, 30, 0);
        var child = new GameObject("Child").Transform;
        child.SetParent(parent, false);
        return child;
    }

    private static Vector3 World(Transform t) => t.EulerAngles;

    private static Vector3 Local(Transform t) => t.LocalEulerAngles;

    private static Vector3 Scale(Transform t) => t.LocalScale;

    /// <summary>
    /// World rows start from a yaw of 30°, so adding 10 gives 40; local rows start from 0, so
    /// setting 50 reads 50 although the parent adds its own turn in world space. Scale starts at
    /// one, so adding 2 gives 3.
    /// </summary>
    public static TheoryData<string, Func<Transform, Transform>, Func<Transform, Vector3>, Vector3> RotationAndScaleSetters => new()
    {
        { "SetEulerAngleX", t => t.SetEulerAngleX(20), World, new Vector3(20, 30, 0) },
        { "SetEulerAngleY", t => t.SetEulerAngleY(50), World, new Vector3(0, 50, 0) },
        { "AddEulerAngleY", t => t.AddEulerAngleY(10), World, new Vector3(0, 40, 0) },
        { "AddEulerAngleX", t => t.AddEulerAngleX(20), World, new Vector3(20, 30, 0) },
        { "SetLocalEulerAngleX", t => t.SetLocalEulerAngleX(20), Local, new Vector3(20, 0, 0) },
        { "SetLocalEulerAngleY", t => t.SetLocalEulerAngleY(50), Local, new Vector3(0, 50, 0) },
        { "AddLocalEulerAngleZ", t => t.AddLocalEulerAngleZ(15), Local, new Vector3(0, 0, 15) },
        { "SetLocalScaleX", t => t.SetLocalScaleX(2), Scale, new Vector3(2, 1, 1) },
        { "AddLocalScaleY", t => t.AddLocalScaleY(2), Scale, new Vector3(1, 3, 1) },
        { "SetLocalScaleZ", t => t.SetLocalScaleZ(0.5f), Scale, new Vector3(1, 1, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(RotationAndScaleSetters))]
    public void Rotation_and_scale_setters_change_the_named_component_in_their_own_space_and_chain(
        string name, Func<Transform, Transform> set, Func<Transform, Vector3> read, Vector3 expected)
    {
        var t = TurnedChild();

        Assert.Same(t, set(t));

        Assert.True(Vector3.Distance(expected, read(t)) < 1e-2f, $"{name}: {read(t)}");
    }

    [Fact]
    public void Reset_local_and_matrix_round_trip()
    {
        var t = Child();
        t.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        t.LocalScale = new Vector3(2, 3, 4);
        // Taken from a child and applied to an object without a parent, so the matrix has to carry
        // world values. The parent has only an offset, which is why the local scales can be
        // compared directly.
        var matrix = t.ToMatrix4x4();

        var other = new GameObject("Other").Transform;
        other.SetMatrix4x4(matrix);
        Assert.True(Vector3.Distance(t.Position, other.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 3, 4), other.LocalScale) < 1e-3f);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(t.Rotation, other.Rotation)) > 0.9999f);

        t.ResetLocal();
        // With the local offset cleared, the child sits exactly on its parent.
        Assert.Equal(new Vector3(10, 20, 30), t.Position);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
    }

    [Fact]
    public void Destroying_children_takes_every_child_at_the_end_of_the_frame()
    {
        var parent = new GameObject("Parent").Transform;
        for (int i = 0; i < 3; i++) new GameObject("Child" + i).Transform.SetParent(parent, false);

        parent.DestroyChildren();
        // The children still count until the frame ends, so code that needs them gone must wait
        // for a step.
        Assert.Equal(3, parent.ChildCount);
        _host.Step();
        Assert.Equal(0, parent.ChildCount);
    }
}
