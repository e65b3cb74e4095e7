namespace Windlark.Engine;

/// <summary>Two colliders overlapping where at least one is a trigger; kept while the overlap lasts.</summary>
internal sealed class TriggerPair
{
    public Collider A = null!;
    public Collider B = null!;
    public (ulong, ulong) Key;
    public int LastSeenStep;
    public bool IsNew;
    public bool Ended;

    public void Reset()
    {
        A = null!;
        B = null!;
        Key = default;
        IsNew = false;
        Ended = false;
    }
}

/// <summary>A solid contact between two colliders, tied to the Jitter2 arbiter that solves it.</summary>
internal sealed class SolidPair
{
    public Jitter2.Dynamics.Arbiter Arbiter = null!;

    /// <summary>The shape on the arbiter's first body; contact normals point from it towards <see cref="ShapeB"/>.</summary>
    public ColliderShape ShapeA = null!;
    public ColliderShape ShapeB = null!;
    public Jitter2.Dynamics.RigidBody BodyA = null!;
    public readonly Collision ViewOfA = new();
    public readonly Collision ViewOfB = new();
    public bool IsNew;
    public bool Ended;

    public Collider A => ShapeA.Owner;

    public Collider B => ShapeB.Owner;

    public void Reset()
    {
        Arbiter = null!;
        ShapeA = null!;
        ShapeB = null!;
        BodyA = null!;
        IsNew = false;
        Ended = false;
    }
}
