using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>A marked object on the overview: its kind, the object, what its marker says, and the world box it takes.</summary>
internal readonly record struct OverviewMark(OverviewKind Kind, Transform Root, string Text, Bounds Bounds);

/// <summary>
/// A kind of course element the overview marks: where the stage layout keeps its objects, the marker's colour, and
/// what each object's marker says. Only the objects the level uses (active ones) are marked.
/// </summary>
internal sealed class OverviewKind
{
    private readonly Func<StageLayout, IEnumerable<OverviewMark>> _marks;

    private OverviewKind(string name, Color color, bool showVolume, bool seeThrough, Func<OverviewKind, StageLayout, IEnumerable<OverviewMark>> marks)
    {
        Name = name;
        Color = color;
        ShowVolume = showVolume;
        SeeThrough = seeThrough;
        _marks = layout => marks(this, layout);
    }

    public string Name { get; }

    public Color Color { get; }

    /// <summary>Whether the overview draws the marked box itself, faintly: a volume that play shows only up close (an updraft's column).</summary>
    public bool ShowVolume { get; }

    /// <summary>
    /// Whether the marked box is air that other labels may stand over (a headwind, a storm cloud): a stretch that
    /// spans much of the sky would otherwise leave no room for the labels of what flies through it.
    /// </summary>
    public bool SeeThrough { get; }

    /// <param name="objects">The kind's objects on the layout.</param>
    /// <param name="text">What an object's marker says; the kind's name if left out.</param>
    /// <param name="box">The world box the marker stands on; by default what the object draws and its triggers take.</param>
    /// <param name="showVolume">Draw the box, faintly.</param>
    /// <param name="seeThrough">Let other labels stand over the box.</param>
    public static OverviewKind Of<T>(string name, string color, Func<StageLayout, IEnumerable<T>> objects, Func<T, string>? text = null, Func<T, Bounds?>? box = null, bool showVolume = false, bool seeThrough = false)
        where T : Component =>
        new(name, Color.FromHex(color), showVolume, seeThrough, (kind, layout) => objects(layout)
            .Where(o => o.GameObject.ActiveInHierarchy)
            .Select(o => (Object: o, Box: box is null ? Drawn(o.Transform) : box(o)))
            .Where(o => o.Box is not null)
            .Select(o => new OverviewMark(kind, o.Object.Transform, text?.Invoke(o.Object) ?? name, o.Box!.Value)));

    public IEnumerable<OverviewMark> Marks(StageLayout layout) => _marks(layout);

    /// <summary>
    /// The box around what an object and its children draw, and its trigger volumes (an updraft's column); null if
    /// nothing. A faint see-through shine (the goal's gate of light up the sky) does not count as the object's body.
    /// </summary>
    public static Bounds? Drawn(Transform root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in root.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.GameObject.ActiveInHierarchy || renderer.Mesh is null || renderer.SharedMaterial?.Color.A < 0.5f) continue;
            var b = renderer.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        foreach (var collider in root.GameObject.GetComponents<BoxCollider>())
        {
            if (!collider.IsTrigger) continue;
            // The trigger's box from its own size: the physics world may not have it yet in the scene's first frame.
            var centre = Vector3.Transform(collider.Center, root.LocalToWorldMatrix);
            var half = collider.Size / 2 * root.LossyScale;
            min = Vector3.Min(min, centre - half);
            max = Vector3.Max(max, centre + half);
        }
        return min.X <= max.X ? Bounds.FromMinMax(min, max) : null;
    }
}
