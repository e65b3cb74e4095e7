using R3;

namespace Windlark.Engine;

/// <summary>
/// R3 streams over an object's trigger and collision callbacks. Every stream of an object shares one hidden relay
/// component; a stream completes when the object is destroyed. Subscribers of one stream run in subscription order.
/// </summary>
/// <remarks>The <see cref="Collision"/> passed on is reused by the engine: it is valid only inside the subscriber.</remarks>
public static class ContactStreams
{
    public static Observable<Collider> OnTriggerEnterAsObservable(this Component component) =>
        RelayOf(component)?.TriggerEnter ?? Observable.Empty<Collider>();

    public static Observable<Collider> OnTriggerStayAsObservable(this Component component) =>
        RelayOf(component)?.TriggerStay ?? Observable.Empty<Collider>();

    public static Observable<Collider> OnTriggerExitAsObservable(this Component component) =>
        RelayOf(component)?.TriggerExit ?? Observable.Empty<Collider>();

    public static Observable<Collision> OnCollisionEnterAsObservable(this Component component) =>
        RelayOf(component)?.CollisionEnter ?? Observable.Empty<Collision>();

    public static Observable<Collision> OnCollisionStayAsObservable(this Component component) =>
        RelayOf(component)?.CollisionStay ?? Observable.Empty<Collision>();

    public static Observable<Collision> OnCollisionExitAsObservable(this Component component) =>
        RelayOf(component)?.CollisionExit ?? Observable.Empty<Collision>();

    /// <summary>The object's relay, added on first use; null for a destroyed object, whose streams are empty.</summary>
    private static ContactStreamRelay? RelayOf(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsDestroyed) return null;
        var go = component.GameObject;
        if (go.IsDestroyed) return null;
        return go.GetComponent<ContactStreamRelay>() ?? go.AddComponent<ContactStreamRelay>();
    }
}
