using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// The UI canvases of the runtime: lays them out, hands the window backend the frame's draw list, and once a frame
/// (after <c>Update</c>) hit-tests the pointer and delivers pointer down, up and click to the handlers under it.
/// </summary>
/// <remarks>
/// Canvases register as they enable; graphics and canvas groups register with their rect transform as they enable, so
/// a frame walks only the canvases' own hierarchies. The walk visits each canvas (sorted: camera canvases under overlay
/// ones, then by sorting order, then by the order they enabled) depth first, so children draw over their parents and
/// later siblings over earlier ones; the pointer hits that order backwards. Building the draw list and raycasting
/// allocate nothing once the buffers have grown to the UI's size.
/// </remarks>
public sealed class UiSystem : IFrameSystem
{
    private readonly UiDrawList _drawList = new();
    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _event = new();
    private Canvas[] _sorted = new Canvas[8];
    private int _sortedCount;
    private bool _orderDirty;
    private int _nextSequence;
    private UiNode[] _nodes = new UiNode[64];
    private int _nodeCount;
    private Component? _pressHandler;
    private Component? _clickCandidate;

    public int Order => 100;

    /// <summary>Text metrics of the backend's font; an estimate until a backend sets it.</summary>
    public static ITextMetrics? TextMetrics { get; set; }

    /// <summary>The canvases that are active and enabled, in the order they enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Builds the UI of the current frame for a window of the given pixel size, canvases by sorting order.</summary>
    public UiDrawList BuildDrawList(int screenWidth, int screenHeight)
    {
        _drawList.Clear();
        if (screenWidth <= 0 || screenHeight <= 0) return _drawList;
        Layout(new Vector2(screenWidth, screenHeight));
        for (int i = 0; i < _nodeCount; i++)
        {
            ref readonly var node = ref _nodes[i];
            var color = node.Graphic.TintedColor(node);
            if (color.A <= 0) continue;
            node.Graphic.AddDrawItems(_drawList, node, color);
        }
        return _drawList;
    }

