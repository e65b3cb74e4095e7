/*
 * Computes and writes one frame of an animator. Evaluate advances each layer's playbacks,
 * SampleLayer blends a cross-fade into _layerValue, and the layers are then mixed into _final.
 * Apply writes the result before events fire, so handlers see the new pose, and RunIK comes last.
 * The arrays are indexed by the slot and group numbers that Bind gives out, so Bind has to run
 * first whenever the asset version differs. An entry counts only while its stamp equals the
 * current pass: _layerPass for a sampled layer, _framePass for an evaluation.
 */
using System.Numerics;

namespace Windlark.Engine;

public sealed partial class Animator
{
    // Scratch for one evaluation, sized to the slots; stamps avoid clearing them every frame. A copy made by
    // Instantiate binds its own hierarchy afresh, so none of this is copied.
    [NonSerialized]
    private float[] _layerValue = Array.Empty<float>();
    [NonSerialized]
    private int[] _fromStamp = Array.Empty<int>();
    [NonSerialized]
    private int[] _toStamp = Array.Empty<int>();
    /// <summary>
    /// Slot numbers written in the current layer pass, packed from index 0; entries past the count
    /// SampleLayer returns are left over from earlier passes.
    /// </summary>
    [NonSerialized]
    private int[] _layerTouched = Array.Empty<int>();
    [NonSerialized]
    private float[] _final = Array.Empty<float>();
    [NonSerialized]
    private int[] _finalStamp = Array.Empty<int>();
    [NonSerialized]
    private int[] _finalTouched = Array.Empty<int>();
    [NonSerialized]
    private int[] _groupStamp = Array.Empty<int>();
    [NonSerialized]
    private int[] _dirtyGroups = Array.Empty<int>();
    /// <summary>
    /// Both counters are raised before use, so the first pass is 1 and the zeroed stamps of newly
    /// bound arrays do not match it. Bind resets the counters together with the arrays.
    /// </summary>
    [NonSerialized]
    private int _layerPass;
    [NonSerialized]
    private int _framePass;

    internal void Evaluate(float deltaTime)
    {
        if (_controller is null) return;
        SyncLayerCount();
        // Has to come before the frame number is taken, since Bind replaces the scratch arrays and
        // sets _framePass back to 0.
        if (_boundVersion != AnimationAssetVersion.Current) Bind();

        float dt = deltaTime * _speed;
        int frame = ++_framePass;
        int finalCount = 0;
        var layers = _layers;
        for (int li = 0; li < layers.Length; li++)
        {
            var lp = layers[li];
            if (lp.Current.State is null) continue;
            Advance(lp.Current, dt);
            if (lp.HasNext)
            {
                // The fade, like the state it leads to, shows its start on its first evaluation.
                if (!lp.Next.Fresh) lp.FadeElapsed += MathF.Abs(dt);
                // Follows the Fresh test above because Advance clears that flag.
                Advance(lp.Next, dt);
            }
            float weight = li == 0 ? 1f : lp.Weight;
            // A layer of no weight writes nothing, yet its time has already advanced and its
            // events still fire below. The first layer counts as weight 1 whatever its own Weight
            // says.
            if (weight <= 0f) continue;
            int touched = SampleLayer(lp);
            for (int i = 0; i < touched; i++)
            {
                int s = _layerTouched[i];
                float v = _layerValue[s];
                if (_finalStamp[s] == frame)
                {
                    // A lower layer already drove this slot, so blend from its result: with 2
                    // below, 6 here and weight 0.25 the slot becomes 3.
                    _final[s] += (v - _final[s]) * weight;
                }
                else
                {
                    // The first layer to drive a slot blends from the value at bind time. A custom
                    // setter has no such value, so it gets the sample in full whatever the weight.
                    float from = _slots[s].HasDefault ? _slots[s].Default : v;
                    _final[s] = from + (v - from) * weight;
                    _finalStamp[s] = frame;
                    _finalTouched[finalCount++] = s;
                }
            }
        }
        Apply(finalCount, frame);

        for (int li = 0; li < layers.Length; li++)
        {
            var lp = layers[li];
            var fromState = lp.Current.State;
            if (fromState is not null) FireEvents(lp.Current);
            // An event handler may have played another state: only the playback still in place goes on.
            if (lp.HasNext && ReferenceEquals(lp.Current.State, fromState)) FireEvents(lp.Next);
            // Lands only after both playbacks have fired, so the old state's events are not lost
            // on the last frame of the fade. HasNext is read again because a handler may have
            // changed the playback.
            if (lp.HasNext && lp.FadeWeight >= 1f) lp.Land();
        }
        RunIK();
    }

