using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// One element standing on the laid-out course, named as its stage record names it ("_trampolines[1]"), with the
/// trigger a flight meets it by.
/// </summary>
public sealed record CourseElement(string Name, Collider Trigger)
{
    /// <summary>True when a body at <paramref name="position"/>, <paramref name="radius"/> thick, touches the trigger's box.</summary>
    public bool Touches(System.Numerics.Vector3 position, float radius)
    {
        var (min, max) = Trigger.Bounds;
        return position.X >= min.X - radius && position.X <= max.X + radius
            && position.Y >= min.Y - radius && position.Y <= max.Y + radius
            && position.Z >= min.Z - radius && position.Z <= max.Z + radius;
    }
}
