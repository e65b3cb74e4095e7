/*
 * Edits single components of a transform's vectors, and also resets a transform, clears its
 * children and converts it to and from a matrix. The setters go through Put and the adders through
 * Shift; both end in Write, which picks the vector by Part and the components by Axes, then
 * returns the same transform. Each link of a chain is thus a separate read and write that sees the
 * result of the link before it. The getters read the property directly, and the reset, child and
 * matrix methods bypass Write.
 */
using System.Numerics;
using Windlark.Engine;

namespace TessaCommon.Extensions;

/// <summary>One-component accessors of a transform's position, rotation and scale; setters and adders return the transform for chaining.</summary>
public static class TransformExtensions
{
    public static float X(this Transform transform) => transform.Position.X;

    public static float Y(this Transform transform) => transform.Position.Y;

    public static float Z(this Transform transform) => transform.Position.Z;

    /// <summary>
    /// The zeros for Y and Z are only fillers: Write looks at the components named in the axes
    /// argument, so they never reach the transform. This holds for all the setters and adders
    /// below.
    /// </summary>
    public static Transform SetX(this Transform transform, float x) => Put(transform, Part.Position, Axes.X, new Vector3(x, 0, 0));

    public static Transform SetY(this Transform transform, float y) => Put(transform, Part.Position, Axes.Y, new Vector3(0, y, 0));

    public static Transform SetZ(this Transform transform, float z) => Put(transform, Part.Position, Axes.Z, new Vector3(0, 0, z));

    public static Transform SetXY(this Transform transform, float x, float y) => Put(transform, Part.Position, Axes.X | Axes.Y, new Vector3(x, y, 0));

    /// <summary>
    /// Changes both components in one write, where SetX followed by SetZ would make two. From (1,
    /// 2, 3), SetXZ(5, 7) gives (5, 2, 7).
    /// </summary>
    public static Transform SetXZ(this Transform transform, float x, float z) => Put(transform, Part.Position, Axes.X | Axes.Z, new Vector3(x, 0, z));

    public static Transform SetYZ(this Transform transform, float y, float z) => Put(transform, Part.Position, Axes.Y | Axes.Z, new Vector3(0, y, z));

    /// <summary>
    /// With all axes chosen, nothing of the old position survives.
    /// </summary>
    public static Transform Set(this Transform transform, float x, float y, float z) => Put(transform, Part.Position, Axes.All, new Vector3(x, y, z));

    /// <summary>
    /// The argument is an offset along the world axis, not a target: from (1, 2, 3), AddX(4) gives
    /// (5, 2, 3).
    /// </summary>
    public static Transform AddX(this Transform transform, float x) => Shift(transform, Part.Position, Axes.X, new Vector3(x, 0, 0));

    public static Transform AddY(this Transform transform, float y) => Shift(transform, Part.Position, Axes.Y, new Vector3(0, y, 0));

    public static Transform AddZ(this Transform transform, float z) => Shift(transform, Part.Position, Axes.Z, new Vector3(0, 0, z));

    public static float LocalX(this Transform transform) => transform.LocalPosition.X;

    public static float LocalY(this Transform transform) => transform.LocalPosition.Y;

    public static float LocalZ(this Transform transform) => transform.LocalPosition.Z;

    /// <summary>
    /// From here to AddLocalZ the same operations work on the position relative to the parent.
    /// </summary>
    public static Transform SetLocalX(this Transform transform, float x) => Put(transform, Part.LocalPosition, Axes.X, new Vector3(x, 0, 0));

    public static Transform SetLocalY(this Transform transform, float y) => Put(transform, Part.LocalPosition, Axes.Y, new Vector3(0, y, 0));

    public static Transform SetLocalZ(this Transform transform, float z) => Put(transform, Part.LocalPosition, Axes.Z, new Vector3(0, 0, z));

    public static Transform SetLocalXY(this Transform transform, float x, float y) => Put(transform, Part.LocalPosition, Axes.X | Axes.Y, new Vector3(x, y, 0));

    public static Transform SetLocalXZ(this Transform transform, float x, float z) => Put(transform, Part.LocalPosition, Axes.X | Axes.Z, new Vector3(x, 0, z));

    public static Transform SetLocalYZ(this Transform transform, float y, float z) => Put(transform, Part.LocalPosition, Axes.Y | Axes.Z, new Vector3(0, y, z));

    public static Transform SetLocal(this Transform transform, float x, float y, float z) => Put(transform, Part.LocalPosition, Axes.All, new Vector3(x, y, z));

    public static Transform AddLocalX(this Transform transform, float x) => Shift(transform, Part.LocalPosition, Axes.X, new Vector3(x, 0, 0));

    public static Transform AddLocalY(this Transform transform, float y) => Shift(transform, Part.LocalPosition, Axes.Y, new Vector3(0, y, 0));

    public static Transform AddLocalZ(this Transform transform, float z) => Shift(transform, Part.LocalPosition, Axes.Z, new Vector3(0, 0, z));

