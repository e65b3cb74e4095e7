using R3;

namespace Windlark.Engine;

/// <summary>R3 streams over UI events; each completes when its component is destroyed.</summary>
public static class UiObservableExtensions
{
    /// <summary>Fires on every click of the button.</summary>
    public static Observable<Unit> OnClickAsObservable(this Button button) =>
        button.OnClick.AsObservable(button.DestroyCancellationToken);

    /// <summary>Fires with the new value on every change of the scrollbar's value.</summary>
    public static Observable<float> OnValueChangedAsObservable(this Scrollbar scrollbar) =>
        scrollbar.OnValueChanged.AsObservable(scrollbar.DestroyCancellationToken);

    /// <summary>
    /// Fires on every pointer click on the component's object; the first call adds a <see cref="PointerClickTrigger"/>
    /// there, later calls build a new stream over the same trigger.
    /// </summary>
    public static Observable<Unit> OnPointerClickAsObservable(this Component component)
    {
        var trigger = component.GetComponent<PointerClickTrigger>() ?? component.GameObject.AddComponent<PointerClickTrigger>();
        return trigger.OnClick.AsObservable(trigger.DestroyCancellationToken);
    }

    public static Observable<Unit> AsObservable(this EngineEvent uiEvent, CancellationToken completeOn = default) =>
        Observable.FromEvent(h => uiEvent.AddListener(h), h => uiEvent.RemoveListener(h), completeOn);

    public static Observable<T> AsObservable<T>(this EngineEvent<T> uiEvent, CancellationToken completeOn = default) =>
        Observable.FromEvent<T>(h => uiEvent.AddListener(h), h => uiEvent.RemoveListener(h), completeOn);
}
