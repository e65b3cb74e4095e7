namespace Windlark.Engine;

/// <summary>A component that hears the pointer go up after it went down over it, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
