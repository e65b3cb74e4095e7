using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// The UI canvases of the runtime: lays them out, hands the window backend the frame's draw list, and once a frame
/// (after <c>Update</c>) hit-tests the pointer and delivers pointer down, up and click to the handlers under it. It also
/// keeps the keyboard focus: Tab and Shift+Tab step through the controls of the top-most canvas that has any, the arrow
/// keys (a gamepad's d-pad) move to the nearest control that way, and Enter or Space clicks the focused one.
/// </summary>
/// <remarks>
/// Canvases register as they enable; graphics and canvas groups register with their rect transform as they enable, so
/// a frame walks only the canvases' own hierarchies. The walk visits each canvas (sorted: camera canvases under overlay
/// ones, then by sorting order, then by the order they enabled) depth first, so children draw over their parents and
/// later siblings over earlier ones; the pointer hits that order backwards. Building the draw list and raycasting
/// allocate nothing once the buffers have grown to the UI's size.
/// <para>
/// The focus stays hidden, and costs nothing, until a navigation key is pressed, and hides again at the next pointer
/// press, so screens keep their own Space and Enter shortcuts while nobody navigates (they ask <see cref="Focused"/>
/// first). A control is reachable when the pointer at the middle of its <see cref="Selectable.FocusFrame"/> would
/// click it, so a modal panel or a screen drawn over it keeps the focus away. The order is the draw order. A focus
/// that loses its control (hidden, disabled, covered) goes back to the control it came from when that is reachable
/// again (a closed dialog's opener), else to the control now in its place, else to the first one of a new screen; Enter
/// or Space in the frame the focus arrives somewhere clicks nothing, as the key that closed the previous screen must not
/// press the next one's control.
/// </para>
/// </remarks>
public sealed class UiSystem : IFrameSystem
{
    // Room for every canvas and control a scene has (its screens, the world's labels, a development build's overlay):
    // grown in play, the lists would allocate in the frame that first shows a screen.
    private const int CanvasRoom = 32;
    private const int SelectableRoom = 64;
    private readonly UiDrawList _drawList = new();
    private readonly List<Canvas> _canvases = new(CanvasRoom);
    private readonly PointerEventData _event = new();
    private Canvas[] _sorted = new Canvas[CanvasRoom];
    private int _sortedCount;
    private bool _orderDirty;
    private int _nextSequence;
    // Room for every graphic shown at once (a result screen over the HUD and the course labels comes to about 100): grown
    // in play, the array would be remade in the frame that first shows more of them.
    private UiNode[] _nodes = new UiNode[256];
    private int _nodeCount;
    private Component? _pressHandler;
    private Component? _clickCandidate;
    private readonly List<Selectable> _selectables = new(SelectableRoom);
    private Selectable[] _reachable = new Selectable[16];
    private int[] _reachableNodes = new int[16];
    private int _reachableCount;
    private int _layoutStamp;
    private bool _navigating;
    private Selectable? _focused;
    private Selectable? _returnTo;
    private Canvas? _focusedCanvas;
    private int _focusedIndex;
    private int _focusArrivedFrame = -1;

    public int Order => 100;

    /// <summary>Text metrics of the backend's font; an estimate until a backend sets it.</summary>
    public static ITextMetrics? TextMetrics { get; set; }

    /// <summary>The canvases that are active and enabled, in the order they enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The control holding the keyboard focus while the focus is shown, or null.</summary>
    public Selectable? Focused => _navigating ? _focused : null;

    /// <summary>How the focus is drawn.</summary>
    public FocusHighlight FocusHighlight { get; set; } = FocusHighlight.Default;

