namespace Windlark.Engine;

/// <summary>Something a canvas draws: a coloured, textured or text rectangle, which the pointer can hit.</summary>
/// <remarks>Subclasses that override <c>OnEnable</c> or <c>OnDisable</c> call the base, which registers the graphic with its object.</remarks>
public abstract class Graphic : Behaviour
{
    /// <summary>Multiplies the whole graphic; its alpha also fades it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the pointer hits this graphic (and is taken by it and the handlers above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    // The button whose state colours this graphic, if any.
    [NonSerialized] internal Button? Tinter;

    // Where the last layout put this graphic, valid while LayoutStamp matches the UI's.
    [NonSerialized] internal int NodeIndex;
    [NonSerialized] internal int LayoutStamp;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The nearest canvas at or above this object, or null when the graphic is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t is RectTransform { OwnCanvas: { } c }) return c;
            }
            return null;
        }
    }

    /// <summary>Adds what this graphic draws to <paramref name="list"/>; <paramref name="color"/> has tint and group alpha applied.</summary>
    internal abstract void AddDrawItems(UiDrawList list, in UiNode node, Color color);

    internal Color TintedColor(in UiNode node)
    {
        var c = Color;
        if (Tinter is { } button) c *= button.TintFor(node.Interactable);
        return c with { A = c.A * node.Alpha };
    }

    protected internal override void OnEnable()
    {
        if (RectTransform is { } rt)
        {
            rt.Graphic ??= this;
        }
        else
        {
            Log.Warning($"{GetType().Name} on '{Name}' needs an object made with a RectTransform (UiFactory.CreateUiObject); it draws nothing.");
        }
    }

    protected internal override void OnDisable()
    {
        if (RectTransform is { } rt && rt.Graphic == this) rt.Graphic = null;
    }
}
