using Windlark.Engine;

namespace TessaCommon.Extensions;

/// <summary>Showing, hiding and destroying a component's object.</summary>
public static class ComponentExtensions
{
    /// <summary>Activates or deactivates the object; does nothing once the object is gone.</summary>
    public static void SetActive(this Component component, bool active)
    {
        if (component is null || component.IsDestroyed || component.GameObject.IsDestroyed) return;
        component.GameObject.SetActive(active);
    }

    /// <summary>Destroys the object after <paramref name="time"/> seconds; does nothing once the object is gone.</summary>
    public static void Destroy(this Component component, float time)
    {
        if (component is null || component.IsDestroyed || component.GameObject.IsDestroyed) return;
        EngineObject.Destroy(component.GameObject, time);
    }

    public static void Show(this Component component) => component.GameObject.SetActive(true);

    public static void Hide(this Component component) => component.GameObject.SetActive(false);
}