    /// <summary>Builds the UI of the current frame for a window of the given pixel size, canvases by sorting order.</summary>
    public UiDrawList BuildDrawList(int screenWidth, int screenHeight)
    {
        _drawList.Clear();
        if (screenWidth <= 0 || screenHeight <= 0) return _drawList;
        Layout(new Vector2(screenWidth, screenHeight));
        var focusFrame = Focused?.FocusFrame;
        for (int i = 0; i < _nodeCount; i++)
        {
            ref readonly var node = ref _nodes[i];
            if (ReferenceEquals(node.Graphic, focusFrame)) AddFocusHighlight(node);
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
        if (pressed) _navigating = false;
        else Navigate(snapshot);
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
        if (_canvases.IndexOfReference(canvas) >= 0) return;
        canvas.RegistrationSequence = _nextSequence++;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.RemoveReference(canvas)) _orderDirty = true;
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    internal void Register(Selectable selectable)
    {
        if (_selectables.IndexOfReference(selectable) < 0) _selectables.Add(selectable);
    }

    internal void Unregister(Selectable selectable) => _selectables.RemoveReference(selectable);

    /// <summary>Gives <paramref name="selectable"/> the focus and shows it; false when it cannot be reached now.</summary>
    public bool SetFocus(Selectable selectable)
    {
        FindReachable();
        int index = _reachable.IndexOfReference(selectable, _reachableCount);
        if (index < 0) return false;
        _navigating = true;
        FocusAt(index);
        return true;
    }

    private void Navigate(InputSnapshot input)
    {
        var keys = input.KeysPressed;
        bool tab = keys[(int)Key.Tab];
        bool next = tab || keys[(int)Key.Down] || keys[(int)Key.Right] || keys[(int)Key.Up] || keys[(int)Key.Left];
        if (!_navigating && !next) return;
        FindReachable();
        int index = _focused is null ? -1 : _reachable.IndexOfReference(_focused, _reachableCount);
        if (index >= 0 && _navigating && Time.FrameCount != _focusArrivedFrame && (keys[(int)Key.Enter] || keys[(int)Key.Space]))
        {
            _focusedIndex = index;
            ClickFocused();
            // The click may have opened or closed a screen: the focus follows now, not a frame late.
            FindReachable();
            if (_reachable.IndexOfReference(_focused, _reachableCount) < 0) Refocus();
            return;
        }
        if (index < 0) index = Refocus();
        if (!next) return;
        if (!_navigating)
        {
            // The first key shows where the focus is before it moves it.
            _navigating = true;
            return;
        }
        if (index < 0) return;
        bool back = input.KeysHeld[(int)Key.LeftShift] || input.KeysHeld[(int)Key.RightShift];
        if (tab) FocusAt((index + (back ? _reachableCount - 1 : 1)) % _reachableCount);
        else if (keys[(int)Key.Down]) FocusAt(Nearest(index, new Vector2(0, 1)));
        else if (keys[(int)Key.Up]) FocusAt(Nearest(index, new Vector2(0, -1)));
        else if (keys[(int)Key.Right]) FocusAt(Nearest(index, new Vector2(1, 0)));
        else FocusAt(Nearest(index, new Vector2(-1, 0)));
    }

    // The focus lost its control: back to the control it came from when that is reachable again (a closed dialog's
    // opener), else the control now in its place on the same canvas, else the new screen's first.
    private int Refocus()
    {
        var lost = _focused;
        if (lost is not null) _focused = null;
        int index = _returnTo is null ? -1 : _reachable.IndexOfReference(_returnTo, _reachableCount);
        if (lost is not null) _returnTo = lost;
        if (_reachableCount == 0) return -1;
        if (index < 0)
        {
            bool sameCanvas = lost is not null && ReferenceEquals(_nodes[_reachableNodes[0]].Graphic.Canvas, _focusedCanvas);
            index = sameCanvas ? Math.Min(_focusedIndex, _reachableCount - 1) : 0;
        }
        FocusAt(index);
        return index;
    }

    private void FocusAt(int index)
    {
        if (!ReferenceEquals(_focused, _reachable[index])) _focusArrivedFrame = Time.FrameCount;
        _focused = _reachable[index];
        _focusedIndex = index;
        _focusedCanvas = _nodes[_reachableNodes[index]].Graphic.Canvas;
    }

    /// <summary>
    /// The control nearest from the focused one in <paramref name="direction"/> (window pixels, y down): the distance
    /// that way between centres, plus double the sideways gap between the two rectangles, so a control in line comes
    /// before a closer one off to the side. Past the last one in a direction the search wraps round to the far side.
    /// </summary>
    private int Nearest(int from, Vector2 direction)
    {
        ref readonly var origin = ref _nodes[_reachableNodes[from]];
        var centre = Centre(_reachableNodes[from]);
        var across = new Vector2(MathF.Abs(direction.Y), MathF.Abs(direction.X));
        float span = MathF.Abs(Vector2.Dot(CurrentScreen, direction)) * 2 + 1;
        int best = from;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _reachableCount; i++)
        {
            if (i == from) continue;
            ref readonly var node = ref _nodes[_reachableNodes[i]];
            var offset = Centre(_reachableNodes[i]) - centre;
            float along = Vector2.Dot(offset, direction);
            float off = MathF.Abs(Vector2.Dot(offset, across));
            // Among controls in line, a hair of the centres' own offset picks the one straight ahead.
            float sideways = MathF.Max(0, off - Vector2.Dot(origin.Size + node.Size, across) * 0.5f) + off * 0.005f;
            if (along <= 0.5f) along += span;
            float score = along + 2 * sideways;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private Vector2 Centre(int node) => _nodes[node].Position + _nodes[node].Size * 0.5f;

    // Lists the controls of the top-most canvas that has any, in draw order.
    private void FindReachable()
    {
        Layout(CurrentScreen);
        _reachableCount = 0;
        int topRank = -1;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var selectable = _selectables[i];
            if (!selectable.IsInteractable() || selectable.FocusFrame is not { } frame || frame.LayoutStamp != _layoutStamp) continue;
            int node = frame.NodeIndex;
            if (_nodes[node].Alpha <= 0 || _nodes[node].CanvasRank < topRank) continue;
            int hit = RaycastIndex(Centre(node));
            if (hit < 0 || FindHandler<IPointerClickHandler>(_nodes[hit].Graphic.GameObject)?.GameObject != selectable.GameObject) continue;
            if (_nodes[node].CanvasRank > topRank)
            {
                topRank = _nodes[node].CanvasRank;
                _reachableCount = 0;
            }
            if (_reachableCount == _reachable.Length)
            {
                Array.Resize(ref _reachable, _reachableCount * 2);
                Array.Resize(ref _reachableNodes, _reachableCount * 2);
            }
            // Insertion by draw order: a handful of controls, and no comparer to allocate.
            int j = _reachableCount++ - 1;
            while (j >= 0 && _reachableNodes[j] > node)
            {
                _reachable[j + 1] = _reachable[j];
                _reachableNodes[j + 1] = _reachableNodes[j];
                j--;
            }
            _reachable[j + 1] = selectable;
            _reachableNodes[j + 1] = node;
        }
        Array.Clear(_reachable, _reachableCount, _reachable.Length - _reachableCount);
    }

    private void ClickFocused()
    {
        var target = _focused!;
        int node = _reachableNodes[_focusedIndex];
        _event.Position = _event.PressPosition = Centre(node);
        _event.Hit = _nodes[node].Graphic;
        _event.PointerPress = target.GameObject;
        try
        {
            DeliverClick(target.GameObject);
        }
        finally
        {
            _event.PointerPress = null;
        }
    }

    private void AddFocusHighlight(in UiNode node)
    {
        var style = FocusHighlight;
        float width = style.Width * node.PixelScale;
        float radius = node.Graphic is Image image
            ? MathF.Min(image.CornerRadius * node.PixelScale, MathF.Min(node.Size.X, node.Size.Y) * 0.5f)
            : MathF.Min(node.Size.X, node.Size.Y) * 0.5f;
        _drawList.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Rect,
            Position = node.Position - new Vector2(width),
            Size = node.Size + new Vector2(width * 2),
            // Behind an image the band shows only round its edge; behind text it fills the whole box, so it is fainter.
            Color = node.Graphic is Image ? style.Color : style.Color.WithAlpha(style.Color.A * 0.45f),
            CornerRadius = radius + width,
        });
    }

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
            DeliverClick(click.GameObject);
        }
        finally
        {
            _event.PointerPress = null;
        }
    }

    // Every click handler on the object hears the click, as contacts reach every component that handles them.
    private void DeliverClick(GameObject target)
    {
        var components = target.ComponentList;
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
        _layoutStamp++;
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
            Visit(rt, origin, scale, size, alpha, interactable, blocks, screen.Y, isCanvasRoot: true, canvasRank: i);
        }
    }

    private void Visit(RectTransform rt, Vector2 origin, Vector2 scale, Vector2 size,
        float alpha, bool interactable, bool blocks, float screenHeight, bool isCanvasRoot, int canvasRank)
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
            graphic.NodeIndex = _nodeCount;
            graphic.LayoutStamp = _layoutStamp;
            _nodes[_nodeCount++] = new UiNode
            {
                Graphic = graphic,
                Position = new Vector2(min.X, screenHeight - max.Y),
                Size = max - min,
                PixelScale = MathF.Abs(scale.Y),
                Alpha = alpha,
                BlocksRaycasts = blocks,
                Interactable = interactable,
                CanvasRank = canvasRank,
            };
        }
        var pivot = rt.Pivot;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child || !child.GameObject.ActiveSelf) continue;
            child.LayoutInParent(origin, scale, size, pivot, out var childOrigin, out var childScale, out var childSize);
            Visit(child, childOrigin, childScale, childSize, alpha, interactable, blocks, screenHeight, isCanvasRoot: false, canvasRank);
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
