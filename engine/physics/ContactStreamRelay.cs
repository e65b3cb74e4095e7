/*
 * Contact callbacks push their argument into the matching subject, and while that subject is null
 * the event is simply dropped. ContactStreams reads the observable properties, and the first read
 * of each creates its subject through Stream. Teardown completes and clears the subjects.
 */
using R3;

namespace Windlark.Engine;

/// <summary>
/// Added once per object by <see cref="ContactStreams"/>: forwards the object's contact callbacks into R3
/// subjects, created on first subscription, and completes them when the object is destroyed.
/// </summary>
internal sealed class ContactStreamRelay : Behaviour
{
    [NonSerialized] private Subject<Collider>? _triggerEnter;
    [NonSerialized] private Subject<Collider>? _triggerStay;
    [NonSerialized] private Subject<Collider>? _triggerExit;
    [NonSerialized] private Subject<Collision>? _collisionEnter;
    [NonSerialized] private Subject<Collision>? _collisionStay;
    [NonSerialized] private Subject<Collision>? _collisionExit;

    /// <summary>
    /// Passing the field by ref lets Stream store the new subject in it, so later reads return the
    /// same one. Reading alone creates it, even if nobody subscribes.
    /// </summary>
    internal Observable<Collider> TriggerEnter => Stream(ref _triggerEnter);
    internal Observable<Collider> TriggerStay => Stream(ref _triggerStay);
    internal Observable<Collider> TriggerExit => Stream(ref _triggerExit);
    internal Observable<Collision> CollisionEnter => Stream(ref _collisionEnter);
    internal Observable<Collision> CollisionStay => Stream(ref _collisionStay);
    internal Observable<Collision> CollisionExit => Stream(ref _collisionExit);

    private Observable<T> Stream<T>(ref Subject<T>? subject)
    {
        // A subject made after teardown would never complete, so a destroyed relay returns a
        // stream that ends at once.
        if (IsDestroyed) return Observable.Empty<T>();
        return subject ??= new Subject<T>();
    }

    /// <summary>
    /// Subscribers run synchronously inside the callback, and a late subscriber gets no replay of
    /// earlier contacts.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => _triggerEnter?.OnNext(other);
    protected internal override void OnTriggerStay(Collider other) => _triggerStay?.OnNext(other);
    protected internal override void OnTriggerExit(Collider other) => _triggerExit?.OnNext(other);
    protected internal override void OnCollisionEnter(Collision collision) => _collisionEnter?.OnNext(collision);
    protected internal override void OnCollisionStay(Collision collision) => _collisionStay?.OnNext(collision);
    protected internal override void OnCollisionExit(Collision collision) => _collisionExit?.OnNext(collision);

    // Torn down rather than OnDestroy: that one only runs for objects that were ever active.
    internal override void OnTornDown()
    {
        base.OnTornDown();
        Complete(ref _triggerEnter);
        Complete(ref _triggerStay);
        Complete(ref _triggerExit);
        Complete(ref _collisionEnter);
        Complete(ref _collisionStay);
        Complete(ref _collisionExit);
    }

    private static void Complete<T>(ref Subject<T>? subject)
    {
        if (subject is null) return;
        subject.OnCompleted();
        subject.Dispose();
        // Nulling the caller's field makes a later callback skip its OnNext instead of reaching a
        // disposed subject, and a repeated call does nothing.
        subject = null;
    }
}