    public static float EulerAngleX(this Transform transform) => transform.EulerAngles.X;

    public static Transform SetEulerAngleX(this Transform transform, float x) => Put(transform, Part.EulerAngles, Axes.X, new Vector3(x, 0, 0));

    /// <summary>
    /// The sum is handed over as it is, without wrapping here: an angle read as 350 plus 20 is
    /// written as 370. The other two angles are written back as the transform reported them.
    /// </summary>
    public static Transform AddEulerAngleX(this Transform transform, float x) => Shift(transform, Part.EulerAngles, Axes.X, new Vector3(x, 0, 0));

    public static float EulerAngleY(this Transform transform) => transform.EulerAngles.Y;

    public static Transform SetEulerAngleY(this Transform transform, float y) => Put(transform, Part.EulerAngles, Axes.Y, new Vector3(0, y, 0));

    public static Transform AddEulerAngleY(this Transform transform, float y) => Shift(transform, Part.EulerAngles, Axes.Y, new Vector3(0, y, 0));

    public static float EulerAngleZ(this Transform transform) => transform.EulerAngles.Z;

    public static Transform SetEulerAngleZ(this Transform transform, float z) => Put(transform, Part.EulerAngles, Axes.Z, new Vector3(0, 0, z));

    public static Transform AddEulerAngleZ(this Transform transform, float z) => Shift(transform, Part.EulerAngles, Axes.Z, new Vector3(0, 0, z));

    public static float LocalEulerAngleX(this Transform transform) => transform.LocalEulerAngles.X;

    public static Transform SetLocalEulerAngleX(this Transform transform, float x) => Put(transform, Part.LocalEulerAngles, Axes.X, new Vector3(x, 0, 0));

    public static Transform AddLocalEulerAngleX(this Transform transform, float x) => Shift(transform, Part.LocalEulerAngles, Axes.X, new Vector3(x, 0, 0));

    public static float LocalEulerAngleY(this Transform transform) => transform.LocalEulerAngles.Y;

    public static Transform SetLocalEulerAngleY(this Transform transform, float y) => Put(transform, Part.LocalEulerAngles, Axes.Y, new Vector3(0, y, 0));

    public static Transform AddLocalEulerAngleY(this Transform transform, float y) => Shift(transform, Part.LocalEulerAngles, Axes.Y, new Vector3(0, y, 0));

    public static float LocalEulerAngleZ(this Transform transform) => transform.LocalEulerAngles.Z;

    public static Transform SetLocalEulerAngleZ(this Transform transform, float z) => Put(transform, Part.LocalEulerAngles, Axes.Z, new Vector3(0, 0, z));

    public static Transform AddLocalEulerAngleZ(this Transform transform, float z) => Shift(transform, Part.LocalEulerAngles, Axes.Z, new Vector3(0, 0, z));

    public static float LocalScaleX(this Transform transform) => transform.LocalScale.X;

    /// <summary>
    /// Scale has no setter for several axes at once, so a uniform scale takes one call per axis.
    /// </summary>
    public static Transform SetLocalScaleX(this Transform transform, float scale) => Put(transform, Part.LocalScale, Axes.X, new Vector3(scale, 0, 0));

    /// <summary>
    /// Adds to the scale rather than multiplying it: a scale of 2 with an argument of 0.5 becomes
    /// 2.5, not 1.
    /// </summary>
    public static Transform AddLocalScaleX(this Transform transform, float scale) => Shift(transform, Part.LocalScale, Axes.X, new Vector3(scale, 0, 0));

    public static float LocalScaleY(this Transform transform) => transform.LocalScale.Y;

    public static Transform SetLocalScaleY(this Transform transform, float scale) => Put(transform, Part.LocalScale, Axes.Y, new Vector3(0, scale, 0));

    public static Transform AddLocalScaleY(this Transform transform, float scale) => Shift(transform, Part.LocalScale, Axes.Y, new Vector3(0, scale, 0));

    public static float LocalScaleZ(this Transform transform) => transform.LocalScale.Z;

    public static Transform SetLocalScaleZ(this Transform transform, float scale) => Put(transform, Part.LocalScale, Axes.Z, new Vector3(0, 0, scale));

    public static Transform AddLocalScaleZ(this Transform transform, float scale) => Shift(transform, Part.LocalScale, Axes.Z, new Vector3(0, 0, scale));

    /// <summary>
    /// Puts the transform exactly onto its parent's origin, orientation and size. It returns
    /// nothing, so it can only end a chain.
    /// </summary>
    public static void ResetLocal(this Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        // The neutral scale is one; zero would collapse the object to a point.
        t.LocalScale = Vector3.One;
    }

