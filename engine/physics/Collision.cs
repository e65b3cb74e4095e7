using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// A solid contact as one side sees it: <see cref="Collider"/> is the other side's collider.
/// </summary>
/// <remarks>
/// The engine keeps one instance per side of a touching pair and refills it every step, so it is valid only
/// during the callback that receives it; copy what you need (or <see cref="GetContacts"/> into your own array)
/// to keep it.
/// </remarks>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[4];
    private int _count;

    internal Collision() { }

    /// <summary>The collider touched.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The object of the collider touched.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The transform of the rigidbody touched, or of its collider when it has none.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    /// <summary>The rigidbody touched, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>Velocity of the other side relative to this one (taken before the step that made the contact, on enter).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Contact points; none on exit.</summary>
    public int ContactCount => _count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    /// <summary>Copies the contact points into <paramref name="destination"/>; returns how many were written.</summary>
    public int GetContacts(Span<ContactPoint> destination)
    {
        int n = Math.Min(_count, destination.Length);
        _contacts.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    internal void Begin(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity)
    {
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        _count = 0;
    }

    internal void AddContact(in ContactPoint point)
    {
        if (_count < _contacts.Length) _contacts[_count++] = point;
    }
}
