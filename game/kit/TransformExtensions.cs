using System.Numerics;
using Windlark.Engine;

namespace TessaCommon.Extensions;

/// <summary>One-component accessors of a transform's position, rotation and scale; setters and adders return the transform for chaining.</summary>
public static class TransformExtensions
{
    public static float X(this Transform transform) => transform.Position.X;

    public static float Y(this Transform transform) => transform.Position.Y;

    public static float Z(this Transform transform) => transform.Position.Z;

    public static Transform SetX(this Transform transform, float x)
    {
        var p = transform.Position;
        p.X = x;
        transform.Position = p;
        return transform;
    }

    public static Transform SetY(this Transform transform, float y)
    {
        var p = transform.Position;
        p.Y = y;
        transform.Position = p;
        return transform;
    }

    public static Transform SetZ(this Transform transform, float z)
    {
        var p = transform.Position;
        p.Z = z;
        transform.Position = p;
        return transform;
    }

    public static Transform SetXY(this Transform transform, float x, float y)
    {
        var p = transform.Position;
        p.X = x;
        p.Y = y;
        transform.Position = p;
        return transform;
    }

    public static Transform SetXZ(this Transform transform, float x, float z)
    {
        var p = transform.Position;
        p.X = x;
        p.Z = z;
        transform.Position = p;
        return transform;
    }

    public static Transform SetYZ(this Transform transform, float y, float z)
    {
        var p = transform.Position;
        p.Y = y;
        p.Z = z;
        transform.Position = p;
        return transform;
    }

    public static Transform Set(this Transform transform, float x, float y, float z)
    {
        transform.Position = new Vector3(x, y, z);
        return transform;
    }

    public static Transform AddX(this Transform transform, float x)
    {
        var p = transform.Position;
        p.X += x;
        transform.Position = p;
        return transform;
    }

    public static Transform AddY(this Transform transform, float y)
    {
        var p = transform.Position;
        p.Y += y;
        transform.Position = p;
        return transform;
    }

    public static Transform AddZ(this Transform transform, float z)
    {
        var p = transform.Position;
        p.Z += z;
        transform.Position = p;
        return transform;
    }

    public static float LocalX(this Transform transform) => transform.LocalPosition.X;

    public static float LocalY(this Transform transform) => transform.LocalPosition.Y;

    public static float LocalZ(this Transform transform) => transform.LocalPosition.Z;

    public static Transform SetLocalX(this Transform transform, float x)
    {
        var p = transform.LocalPosition;
        p.X = x;
        transform.LocalPosition = p;
        return transform;
    }

    public static Transform SetLocalY(this Transform transform, float y)
    {
        var p = transform.LocalPosition;
        p.Y = y;
        transform.LocalPosition = p;
        return transform;
    }

    public static Transform SetLocalZ(this Transform transform, float z)
    {
        var p = transform.LocalPosition;
        p.Z = z;
        transform.LocalPosition = p;
        return transform;
    }

    public static Transform SetLocalXY(this Transform transform, float x, float y)
    {
        var p = transform.LocalPosition;
        p.X = x;
        p.Y = y;
        transform.LocalPosition = p;
        return transform;
    }

    public static Transform SetLocalXZ(this Transform transform, float x, float z)
    {
        var p = transform.LocalPosition;
        p.X = x;
        p.Z = z;
        transform.LocalPosition = p;
        return transform;
    }

    public static Transform SetLocalYZ(this Transform transform, float y, float z)
    {
        var p = transform.LocalPosition;
        p.Y = y;
        p.Z = z;
        transform.LocalPosition = p;
        return transform;
    }

    public static Transform SetLocal(this Transform transform, float x, float y, float z)
    {
        transform.LocalPosition = new Vector3(x, y, z);
        return transform;
    }

    public static Transform AddLocalX(this Transform transform, float x)
    {
        var p = transform.LocalPosition;
        p.X += x;
        transform.LocalPosition = p;
        return transform;
    }

    public static Transform AddLocalY(this Transform transform, float y)
    {
        var p = transform.LocalPosition;
        p.Y += y;
        transform.LocalPosition = p;
        return transform;
    }

    public static Transform AddLocalZ(this Transform transform, float z)
    {
        var p = transform.LocalPosition;
        p.Z += z;
        transform.LocalPosition = p;
        return transform;
    }

    public static float EulerAngleX(this Transform transform) => transform.EulerAngles.X;

    public static Transform SetEulerAngleX(this Transform transform, float x)
    {
        var e = transform.EulerAngles;
        e.X = x;
        transform.EulerAngles = e;
        return transform;
    }

    public static Transform AddEulerAngleX(this Transform transform, float x)
    {
        var e = transform.EulerAngles;
        e.X += x;
        transform.EulerAngles = e;
        return transform;
    }

    public static float EulerAngleY(this Transform transform) => transform.EulerAngles.Y;

    public static Transform SetEulerAngleY(this Transform transform, float y)
    {
        var e = transform.EulerAngles;
        e.Y = y;
        transform.EulerAngles = e;
        return transform;
    }