    /// <summary>The topmost raycast target at <paramref name="screenPosition"/> (window pixels, origin top left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        Layout(CurrentScreen);
        int hit = RaycastIndex(screenPosition);
        return hit >= 0 ? _nodes[hit].Graphic : null;
    }

    /// <summary>True when the pointer is over a raycast target now, so game input can leave presses on the UI alone.</summary>
    public bool IsPointerOverUi() => EngineRuntime.HasCurrent && Raycast(Input.MousePosition) is not null;

    public void Tick()
    {
        var snapshot = EngineRuntime.Current.Input.Current;
        bool pressed = snapshot.PointerPressed;
        bool released = snapshot.PointerReleased;
        if (!pressed && !released) return;
        var position = snapshot.PointerPosition;
        // Both edges in one frame: held at the end means it went up first and down again, otherwise a tap.
        if (pressed && released && snapshot.PointerHeld)
        {
            Release(position);
            Press(position);
            return;
        }
        if (pressed) Press(position);
        if (released) Release(position);
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationSequence = _nextSequence++;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _orderDirty = true;
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    private static Vector2 CurrentScreen => new(Screen.Width, Screen.Height);

    private void Press(Vector2 position)
    {
        Layout(CurrentScreen);
        int hit = RaycastIndex(position);
        var graphic = hit >= 0 ? _nodes[hit].Graphic : null;
        var down = graphic is null ? null : FindHandler<IPointerDownHandler>(graphic.GameObject);
        _clickCandidate = graphic is null ? null : FindHandler<IPointerClickHandler>(graphic.GameObject);
        _pressHandler = down ?? _clickCandidate;
        _event.Position = position;
        _event.PressPosition = position;
        _event.Hit = graphic;
        _event.PointerPress = _pressHandler?.GameObject;
        if (down is IPointerDownHandler handler)
        {
            try
            {
                handler.OnPointerDown(_event);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void Release(Vector2 position)
    {
        var pressHandler = _pressHandler;
        var candidate = _clickCandidate;
        _pressHandler = null;
        _clickCandidate = null;

        Layout(CurrentScreen);
        int hit = RaycastIndex(position);
        var graphic = hit >= 0 ? _nodes[hit].Graphic : null;
        _event.Position = position;
        _event.Hit = graphic;

        // The up goes to whatever took the press, wherever the pointer is now, so a pressed button always lets go.
        if (pressHandler is { IsDestroyed: false } && FindHandler<IPointerUpHandler>(pressHandler.GameObject) is IPointerUpHandler up)
        {
            try
            {
                up.OnPointerUp(_event);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        if (candidate is null || graphic is null) return;
        var click = FindHandler<IPointerClickHandler>(graphic.GameObject);
        if (!ReferenceEquals(click, candidate) || click is null) return;
        try
        {
            // Every click handler on the object hears the click, as contacts reach every component that handles them.
            var components = click.GameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not IPointerClickHandler handler || components[i].IsDestroyed
                    || (components[i] is Behaviour b && !b.IsActiveAndEnabled)) continue;
                try
                {
                    handler.OnPointerClick(_event);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            _event.PointerPress = null;
        }
    }

    /// <summary>The first live, enabled component of type <typeparamref name="T"/> on the object or above it.</summary>
    private static Component? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) return c;
            }
        }
        return null;
    }

    private int RaycastIndex(Vector2 point)
    {
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref readonly var node = ref _nodes[i];
            if (node.BlocksRaycasts && node.Graphic.RaycastTarget && node.Contains(point)) return i;
        }
        return -1;
    }

    private void Layout(Vector2 screen)
    {
        _nodeCount = 0;
        if (_orderDirty) SortCanvases();
        for (int i = 0; i < _sortedCount; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsShown || !canvas.IsSortedOnItsOwn || canvas.RectTransform is not { } rt) continue;
            float alpha = 1f;
            bool interactable = true;
            bool blocks = true;
            Vector2 origin, scale, size;
            if (canvas.IsRootCanvas)
            {
                rt.RootCanvasLayout(canvas, screen, out origin, out scale, out size);
            }
            else
            {
                rt.ComputeWorld(screen, out origin, out scale, out size);
                ApplyGroupsAbove(rt, ref alpha, ref interactable, ref blocks);
            }
            Visit(rt, origin, scale, size, alpha, interactable, blocks, screen.Y, isCanvasRoot: true);
        }
    }

    private void Visit(RectTransform rt, Vector2 origin, Vector2 scale, Vector2 size,
        float alpha, bool interactable, bool blocks, float screenHeight, bool isCanvasRoot)
    {
        // A nested canvas that sorts on its own is visited from the canvas list; a disabled one hides what it holds.
        if (!isCanvasRoot && rt.OwnCanvas is { } nested && (nested.OverrideSorting || !nested.Enabled)) return;
        if (rt.Group is { } group)
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                interactable = group.Interactable;
                blocks = group.BlocksRaycasts;
            }
            else
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }
        if (rt.Graphic is { } graphic)
        {
            rt.WorldMinMax(origin, scale, size, out var min, out var max);
            if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            _nodes[_nodeCount++] = new UiNode
            {
                Graphic = graphic,
                Position = new Vector2(min.X, screenHeight - max.Y),
                Size = max - min,
                PixelScale = MathF.Abs(scale.Y),
                Alpha = alpha,
                BlocksRaycasts = blocks,
                Interactable = interactable,
            };
        }
        var pivot = rt.Pivot;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child || !child.GameObject.ActiveSelf) continue;
            child.LayoutInParent(origin, scale, size, pivot, out var childOrigin, out var childScale, out var childSize);
            Visit(child, childOrigin, childScale, childSize, alpha, interactable, blocks, screenHeight, isCanvasRoot: false);
        }
    }

    private static void ApplyGroupsAbove(RectTransform rt, ref float alpha, ref bool interactable, ref bool blocks)
    {
        for (var t = rt.Parent; t is not null; t = t.Parent)
        {
            if (t is not RectTransform { Group: { } group }) continue;
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
            if (group.IgnoreParentGroups) break;
        }
    }

    private void SortCanvases()
    {
        _orderDirty = false;
        if (_sorted.Length < _canvases.Count) _sorted = new Canvas[Math.Max(_canvases.Count, _sorted.Length * 2)];
        Array.Clear(_sorted);
        _sortedCount = _canvases.Count;
        for (int i = 0; i < _sortedCount; i++)
        {
            // Insertion sort: few canvases, mostly sorted already, and no comparer allocation.
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_sorted[j], c))
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        int layerA = a.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        int layerB = b.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        if (layerA != layerB) return layerA > layerB;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder > b.SortingOrder;
        return a.RegistrationSequence > b.RegistrationSequence;
    }
}