    /// <summary>
    /// A fresh playback keeps its start time for one evaluation and includes that time in its event
    /// window, so an event exactly at the start fires. Later windows leave out their lower end, so
    /// the same event does not fire twice.
    /// </summary>
    private static void Advance(Playback p, float dt)
    {
        p.PreviousTime = p.Time;
        if (p.Fresh)
        {
            p.Fresh = false;
            p.EventsInclusive = true;
            return;
        }
        p.EventsInclusive = false;
        p.Time += dt * p.State!.Speed;
    }

    /// <summary>Samples a layer (blending the cross-fade) into <see cref="_layerValue"/>; returns how many slots it wrote.</summary>
    private int SampleLayer(LayerPlayback lp)
    {
        int stamp = ++_layerPass;
        int count = 0;
        var from = BindingOf(lp.Current.State!);
        if (from is not null)
        {
            float t = lp.Current.ClipTime;
            for (int i = 0; i < from.Slots.Length; i++)
            {
                int s = from.Slots[i];
                _layerValue[s] = from.Curves[i].Evaluate(t);
                _fromStamp[s] = stamp;
                _layerTouched[count++] = s;
            }
        }
        if (!lp.HasNext) return count;

        float w = lp.FadeWeight;
        var to = BindingOf(lp.Next.State!);
        if (to is not null)
        {
            float t = lp.Next.ClipTime;
            for (int i = 0; i < to.Slots.Length; i++)
            {
                int s = to.Slots[i];
                float v = to.Curves[i].Evaluate(t);
                if (_fromStamp[s] == stamp)
                {
                    // Both states drive the slot: 10 fading to 20 at w 0.25 gives 12.5.
                    _layerValue[s] += (v - _layerValue[s]) * w;
                }
                else
                {
                    // Only the new state drives the slot, so it fades in from the rest value, or
                    // takes the sample at once where there is none.
                    float baseValue = _slots[s].HasDefault ? _slots[s].Default : v;
                    _layerValue[s] = baseValue + (v - baseValue) * w;
                    _layerTouched[count++] = s;
                }
                _toStamp[s] = stamp;
            }
        }
        if (from is not null)
        {
            // What only the old state drives fades back to its rest value.
            for (int i = 0; i < from.Slots.Length; i++)
            {
                int s = from.Slots[i];
                // With a rest value of 0, a sample of 8 and w 0.75 this leaves 2. A slot without a
                // rest value keeps the old state's sample until the fade ends.
                if (_toStamp[s] != stamp && _slots[s].HasDefault) _layerValue[s] += (_slots[s].Default - _layerValue[s]) * w;
            }
        }
        return count;
    }


    /// <summary>
    /// Writes the first count slots of _finalTouched. Positions, scales, activity, material floats
    /// and custom setters are written at once; Euler angles and colour channels only mark their
    /// group, which is written once after the loop.
    /// </summary>
    private void Apply(int count, int frame)
    {
        int dirty = 0;
        for (int i = 0; i < count; i++)
        {
            int s = _finalTouched[i];
            ref var slot = ref _slots[s];
            float v = _final[s];
            switch (slot.Property)
            {
                case AnimatedProperty.LocalPositionX:
                case AnimatedProperty.LocalPositionY:
                case AnimatedProperty.LocalPositionZ:
                {
                    // Read afresh for each slot, because another axis of the same transform may
                    // have been written earlier in this loop.
                    var p = slot.Transform!.LocalPosition;
                    slot.Transform.LocalPosition = WithAxis(p, slot.Axis, v);
                    break;
                }
                case AnimatedProperty.LocalScaleX:
                case AnimatedProperty.LocalScaleY:
                case AnimatedProperty.LocalScaleZ:
                {
                    var p = slot.Transform!.LocalScale;
                    slot.Transform.LocalScale = WithAxis(p, slot.Axis, v);
                    break;
                }
                case AnimatedProperty.Active:
                {
                    // Blending can leave a fraction between 0 and 1; from one half up the object
                    // is on. SetActive is called only on a change.
                    bool on = v >= 0.5f;
                    if (slot.Target!.ActiveSelf != on && !slot.Target.IsDestroyed) slot.Target.SetActive(on);
                    break;
                }
                case AnimatedProperty.MaterialFloat:
                    slot.Material!.SetFloat(slot.PropertyId, v);
                    break;
                case AnimatedProperty.Custom:
                    slot.Setter!(v);
                    break;
                default:
                    // The stamp queues a group once, even when several of its channels were driven
                    // this frame.
                    if (_groupStamp[slot.Group] != frame)
                    {
                        _groupStamp[slot.Group] = frame;
                        _dirtyGroups[dirty++] = slot.Group;
                    }
                    break;
            }
        }
        for (int i = 0; i < dirty; i++) ApplyGroup(_groups[_dirtyGroups[i]], frame);
    }

