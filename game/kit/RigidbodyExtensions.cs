/*
 * The one-component setters read the body's whole vector, copy it with one component replaced and
 * assign the copy back, because the engine takes position and velocity as whole vectors. Two such
 * calls in a row therefore make two reads and two writes. SetPosition reads nothing first, since
 * it replaces all three components in a single write.
 */
using System.Numerics;
using Windlark.Engine;

namespace TessaCommon.TessaCommon.Scripts.Extensions;

/// <summary>Replace one component of a body's position or velocity, keeping the other two.</summary>
public static class RigidbodyExtensions
{
    public static void SetPosition(this Rigidbody rigidbody, float x, float y, float z) => rigidbody.Position = new Vector3(x, y, z);

    public static void SetPositionX(this Rigidbody rigidbody, float x) => rigidbody.Position = rigidbody.Position with { X = x };

    public static void SetPositionY(this Rigidbody rigidbody, float y) => rigidbody.Position = rigidbody.Position with { Y = y };

    public static void SetPositionZ(this Rigidbody rigidbody, float z) => rigidbody.Position = rigidbody.Position with { Z = z };

    public static void SetVelocityX(this Rigidbody rigidbody, float xVelocity) => rigidbody.Velocity = rigidbody.Velocity with { X = xVelocity };

    public static void SetVelocityY(this Rigidbody rigidbody, float yVelocity) => rigidbody.Velocity = rigidbody.Velocity with { Y = yVelocity };

    public static void SetVelocityZ(this Rigidbody rigidbody, float zVelocity) => rigidbody.Velocity = rigidbody.Velocity with { Z = zVelocity };
}
