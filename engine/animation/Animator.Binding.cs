using System.Numerics;

namespace Windlark.Engine;

// Binding: each clip property is resolved once to the object, material or setter it drives, and shared by the
// states that animate it.
public sealed partial class Animator
{
    // Runtime state: a copy made by Instantiate binds its own hierarchy afresh, so none of this is copied.
    [NonSerialized]
    private int _boundVersion = -1;
    [NonSerialized]
    private Slot[] _slots = Array.Empty<Slot>();
    [NonSerialized]
    private SlotGroup[] _groups = Array.Empty<SlotGroup>();
    private readonly Dictionary<AnimatorState, StateBinding> _stateBindings = new();

    private struct Slot
    {
        public AnimatedProperty Property;
        public bool Resolved;
        public Transform? Transform;
        public GameObject? Target;
        public Material? Material;
        public int PropertyId;
        public Action<float>? Setter;
        /// <summary>The value at bind time, what a partly weighted layer or a fade into a state without this property blends towards.</summary>
        public float Default;
        public bool HasDefault;
        public int Group;
        public int Axis;
    }

    /// <summary>Values written together: the three Euler angles of a transform, or the four channels of a material colour.</summary>
    private sealed class SlotGroup
    {
        public bool IsRotation;
        public Transform? Transform;
        public Material? Material;
        public int PropertyId;
        public readonly int[] Slots = { -1, -1, -1, -1 };
    }

    private sealed class StateBinding(int[] slots, AnimationCurve[] curves)
    {
        public readonly int[] Slots = slots;
        public readonly AnimationCurve[] Curves = curves;
    }

    /// <summary>Finds the animated objects, materials and setters again (after the hierarchy changed).</summary>
    public void Rebind() => _boundVersion = -1;

    /// <summary>
    /// Binds the controller's clips to what they drive now instead of at the first evaluation, for an animator whose
    /// first play comes in the middle of play (a board's flash, a tutorial shown later): its first frame then builds
    /// nothing. The values a partly weighted layer blends towards are taken now. A loaded scene does this for its own.
    /// </summary>
    internal void Prepare()
    {
        if (_controller is null) return;
        SyncLayerCount();
        if (_boundVersion != AnimationAssetVersion.Current) Bind();
    }

    private StateBinding? BindingOf(AnimatorState state) => _stateBindings.TryGetValue(state, out var b) ? b : null;

    private void Bind()
    {
        _boundVersion = AnimationAssetVersion.Current;
        _stateBindings.Clear();
        var slotKeys = new List<AnimationBinding>();
        var slots = new List<Slot>();
        var groups = new List<SlotGroup>();
        foreach (var layer in _controller!.Layers)
        {
            foreach (var state in layer.States)
            {
                if (state.Clip is null || _stateBindings.ContainsKey(state)) continue;
                var stateSlots = new List<int>();
                var curves = new List<AnimationCurve>();
                foreach (var b in state.Clip.Bindings)
                {
                    int index = slotKeys.FindIndex(k => k.SameTarget(b));
                    if (index < 0)
                    {
                        index = slotKeys.Count;
                        slotKeys.Add(b);
                        slots.Add(ResolveSlot(b, state.Clip, index, groups));
                    }
                    if (!slots[index].Resolved || stateSlots.Contains(index)) continue;
                    stateSlots.Add(index);
                    curves.Add(b.Curve);
                }
                _stateBindings[state] = new StateBinding(stateSlots.ToArray(), curves.ToArray());
            }
        }
        _slots = slots.ToArray();
        _groups = groups.ToArray();
        int n = _slots.Length;
        _layerValue = new float[n];
        _fromStamp = new int[n];
        _toStamp = new int[n];
        _layerTouched = new int[n];
        _final = new float[n];
        _finalStamp = new int[n];
        _finalTouched = new int[n];
        _groupStamp = new int[_groups.Length];
        _dirtyGroups = new int[_groups.Length];
        _layerPass = 0;
        _framePass = 0;
    }