    private void ApplyGroup(SlotGroup g, int frame)
    {
        // Components this frame does not animate keep their current value.
        if (g.IsRotation)
        {
            var t = g.Transform!;
            var e = t.LocalEulerAngles;
            e.X = Pick(g.Slots[0], frame, e.X);
            e.Y = Pick(g.Slots[1], frame, e.Y);
            e.Z = Pick(g.Slots[2], frame, e.Z);
            t.LocalEulerAngles = e;
            return;
        }
        var m = g.Material!;
        var c = g.PropertyId == 0 ? m.Color : m.GetColor(g.PropertyId);
        c = new Color(Pick(g.Slots[0], frame, c.R), Pick(g.Slots[1], frame, c.G), Pick(g.Slots[2], frame, c.B), Pick(g.Slots[3], frame, c.A));
        if (g.PropertyId == 0) m.Color = c;
        else m.SetColor(g.PropertyId, c);
    }

    /// <summary>
    /// A slot of -1 means no clip drives that component; it is tested first, as it cannot index the
    /// stamps.
    /// </summary>
    private float Pick(int slot, int frame, float current) => slot >= 0 && _finalStamp[slot] == frame ? _final[slot] : current;

    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }

    /// <summary>
    /// Fires the events passed since the last evaluation, those after PreviousTime up to and
    /// including Time. A playback that moved backwards fires none.
    /// </summary>
    private void FireEvents(Playback p)
    {
        var clip = p.State!.Clip;
        if (clip is null || clip.Events.Count == 0) return;
        var events = clip.Events;
        float from = p.PreviousTime, to = p.Time;
        if (to < from) return;
        bool inclusive = p.EventsInclusive;
        float length = clip.Length;
        if (length <= 0f)
        {
            // A clip without length has no window to test, so its events all fire once, on the
            // first evaluation.
            if (!inclusive) return;
            for (int i = 0; i < events.Count; i++) Fire(events[i]);
            return;
        }
        if (!clip.IsLooping)
        {
            if (from > length) return;
            // Time may run on past the end of a clip that plays once; the window stops at its
            // length, so an event placed later does not fire.
            float end = MathF.Min(to, length);
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].Time;
                if ((t > from || (inclusive && t >= from)) && t <= end) Fire(events[i]);
            }
            return;
        }
        int firstLoop = (int)MathF.Floor(from / length);
        int lastLoop = (int)MathF.Floor(to / length);
        // A huge step (a hitch) fires each event a few times at most, not once per skipped loop.
        if (lastLoop - firstLoop > 4) firstLoop = lastLoop - 4;
        // Playback time is not wrapped, so each event is shifted into every loop the step touches.
        // With length 2 and a step from 1.8 to 2.3, an event at 0.1 is tried at 0.1 and 2.1, and
        // only 2.1 fires.
        for (int k = firstLoop; k <= lastLoop; k++)
        {
            float loopStart = k * length;
            for (int i = 0; i < events.Count; i++)
            {
                float t = loopStart + events[i].Time;
                if ((t > from || (inclusive && t >= from)) && t <= to) Fire(events[i]);
            }
        }
    }

    private void Fire(AnimationEvent e)
    {
        // An earlier handler in the same step may have destroyed the animator; the events left are
        // then dropped.
        if (IsDestroyed) return;
        if (!AnimationEventDispatcher.Dispatch(GameObject, e))
            ReportOnce("event:" + e.FunctionName, $"Animation event '{e.FunctionName}' on '{Name}' has no receiver.");
    }
}
