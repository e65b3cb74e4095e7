using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// The transform of a UI object: a rectangle placed inside its parent's rectangle by anchors, a pivot, an anchored
/// position and a size delta, in canvas reference units.
/// </summary>
/// <remarks>
/// Layout space grows to the right and upwards, as anchors do: anchor (0, 0) is the parent's bottom-left corner and
/// (1, 1) its top-right. <see cref="Transform.LocalPosition"/> is an extra offset added to the anchored place (zero at
/// rest), so a tween that moves it animates an element around where the layout puts it without fighting the anchors.
/// <see cref="Transform.LocalScale"/> scales around the pivot and carries over to the children. Rotation is not drawn.
/// UI world space is window pixels with the origin at the bottom left; screen rects are window pixels with the origin
/// at the top left, the convention of <see cref="Input.MousePosition"/> and of the draw list.
/// </remarks>
public class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // Set by the components on this object as they enable, so the canvas walk needs no component search.
    [NonSerialized] internal Graphic? Graphic;
    [NonSerialized] internal CanvasGroup? Group;
    [NonSerialized] internal Canvas? OwnCanvas;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    /// <summary>The point the rectangle is placed and scaled by, as a fraction of its size (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>The pivot's offset from the anchor reference point, in reference units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    /// <summary>The size beyond the distance between the anchors; with anchors together it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The rectangle in its own space (origin at the pivot), in reference units.</summary>
    public Rect Rect
    {
        get
        {
            ComputeWorld(CurrentScreen, out _, out _, out var size);
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Fills the anchors to the parent's edges with no offsets, so the rectangle covers its parent.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
    }

    /// <summary>Makes the size along <paramref name="axis"/> <paramref name="size"/> reference units, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        if (axis == Axis.Horizontal) _sizeDelta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
    }

    /// <summary>The four corners in UI world space (window pixels, origin bottom left): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        GetWorldMinMax(CurrentScreen, out var min, out var max);
        corners[0] = new Vector3(min.X, min.Y, 0);
        corners[1] = new Vector3(min.X, max.Y, 0);
        corners[2] = new Vector3(max.X, max.Y, 0);
        corners[3] = new Vector3(max.X, min.Y, 0);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The rectangle in window pixels with the origin at the top left (as the pointer and the draw list use).</summary>
    public Rect GetScreenRect() => GetScreenRect(CurrentScreen);

    /// <summary>True when the window point (pixels, origin top left) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    internal Rect GetScreenRect(Vector2 screen)
    {
        GetWorldMinMax(screen, out var min, out var max);
        return new Rect(min.X, screen.Y - max.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Vector2 CurrentScreen => new(Screen.Width, Screen.Height);

    private Vector2 ParentSize()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        p.ComputeWorld(CurrentScreen, out _, out _, out var size);
        return size;
    }

    private void GetWorldMinMax(Vector2 screen, out Vector2 min, out Vector2 max)
    {
        ComputeWorld(screen, out var origin, out var scale, out var size);
        WorldMinMax(origin, scale, size, out min, out max);
    }

    internal void WorldMinMax(Vector2 origin, Vector2 scale, Vector2 size, out Vector2 min, out Vector2 max)
    {
        var a = origin + scale * (-_pivot * size);
        var b = origin + scale * ((Vector2.One - _pivot) * size);
        // A negative scale mirrors the rectangle; the corners keep their meaning.
        min = Vector2.Min(a, b);
        max = Vector2.Max(a, b);
    }

    /// <summary>
    /// Where the pivot lands in UI world space, the world scale and the size in reference units, for a window of
    /// <paramref name="screen"/> pixels. Walks up to the root canvas, so it costs the depth of the hierarchy.
    /// </summary>
    internal void ComputeWorld(Vector2 screen, out Vector2 origin, out Vector2 scale, out Vector2 size)
    {
        if (OwnCanvas is { } canvas && canvas.IsRootCanvas)
        {
            RootCanvasLayout(canvas, screen, out origin, out scale, out size);
            return;
        }
        if (Parent is RectTransform parent)
        {
            parent.ComputeWorld(screen, out var po, out var ps, out var psize);
            LayoutInParent(po, ps, psize, parent._pivot, out origin, out scale, out size);
            return;
        }
        // Not under a canvas: laid out against an empty parent at the world origin.
        LayoutInParent(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, out origin, out scale, out size);
    }

    /// <summary>A root canvas covers the window whatever its own fields say; its size is the window in reference units.</summary>
    internal void RootCanvasLayout(Canvas canvas, Vector2 screen, out Vector2 origin, out Vector2 scale, out Vector2 size)
    {
        float f = canvas.RefreshScaleFactor(screen);
        size = screen / f;
        origin = screen * _pivot;
        scale = new Vector2(f);
    }

    internal void LayoutInParent(Vector2 parentOrigin, Vector2 parentScale, Vector2 parentSize, Vector2 parentPivot,
        out Vector2 origin, out Vector2 scale, out Vector2 size)
    {
        size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        var parentMin = -parentPivot * parentSize;
        var anchorReference = parentMin + parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        var local = LocalPosition;
        var pivotInParent = anchorReference + _anchoredPosition + new Vector2(local.X, local.Y);
        origin = parentOrigin + parentScale * pivotInParent;
        var localScale = LocalScale;
        scale = parentScale * new Vector2(localScale.X, localScale.Y);
    }
}
