/*
 * Duplicates a game object and everything under it in two passes inside one registry batch.
 * CloneHierarchy builds the new objects and components and records each source and its copy in a
 * map; CopyFields then fills the components, using that map to redirect references. Waking is
 * queued until the batch closes, so Awake sees copied fields rather than constructor defaults.
 * TryCopyValue decides per declared field type whether a value is carried over, and FieldsOf
 * supplies the reflected fields from a per-type cache.
 */
using System.Collections;
using System.Reflection;

namespace Windlark.Engine;

/// <summary>
/// Copies a game object hierarchy the way a scene file round trip would: value fields, references to
/// scene objects (remapped into the copy when they point inside it), shared assets, and arrays or lists of
/// those. Other fields keep what the component's constructor gave them, and fields marked
/// <see cref="NonSerializedAttribute"/>, readonly fields (runtime state, as a scene file would not hold them) and
/// delegates are never copied.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>
    /// A component cannot be copied alone: its whole game object is cloned, and the map then gives
    /// the counterpart of the component passed in.
    /// </summary>
    public static T Clone<T>(T original, Transform? parent) where T : EngineObject
    {
        var sourceGo = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Only scene objects can be copied.", nameof(original)),
        };
        var runtime = EngineRuntime.Current;
        // Keyed by object identity, so an Equals override on a component cannot merge two sources
        // into one entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copyRoot;
        using (runtime.Objects.BeginBatch(editorHooks: false))
        {
            copyRoot = CloneHierarchy(sourceGo, parent, map);
            // Needs the finished map: a field may point to a child or sibling built later in the
            // first pass, and copying it earlier would leave it on the source object.
            foreach (var (src, dst) in map)
            {
                if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);
            }
        }
        if (original is GameObject) return (T)(EngineObject)copyRoot;
        return (T)map[original];
    }

    private static GameObject CloneHierarchy(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        // Made from the runtime type, so a Transform subclass stays that subclass.
        var dstTransform = (Transform)Activator.CreateInstance(src.Transform.GetType())!;
        var dst = new GameObject(src.Name, dstTransform)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        if (parent is not null) dst.Transform.SetParent(parent, false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;

        foreach (var c in src.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            // Carried over by hand, because FieldsOf stops before Behaviour and would not bring
            // its state along.
            if (c is Behaviour sb && copy is Behaviour db) db.SetEnabledSilently(sb.Enabled);
            dst.AddComponent(c.GetType(), copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children) CloneHierarchy(child.GameObject, dst.Transform, map);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            // On false the field is not written, so the constructor's value stays; true with a
            // null result does overwrite it.
            if (TryCopyValue(f.FieldType, value, map, out var copied)) f.SetValue(dst, copied);
        }
    }

    private static bool TryCopyValue(Type type, object? value, Dictionary<EngineObject, EngineObject> map, out object? copied)
    {
        copied = null;
        // A struct is taken whole, without looking at the fields inside it.
        if (type.IsValueType || type == typeof(string))
        {
            copied = value;
            return true;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            // A reference to a child of the source becomes the child's copy; one to an object
            // outside the hierarchy, or null, is kept as is.
            copied = value is EngineObject eo && map.TryGetValue(eo, out var m) ? m : value;
            return true;
        }
        if (typeof(IAsset).IsAssignableFrom(type))
        {
            copied = value;
            return true;
        }
        // A field typed as an interface (or object) that holds a scene object or an asset is copied like one.
        if ((type.IsInterface || type == typeof(object)) && value is EngineObject held)
        {
            copied = map.TryGetValue(held, out var m2) ? m2 : held;
            return true;
        }
        if ((type.IsInterface || type == typeof(object)) && value is IAsset)
        {
            copied = value;
            return true;
        }
        if (type.IsArray && IsCopyableElement(type.GetElementType()!))
        {
            if (value is not Array arr) return true;
            var elem = type.GetElementType()!;
            // A new array keeps later writes to the copy out of the source: [child, outsider]
            // becomes [child's copy, outsider].
            var result = Array.CreateInstance(elem, arr.Length);
            for (int i = 0; i < arr.Length; i++)
            {
                TryCopyValue(elem, arr.GetValue(i), map, out var e);
                result.SetValue(e, i);
            }
            copied = result;
            return true;
        }
        // Matches only fields declared as List<T> itself; a Dictionary or a List subclass falls
        // through to false.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsCopyableElement(type.GetGenericArguments()[0]))
        {
            if (value is not IList list) return true;
            var elem = type.GetGenericArguments()[0];
            var result = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list)
            {
                TryCopyValue(elem, item, map, out var e);
                result.Add(e);
            }
            copied = result;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Must accept only what the first cases of TryCopyValue handle, since the array and list loops
    /// ignore its result. A nested int[][] is refused because int[] is none of these.
    /// </summary>
    private static bool IsCopyableElement(Type t) =>
        t.IsValueType || t == typeof(string) || typeof(EngineObject).IsAssignableFrom(t) || typeof(IAsset).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Walks up the chain because reflection omits inherited private fields, and stops at
            // the engine's base types so that their internal state is not overwritten.
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(Transform) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsInitOnly) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            cached = list.ToArray();
            s_fields[type] = cached;
            return cached;
        }
    }
}