    public static Transform AddEulerAngleY(this Transform transform, float y)
    {
        var e = transform.EulerAngles;
        e.Y += y;
        transform.EulerAngles = e;
        return transform;
    }

    public static float EulerAngleZ(this Transform transform) => transform.EulerAngles.Z;

    public static Transform SetEulerAngleZ(this Transform transform, float z)
    {
        var e = transform.EulerAngles;
        e.Z = z;
        transform.EulerAngles = e;
        return transform;
    }

    public static Transform AddEulerAngleZ(this Transform transform, float z)
    {
        var e = transform.EulerAngles;
        e.Z += z;
        transform.EulerAngles = e;
        return transform;
    }

    public static float LocalEulerAngleX(this Transform transform) => transform.LocalEulerAngles.X;

    public static Transform SetLocalEulerAngleX(this Transform transform, float x)
    {
        var e = transform.LocalEulerAngles;
        e.X = x;
        transform.LocalEulerAngles = e;
        return transform;
    }

    public static Transform AddLocalEulerAngleX(this Transform transform, float x)
    {
        var e = transform.LocalEulerAngles;
        e.X += x;
        transform.LocalEulerAngles = e;
        return transform;
    }

    public static float LocalEulerAngleY(this Transform transform) => transform.LocalEulerAngles.Y;

    public static Transform SetLocalEulerAngleY(this Transform transform, float y)
    {
        var e = transform.LocalEulerAngles;
        e.Y = y;
        transform.LocalEulerAngles = e;
        return transform;
    }

    public static Transform AddLocalEulerAngleY(this Transform transform, float y)
    {
        var e = transform.LocalEulerAngles;
        e.Y += y;
        transform.LocalEulerAngles = e;
        return transform;
    }

    public static float LocalEulerAngleZ(this Transform transform) => transform.LocalEulerAngles.Z;

    public static Transform SetLocalEulerAngleZ(this Transform transform, float z)
    {
        var e = transform.LocalEulerAngles;
        e.Z = z;
        transform.LocalEulerAngles = e;
        return transform;
    }

    public static Transform AddLocalEulerAngleZ(this Transform transform, float z)
    {
        var e = transform.LocalEulerAngles;
        e.Z += z;
        transform.LocalEulerAngles = e;
        return transform;
    }

    public static float LocalScaleX(this Transform transform) => transform.LocalScale.X;

    public static Transform SetLocalScaleX(this Transform transform, float scale)
    {
        var s = transform.LocalScale;
        s.X = scale;
        transform.LocalScale = s;
        return transform;
    }

    public static Transform AddLocalScaleX(this Transform transform, float scale)
    {
        var s = transform.LocalScale;
        s.X += scale;
        transform.LocalScale = s;
        return transform;
    }

    public static float LocalScaleY(this Transform transform) => transform.LocalScale.Y;

    public static Transform SetLocalScaleY(this Transform transform, float scale)
    {
        var s = transform.LocalScale;
        s.Y = scale;
        transform.LocalScale = s;
        return transform;
    }

    public static Transform AddLocalScaleY(this Transform transform, float scale)
    {
        var s = transform.LocalScale;
        s.Y += scale;
        transform.LocalScale = s;
        return transform;
    }

    public static float LocalScaleZ(this Transform transform) => transform.LocalScale.Z;

    public static Transform SetLocalScaleZ(this Transform transform, float scale)
    {
        var s = transform.LocalScale;
        s.Z = scale;
        transform.LocalScale = s;
        return transform;
    }

    public static Transform AddLocalScaleZ(this Transform transform, float scale)
    {
        var s = transform.LocalScale;
        s.Z += scale;
        transform.LocalScale = s;
        return transform;
    }

    public static void ResetLocal(this Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>Destroys every child's object, last child first, at the engine's usual deferred point.</summary>
    public static void DestroyChildren(this Transform transform)
    {
        for (int i = transform.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(transform.GetChild(i).GameObject);
    }

    public static void DestroyImmediateChildren(this Transform transform)
    {
        for (int i = transform.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(transform.GetChild(i).GameObject);
    }

    /// <summary>Translation, rotation and scale from the world position, the world rotation and the local scale.</summary>
    public static Matrix4x4 ToMatrix4x4(this Transform transform) =>
        Matrix4x4.CreateScale(transform.LocalScale) * Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);

    /// <summary>World position and rotation from the matrix; the local scale becomes the matrix's overall scale.</summary>
    public static void SetMatrix4x4(this Transform transform, Matrix4x4 matrix)
    {
        if (!Matrix4x4.Decompose(matrix, out var scale, out var rotation, out var translation))
        {
            translation = matrix.Translation;
            rotation = Quaternion.Identity;
            scale = new Vector3(
                new Vector3(matrix.M11, matrix.M12, matrix.M13).Length(),
                new Vector3(matrix.M21, matrix.M22, matrix.M23).Length(),
                new Vector3(matrix.M31, matrix.M32, matrix.M33).Length());
        }
        transform.Position = translation;
        transform.Rotation = rotation;
        transform.LocalScale = scale;
    }
}
