/*
 * Builds the objects the physics tests share and records the contact callbacks a body or collider
 * hears. The builders place the object first, then attach its collider and, for a ball, a
 * Rigidbody. ContactLog keeps its entries in arrival order, so tests can check sequences as well
 * as counts.
 */
using System.Numerics;

namespace Windlark.Engine.Tests.Physics;

/// <summary>Small scene pieces for the physics tests.</summary>
internal static class PhysicsFixtures
{
    /// <summary>
    /// The box is 1 unit thick and centred half a unit under top, so with top = 0 its surface lies
    /// at y = 0.
    /// </summary>
    public static BoxCollider Ground(float top = 0f, float size = 40f)
    {
        var go = new GameObject("ground");
        go.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        return box;
    }

    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, string name = "ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    public static BoxCollider StaticBox(Vector3 position, Vector3 size, string name = "box", bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Lets a test attach a component through whichever component it already holds, such as the
    /// Rigidbody returned by Ball.
    /// </summary>
    public static T Add<T>(this Component c) where T : Component, new() => c.GameObject.AddComponent<T>();
}

/// <summary>Writes every contact callback it hears as "Kind:other".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Vector3> EnterNormals = new();
    public readonly List<Vector3> EnterRelativeVelocities = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision c)
    {
        Events.Add("CollisionEnter:" + c.Collider.Name);
        // An enter without contacts adds a velocity but no normal, so the two lists need not share
        // indexes.
        if (c.ContactCount > 0) EnterNormals.Add(c.GetContact(0).Normal);
        EnterRelativeVelocities.Add(c.RelativeVelocity);
    }

    protected internal override void OnCollisionStay(Collision c) => Events.Add("CollisionStay:" + c.Collider.Name);
    protected internal override void OnCollisionExit(Collision c) => Events.Add("CollisionExit:" + c.Collider.Name);

    public int Count(string e) => Events.Count(x => x == e);

    /// <summary>The events with consecutive repeats folded, e.g. Enter, Stay, Exit.</summary>
    public List<string> Folded()
    {
        var r = new List<string>();
        foreach (var e in Events)
        {
            // Only neighbours fold: Stay:a, Stay:a, Stay:b, Stay:a becomes Stay:a, Stay:b, Stay:a.
            if (r.Count == 0 || r[^1] != e) r.Add(e);
        }
        return r;
    }
}
