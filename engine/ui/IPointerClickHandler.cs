namespace Windlark.Engine;

/// <summary>A component that hears a click: the pointer went down and up over it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