    /// <summary>Destroys every child's object, last child first, at the engine's usual deferred point.</summary>
    public static void DestroyChildren(this Transform transform)
    {
        // Counting down keeps the indices still to be visited valid, whether or not a child leaves
        // the list during the loop.
        for (int i = transform.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(transform.GetChild(i).GameObject);
    }

    /// <summary>
    /// Destroys the children's objects during the call instead of at the deferred point, for
    /// callers that need them gone when it returns.
    /// </summary>
    public static void DestroyImmediateChildren(this Transform transform)
    {
        // The downward order matters here, as the list can shrink at each step. With three
        // children the indices run 2, 1, 0; counting up, removing child 0 would move the next one
        // into its place and the loop would skip it.
        for (int i = transform.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(transform.GetChild(i).GameObject);
    }

    /// <summary>Translation, rotation and scale from the world position, the world rotation and the local scale.</summary>
    public static Matrix4x4 ToMatrix4x4(this Transform transform) =>
        Matrix4x4.CreateScale(transform.LocalScale) * Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);

    /// <summary>World position and rotation from the matrix; the local scale becomes the matrix's overall scale.</summary>
    public static void SetMatrix4x4(this Transform transform, Matrix4x4 matrix)
    {
        // Decompose reports false for a matrix that is not a clean product of scale, rotation and
        // translation, such as a strongly skewed one. The block below then replaces all three of
        // its results.
        if (!Matrix4x4.Decompose(matrix, out var scale, out var rotation, out var translation))
        {
            // The translation sits in the matrix's fourth row and can be read whatever the other
            // rows hold.
            translation = matrix.Translation;
            // No rotation could be extracted, so the object ends up aligned with the world axes.
            rotation = Quaternion.Identity;
            // Vectors are multiplied as rows in this matrix type, so the first three rows are the
            // images of the X, Y and Z axes and their lengths are the scales along them. A row (3,
            // 4, 0) gives 5. Lengths are never negative, so mirroring is lost on this path.
            scale = new Vector3(
                new Vector3(matrix.M11, matrix.M12, matrix.M13).Length(),
                new Vector3(matrix.M21, matrix.M22, matrix.M23).Length(),
                new Vector3(matrix.M31, matrix.M32, matrix.M33).Length());
        }
        // World position and world rotation are paired with the local scale, the same three
        // properties ToMatrix4x4 reads. A scaled parent therefore still enlarges the object on top
        // of the matrix's scale.
        transform.Position = translation;
        transform.Rotation = rotation;
        transform.LocalScale = scale;
    }

    /// <summary>Which of a transform's vectors an accessor works on.</summary>
    private enum Part
    {
        Position,
        LocalPosition,
        EulerAngles,
        LocalEulerAngles,
        /// <summary>
        /// Write handles this member in its default branches, so a member added to the enum without
        /// its own cases there would read and write the scale.
        /// </summary>
        LocalScale,
    }

    /// <summary>
    /// The members are separate bits, so that a combination can be tested one axis at a time: X | Z
    /// is 5, which contains 1 and 4 but not 2.
    /// </summary>
    [Flags]
    private enum Axes
    {
        X = 1,
        Y = 2,
        Z = 4,
        All = X | Y | Z,
    }

    /// <summary>
    /// Replaces the chosen components with those of the value.
    /// </summary>
    private static Transform Put(Transform transform, Part part, Axes axes, Vector3 value) => Write(transform, part, axes, value, add: false);

    /// <summary>
    /// Adds the value's chosen components to the current ones.
    /// </summary>
    private static Transform Shift(Transform transform, Part part, Axes axes, Vector3 value) => Write(transform, part, axes, value, add: true);

    /// <summary>Reads the vector once, sets (or adds to) the chosen components from <paramref name="value"/>, writes it back once.</summary>
    private static Transform Write(Transform transform, Part part, Axes axes, Vector3 value, bool add)
    {
        // Vector3 is a struct, so v is a copy and the edits below do not touch the transform until
        // it is assigned back.
        var v = part switch
        {
            Part.Position => transform.Position,
            Part.LocalPosition => transform.LocalPosition,
            Part.EulerAngles => transform.EulerAngles,
            Part.LocalEulerAngles => transform.LocalEulerAngles,
            _ => transform.LocalScale,
        };
        // An axis that is not chosen keeps the component just read, which is what makes the
        // fillers in the value harmless.
        if ((axes & Axes.X) != 0) v.X = add ? v.X + value.X : value.X;
        if ((axes & Axes.Y) != 0) v.Y = add ? v.Y + value.Y : value.Y;
        if ((axes & Axes.Z) != 0) v.Z = add ? v.Z + value.Z : value.Z;
        // Must name the same property for a part as the read above; a mismatch would copy one
        // vector over another.
        switch (part)
        {
            case Part.Position: transform.Position = v; break;
            case Part.LocalPosition: transform.LocalPosition = v; break;
            case Part.EulerAngles: transform.EulerAngles = v; break;
            case Part.LocalEulerAngles: transform.LocalEulerAngles = v; break;
            default: transform.LocalScale = v; break;
        }
        // The same instance that came in, so calls can be chained.
        return transform;
    }
}
