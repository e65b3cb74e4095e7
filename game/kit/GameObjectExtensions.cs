using Windlark.Engine;

namespace TessaCommon.Extensions;

public static class GameObjectExtensions
{
    /// <summary>Sets the layer on the object and, depth first, on every descendant, each object before its children.</summary>
    public static void SetLayerRecursive(this GameObject gameObject, int layer)
    {
        gameObject.Layer = layer;
        var t = gameObject.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetLayerRecursive(layer);
    }

    public static void Show(this GameObject gameObject) => gameObject.SetActive(true);

    public static void Hide(this GameObject gameObject) => gameObject.SetActive(false);

    /// <summary>The object's component of that type, added first if it has none.</summary>
    public static T AddComponentEnsureSingle<T>(this GameObject gameObject) where T : Component, new() =>
        gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();
}
