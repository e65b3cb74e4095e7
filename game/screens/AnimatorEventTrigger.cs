using R3;
using Windlark.Engine;

namespace Windlark.Game.Infrastructure;

/// <summary>Turns the events placed in its object's animation clips into a stream of kinds.</summary>
public class AnimatorEventTrigger : Behaviour
{
    public enum AnimationEventKind
    {
        FadeOutComplete = 0,
    }

    // Never completed: listeners end their own subscriptions (the flow does when it leaves a state), and the subject
    // goes with the component.
    private readonly Subject<AnimationEventKind> _onEventSubject = new();

    public Observable<AnimationEventKind> OnEventAsObservable => _onEventSubject;

    /// <summary>Called by a clip's event, which passes the kind as its enumeration parameter.</summary>
    public void OnEvent(AnimationEventKind enumParam) => _onEventSubject.OnNext(enumParam);
}
