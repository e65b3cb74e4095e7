namespace Windlark.Engine;

/// <summary>A component that hears the pointer go down over its object (or a child graphic of it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