    private Slot ResolveSlot(AnimationBinding b, AnimationClip clip, int index, List<SlotGroup> groups)
    {
        var slot = new Slot { Property = b.Property, PropertyId = b.PropertyId, Group = -1 };
        var target = FindByPath(Transform, b.Path);
        if (target is null)
        {
            ReportOnce("path:" + b.Path, $"Animator on '{Name}': clip '{clip.Name}' animates '{b.Path}', which is not below it.");
            return slot;
        }
        var go = target.GameObject;
        switch (b.Property)
        {
            case AnimatedProperty.LocalPositionX:
            case AnimatedProperty.LocalPositionY:
            case AnimatedProperty.LocalPositionZ:
                slot.Axis = b.Property - AnimatedProperty.LocalPositionX;
                slot.Transform = target;
                slot.Default = Axis(target.LocalPosition, slot.Axis);
                slot.HasDefault = true;
                break;
            case AnimatedProperty.LocalScaleX:
            case AnimatedProperty.LocalScaleY:
            case AnimatedProperty.LocalScaleZ:
                slot.Axis = b.Property - AnimatedProperty.LocalScaleX;
                slot.Transform = target;
                slot.Default = Axis(target.LocalScale, slot.Axis);
                slot.HasDefault = true;
                break;
            case AnimatedProperty.LocalEulerX:
            case AnimatedProperty.LocalEulerY:
            case AnimatedProperty.LocalEulerZ:
            {
                slot.Axis = b.Property - AnimatedProperty.LocalEulerX;
                slot.Transform = target;
                var e = target.LocalEulerAngles;
                float d = Axis(e, slot.Axis);
                slot.Default = d > 180f ? d - 360f : d;
                slot.HasDefault = true;
                slot.Group = GroupFor(groups, isRotation: true, target, null, 0);
                groups[slot.Group].Slots[slot.Axis] = index;
                break;
            }
            case AnimatedProperty.Active:
                slot.Target = go;
                slot.Default = go.ActiveSelf ? 1f : 0f;
                slot.HasDefault = true;
                break;
            case AnimatedProperty.Custom:
                slot.Setter = b.CustomBinder!(go);
                if (slot.Setter is null)
                {
                    ReportOnce("custom:" + b.Path + ":" + b.CustomName, $"Animator on '{Name}': '{b.CustomName}' of clip '{clip.Name}' found nothing to drive on '{go.Name}'.");
                    return slot;
                }
                break;
            default:
            {
                var m = b.Material ?? b.MaterialResolver?.Invoke(go);
                if (m is null)
                {
                    ReportOnce("material:" + b.Path, $"Animator on '{Name}': clip '{clip.Name}' found no material on '{go.Name}'.");
                    return slot;
                }
                slot.Material = m;
                slot.HasDefault = true;
                if (b.Property == AnimatedProperty.MaterialFloat)
                {
                    slot.Default = m.GetFloat(b.PropertyId);
                    break;
                }
                slot.Axis = b.Property - AnimatedProperty.MaterialColorR;
                var c = b.PropertyId == 0 ? m.Color : m.GetColor(b.PropertyId);
                slot.Default = slot.Axis switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };
                slot.Group = GroupFor(groups, isRotation: false, null, m, b.PropertyId);
                groups[slot.Group].Slots[slot.Axis] = index;
                break;
            }
        }
        slot.Resolved = true;
        return slot;
    }

    private static int GroupFor(List<SlotGroup> groups, bool isRotation, Transform? t, Material? m, int propertyId)
    {
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.IsRotation == isRotation && ReferenceEquals(g.Transform, t) && ReferenceEquals(g.Material, m) && g.PropertyId == propertyId) return i;
        }
        groups.Add(new SlotGroup { IsRotation = isRotation, Transform = t, Material = m, PropertyId = propertyId });
        return groups.Count - 1;
    }

    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>The descendant at a '/'-separated path of child names ("" is <paramref name="root"/> itself).</summary>
    internal static Transform? FindByPath(Transform root, string path)
    {
        if (path.Length == 0) return root;
        var t = root;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            t = t.Find(part);
            if (t is null) return null;
        }
        return t;
    }
}
