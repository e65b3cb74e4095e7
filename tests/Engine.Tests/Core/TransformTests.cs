/*
 * Checks a transform's cached world matrix, rotation and position against values recomputed from
 * local values alone. Build makes a small tree, ReadAll fills the caches, Apply makes one named
 * change, and the asserts compare what the engine returns with Walked and WalkedRotation. A second
 * test checks that moving an ancestor carries a descendant along, and that reparenting can keep
 * its world place. The order read, change, read matters, because a stale cache shows up only if it
 * was filled before the change.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Core;

/// <summary>
/// World values are kept between reads: after any change of a transform, of one above it or of its parent, every
/// transform below reads what a fresh walk up its parents gives.
/// </summary>
public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own host,
    /// in place before any GameObject is made.
    /// </summary>
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    private sealed record Tree(Transform Grand, Transform Parent, Transform Child, Transform Other);

    /// <summary>
    /// Parents are set before the local values and with false, so the values assigned below are
    /// exactly the ones the tree holds. The child's origin, for example, is (0.5, 0, 1) * 2 + (0,
    /// 1, 0) = (1, 1, 2) in the grand's space, before the grand's turn and its offset (1, 2, 3).
    /// </summary>
    private static Tree Build()
    {
        var grand = new GameObject("grand").Transform;
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child").Transform;
        var other = new GameObject("other").Transform;
        parent.SetParent(grand, false);
        child.SetParent(parent, false);
        grand.LocalPosition = new Vector3(1, 2, 3);
        grand.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        parent.LocalPosition = new Vector3(0, 1, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0.5f, 0, 1);
        child.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.2f, 0f, 0.4f);
        other.LocalPosition = new Vector3(-5, 0, 0);
        other.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        return new Tree(grand, parent, child, other);
    }

    /// <summary>
    /// Each name must match a case in Apply, which has no default: an unmatched name would leave
    /// the tree as it was.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "grand moves", "grand turns", "grand grows", "parent moves in the world", "parent turns in the world",
        "parent rotates", "parent translates", "child moves", "child joins another parent", "child keeps its place under another parent",
        "parent leaves for the root", "grand joins the other",
    };

    private static void Apply(Tree t, string change)
    {
        switch (change)
        {
            case "grand moves": t.Grand.LocalPosition += new Vector3(0, 0, 4); break;
            case "grand turns": t.Grand.LocalRotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0f, 0.2f); break;
            case "grand grows": t.Grand.LocalScale = new Vector3(1, 3, 1); break;
            case "parent moves in the world": t.Parent.Position = new Vector3(7, 7, 7); break;
            case "parent turns in the world": t.Parent.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.5f, 0f); break;
            case "parent rotates": t.Parent.Rotate(new Vector3(0, 45, 0)); break;
            case "parent translates": t.Parent.Translate(new Vector3(1, 0, 0)); break;
            case "child moves": t.Child.LocalPosition = new Vector3(3, 3, 3); break;
            case "child joins another parent": t.Child.SetParent(t.Other, worldPositionStays: false); break;
            // Unlike the case above, the local values must be recomputed here so that the world
            // place survives under the turned parent.
            case "child keeps its place under another parent": t.Child.SetParent(t.Other, worldPositionStays: true); break;
            case "parent leaves for the root": t.Parent.SetParent(null, worldPositionStays: false); break;
            case "grand joins the other": t.Grand.SetParent(t.Other, worldPositionStays: false); break;
        }
    }

    // What a walk up the parents gives, from the local values alone.
    private static Matrix4x4 Walked(Transform t)
    {
        // System.Numerics uses row vectors, so the leftmost factor applies first: scale, then
        // rotation, then translation, then the parent's matrix.
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? m : m * Walked(t.Parent);
    }

    /// <summary>
    /// Quaternion products apply the right operand first, so the parent stands on the left, the
    /// reverse of the matrix order. Scale plays no part, so under the uneven (1, 3, 1) scale this
    /// differs from a rotation taken out of the sheared matrix.
    /// </summary>
    private static Quaternion WalkedRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(WalkedRotation(t.Parent) * t.LocalRotation);

    private static void ReadAll(Tree t)
    {
        foreach (var x in new[] { t.Grand, t.Parent, t.Child, t.Other })
        {
            _ = x.LocalToWorldMatrix;
            _ = x.Rotation;
            _ = x.Position;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_every_transform_below_reads_what_a_fresh_walk_gives(string change)
    {
        var t = Build();
        // Read first, so that what is kept from before the change would show if it were not let go.
        ReadAll(t);
        Apply(t, change);

        foreach (var x in new[] { t.Grand, t.Parent, t.Child, t.Other })
        {
            // Matrix and rotation are compared without tolerance, so the engine has to reach the
            // same floats as the walk; multiplying in another order could round differently and
            // fail.
            Assert.Equal(Walked(x), x.LocalToWorldMatrix);
            Assert.Equal(WalkedRotation(x), x.Rotation);
            Assert.Equal(Vector3.Transform(Vector3.Zero, Walked(x)), x.Position, new Vector3Near(1e-5f));
        }
        // And again after a second change on top of the first, with everything read in between.
        ReadAll(t);
        // Whether these two changes reach the child depends on the first one: after "parent leaves
        // for the root", neither may move it.
        t.Grand.LocalPosition += Vector3.UnitY;
        t.Other.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.7f, 0f, 0f);
        Assert.Equal(Walked(t.Child), t.Child.LocalToWorldMatrix);
        Assert.Equal(WalkedRotation(t.Child), t.Child.Rotation);
    }

    [Fact]
    public void A_world_position_read_below_a_changed_parent_follows_it_and_the_place_kept_on_reparenting_holds()
    {
        var t = Build();
        var before = t.Child.Position;
        t.Grand.LocalPosition += new Vector3(10, 0, 0);
        // The grand has no parent, so a local shift of 10 is also a world shift of 10 for all
        // below it, whatever its own rotation.
        Assert.Equal(before + new Vector3(10, 0, 0), t.Child.Position, new Vector3Near(1e-4f));

        var world = t.Child.Position;
        var rotation = t.Child.Rotation;
        t.Child.SetParent(t.Other, worldPositionStays: true);
        Assert.Equal(world, t.Child.Position, new Vector3Near(1e-4f));
        // A quaternion and its negative stand for the same rotation, hence the absolute value. A
        // dot product of 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, t.Child.Rotation)) > 0.9999f);
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
