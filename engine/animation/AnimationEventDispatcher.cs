/*
 * Turns the function name of an animation event into calls on an object's behaviours. Dispatch
 * walks the components and asks Lookup for an invoker by runtime type and name. Lookup keeps each
 * answer in one static dictionary, null for a type without a fitting method included, so the
 * reflection in Build is not repeated for the same pair. Build chooses a Make method by the
 * parameter's type, and the delegate made there casts the behaviour and passes on the matching
 * part of the event.
 */
using System.Reflection;

namespace Windlark.Engine;

/// <summary>Finds, once per behaviour type and function name, the method an animation event calls, as a typed delegate.</summary>
internal static class AnimationEventDispatcher
{
    private static readonly Dictionary<(Type, string), Action<Behaviour, AnimationEvent>?> s_invokers = new();

    /// <summary>Calls the event's function on every behaviour of <paramref name="target"/>; false when none has it.</summary>
    public static bool Dispatch(GameObject target, AnimationEvent e)
    {
        bool received = false;
        var components = target.ComponentList;
        int n = components.Count;
        // The count taken at the start bounds the walk, so a handler that adds components cannot
        // prolong it. The live count is tested as well, because a handler may shrink the list.
        for (int i = 0; i < n && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            var invoker = Lookup(b.GetType(), e.FunctionName);
            if (invoker is null) continue;
            // Set before the call, so a handler that throws still counts as a receiver; its
            // exception is logged below and the remaining behaviours are still called.
            received = true;
            try
            {
                invoker(b, e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
        return received;
    }

    private static Action<Behaviour, AnimationEvent>? Lookup(Type type, string name)
    {
        // The lock covers Build too, so two threads cannot build the same pair twice. The invoker
        // itself runs after the lock is released.
        lock (s_invokers)
        {
            if (s_invokers.TryGetValue((type, name), out var cached)) return cached;
            var made = Build(type, name);
            s_invokers[(type, name)] = made;
            return made;
        }
    }

    private static Action<Behaviour, AnimationEvent>? Build(Type type, string name)
    {
        // DeclaredOnly with a walk up the base types also finds private methods of base classes,
        // which GetMethods on the derived type would leave out. The most derived class with a
        // fitting method wins, and the walk stops before Behaviour itself.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                string? factory = ps.Length switch
                {
                    0 => nameof(MakeNone),
                    1 when ps[0].ParameterType == typeof(float) => nameof(MakeFloat),
                    1 when ps[0].ParameterType == typeof(int) => nameof(MakeInt),
                    1 when ps[0].ParameterType == typeof(string) => nameof(MakeString),
                    1 when ps[0].ParameterType == typeof(AnimationEvent) => nameof(MakeEvent),
                    1 when ps[0].ParameterType.IsEnum && Enum.GetUnderlyingType(ps[0].ParameterType) == typeof(int) => nameof(MakeEnum),
                    _ => null,
                };
                // A method of the right name with an unsupported signature does not end the
                // search: another overload or a base class may still fit.
                if (factory is null) continue;
                var method = typeof(AnimationEventDispatcher).GetMethod(factory, BindingFlags.NonPublic | BindingFlags.Static)!;
                var make = factory == nameof(MakeEnum)
                    ? method.MakeGenericMethod(m.DeclaringType!, ps[0].ParameterType)
                    : method.MakeGenericMethod(m.DeclaringType!);
                return (Action<Behaviour, AnimationEvent>)make.Invoke(null, new object[] { m })!;
            }
        }
        return null;
    }

    private static Action<Behaviour, AnimationEvent> MakeNone<T>(MethodInfo m) where T : Behaviour
    {
        // Made without a target, the delegate takes the receiver as its first argument, so one
        // cached delegate serves every instance of the type.
        var d = m.CreateDelegate<Action<T>>();
        return (b, _) => d((T)b);
    }

    private static Action<Behaviour, AnimationEvent> MakeFloat<T>(MethodInfo m) where T : Behaviour
    {
        var d = m.CreateDelegate<Action<T, float>>();
        return (b, e) => d((T)b, e.FloatParameter);
    }

    private static Action<Behaviour, AnimationEvent> MakeInt<T>(MethodInfo m) where T : Behaviour
    {
        var d = m.CreateDelegate<Action<T, int>>();
        return (b, e) => d((T)b, e.IntParameter);
    }

    private static Action<Behaviour, AnimationEvent> MakeString<T>(MethodInfo m) where T : Behaviour
    {
        var d = m.CreateDelegate<Action<T, string?>>();
        return (b, e) => d((T)b, e.StringParameter);
    }

    /// <summary>An enumeration parameter arrives as the event's <see cref="AnimationEvent.IntParameter"/>, without boxing.</summary>
    private static Action<Behaviour, AnimationEvent> MakeEnum<T, TEnum>(MethodInfo m) where T : Behaviour where TEnum : struct, Enum
    {
        var d = m.CreateDelegate<Action<T, TEnum>>();
        return (b, e) =>
        {
            int value = e.IntParameter;
            // Reads the int's bits as the enumeration. This holds only because Build admits
            // int-backed enumerations alone; another size would not match the four bytes of value.
            d((T)b, System.Runtime.CompilerServices.Unsafe.As<int, TEnum>(ref value));
        };
    }

    private static Action<Behaviour, AnimationEvent> MakeEvent<T>(MethodInfo m) where T : Behaviour
    {
        var d = m.CreateDelegate<Action<T, AnimationEvent>>();
        return (b, e) => d((T)b, e);
    }
}
