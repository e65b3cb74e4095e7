namespace Windlark.Engine;

/// <summary>
/// Turns pointer clicks on its object (a background image, a panel) into an event, for graphics that are not buttons.
/// Added on demand by <see cref="UiObservableExtensions.OnPointerClickAsObservable"/>.
/// </summary>
public sealed class PointerClickTrigger : Behaviour, IPointerClickHandler
{
    public EngineEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Raises the click as the pointer would, for keyboard equivalents of a tap.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled) OnClick.Invoke();
    }
}
