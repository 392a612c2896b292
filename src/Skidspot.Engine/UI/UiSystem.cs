using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Input;

namespace Skidspot.Engine.UI;

/// <summary>
/// The interface service of the running game: it knows the root canvases, runs the layout pass (layout
/// groups, size fitters, inherited group state, clip rectangles, screen matrices), and turns the first
/// touch into press, release, click and drag events on the topmost raycast target under it. One per
/// <see cref="GameRuntime"/>; canvases drive it from their per-frame callback, once per frame.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Movement in screen pixels before a press becomes a drag.</summary>
    public const float DragThresholdPixels = 10f;

    private static UiSystem? s_current;
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameRuntime, UiSystem> s_byRuntime = new();

    private readonly GameRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<(Canvas Canvas, int Start, int Count)> _canvasRanges = new();
    private readonly List<(Canvas Canvas, int First, int Count)> _canvasNodes = new();
    private readonly List<Node> _nodes = new();
    private readonly List<CanvasGroup> _groupList = new();
    private int _builtTreeVersion = -1;
    private readonly List<Graphic> _hitScratch = new();
    private readonly PointerEventData _pointer = new();
    private bool _orderDirty = true;
    private int _tickedFrame = -1;
    private int _passStamp;
    private bool _pointerDown;
    private Entity? _hovered;

    private UiSystem(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The service of <see cref="GameRuntime.Current"/>.</summary>
    public static UiSystem Current => For(GameRuntime.Current);

    /// <summary>The service of <paramref name="runtime"/> (a new runtime gets a fresh one).</summary>
    public static UiSystem For(GameRuntime runtime)
    {
        var current = s_current;
        if (current is not null && current._runtime == runtime) return current;
        // Several runtimes may live side by side (tools, tests); each keeps its own canvases.
        current = s_byRuntime.GetValue(runtime, static r => new UiSystem(r));
        s_current = current;
        return current;
    }

    /// <summary>
    /// Whether the mouse position drives hover highlights while no button is held (desktop windows);
    /// off by default, so headless and touch runs only ever highlight under a pressed pointer.
    /// </summary>
    public bool MouseHover { get; set; }

    /// <summary>
    /// Screen pixels at the bottom of the screen kept for a strip drawn over everything (the ad banner):
    /// root canvases lay out above it, so no screen puts a control under the strip. Canvases with
    /// <see cref="Canvas.UsesWholeScreen"/> (the strip itself, full-screen overlays) still get it all.
    /// </summary>
    public float ReservedBottom { get; set; }

    /// <summary>The shared pointer state (for tests and tools).</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>Root canvases in drawing order (lowest sort order first), as of the latest pass.</summary>
    public IReadOnlyList<Canvas> SortedCanvases => _sorted;

    /// <summary>Every visible graphic, in drawing order, as of the latest pass.</summary>
    public IReadOnlyList<Graphic> Graphics => _graphics;

    /// <summary>Number of root canvases drawn in the latest pass.</summary>
    public int CanvasCount => _canvasRanges.Count;

    /// <summary>The graphics of the i-th canvas of the latest pass, in drawing order.</summary>
    public (Canvas Canvas, int Start, int Count) GetCanvasRange(int i) => _canvasRanges[i];

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _orderDirty = true;
    }

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    /// <summary>Runs the pass and pointer delivery once for the current frame.</summary>
    public void Tick()
    {
        int frame = _runtime.Clock.Frame;
        if (_tickedFrame == frame) return;
        _tickedFrame = frame;
        Refresh();
        ProcessPointer();
    }

    /// <summary>
    /// Lays out every interface tree and records, for each visible graphic, its screen matrix, inherited
    /// alpha, touch blocking and clip. Cheap when nothing moved; allocates nothing.
    /// <para>
    /// The trees are walked only when one of them changed shape (<see cref="Entity.TreeVersion"/>: an
    /// entity switched, added, destroyed or re-parented, a component added or toggled) or the canvases'
    /// order did: the walk writes, per canvas, the nodes in drawing order with the components each pass
    /// needs and the graphics to draw. Every other pass runs down those lists, parents first.
    /// </para>
    /// </summary>
    public void Refresh()
    {
        _passStamp++;
        int tree = Entity.TreeVersion;
        if (_orderDirty || tree != _builtTreeVersion) Rebuild(tree);
        for (int c = 0; c < _canvasNodes.Count; c++)
        {
            var (_, first, count) = _canvasNodes[c];
            RunPass(first, count);
        }
    }

    /// <summary>How many times the node lists were rebuilt (tests, benches).</summary>
    public int Rebuilds { get; private set; }

    private void Rebuild(int tree)
    {
        if (_orderDirty) SortCanvases();
        _builtTreeVersion = tree;
        Rebuilds++;
        _nodes.Clear();
        _groupList.Clear();
        _graphics.Clear();
        _canvasRanges.Clear();
        _canvasNodes.Clear();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            int start = _graphics.Count, firstNode = _nodes.Count;
            Collect(canvas.Transform, -1);
            _canvasRanges.Add((canvas, start, _graphics.Count - start));
            _canvasNodes.Add((canvas, firstNode, _nodes.Count - firstNode));
        }
    }

    /// <summary>One interface node as the pass sees it; the pass state is written into it each time.</summary>
    private struct Node
    {
        public RectTransform Rect;
        public int Parent; // index in _nodes, -1 at a root canvas
        public ContentSizeFitter? Fitter;
        public LayoutGroup? Layout;
        public RectMask? Mask;
        public int GroupStart, GroupCount; // in _groupList
        public int GraphicStart, GraphicCount; // in _graphics

        public Matrix3x2 Matrix;
        public float Alpha;
        public bool Blocks;
        public bool HasClip;
        public UiRect Clip;
    }

    private void Collect(Transform t, int parent)
    {
        var e = t.Entity;
        if (!e.ActiveSelf || e.IsDestroyed) return;
        var rt = e.GetComponent<RectTransform>();
        if (rt is null) return; // 3D content under an interface rectangle is the 3D renderer's business

        var node = new Node
        {
            Rect = rt,
            Parent = parent,
            Fitter = e.GetComponent<ContentSizeFitter>(),
            Layout = e.GetComponent<LayoutGroup>(),
            Mask = e.GetComponent<RectMask>(),
            GroupStart = _groupList.Count,
            GraphicStart = _graphics.Count,
        };
        var comps = e.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup cg && !cg.IsDestroyed) _groupList.Add(cg);
        node.GroupCount = _groupList.Count - node.GroupStart;

        DropShadow? dropShadow = null;
        Outline? outline = null;
        Shadow? shadow = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].IsDestroyed) continue;
            switch (comps[i])
            {
                case DropShadow d when dropShadow is null: dropShadow = d; break;
                case Outline o when outline is null: outline = o; break;
                case Shadow s when shadow is null: shadow = s; break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || g.IsDestroyed || !g.Enabled) continue;
            g.PassRect = rt;
            g.PassDropShadow = dropShadow;
            g.PassOutline = outline;
            g.PassShadow = shadow;
            _graphics.Add(g);
        }
        node.GraphicCount = _graphics.Count - node.GraphicStart;

        int index = _nodes.Count;
        _nodes.Add(node);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i], index);
    }

    private void RunPass(int first, int count)
    {
        var nodes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_nodes).Slice(first, count);
        for (int n = 0; n < nodes.Length; n++)
        {
            ref var node = ref nodes[n];
            var rt = node.Rect;
            var fitter = node.Fitter;
            var group = node.Layout;
            if (fitter is { Enabled: true }) fitter.Fit(rt, group is { Enabled: true } ? group : null);
            bool isRoot = node.Parent < 0;
            // Parents come first in the list, so a parent's rectangle is already current here.
            if (isRoot) rt.EnsureLayout();
            else rt.EnsureLayoutBelow(_nodes[node.Parent].Rect);
            if (group is { Enabled: true }) group.Arrange(rt);

            Matrix3x2 matrix;
            float alpha;
            bool blocks, hasClip;
            UiRect clip;
            if (isRoot)
            {
                matrix = rt.LocalMatrix();
                alpha = 1f;
                blocks = true;
                hasClip = false;
                clip = default;
            }
            else
            {
                ref var p = ref nodes[node.Parent - first];
                matrix = rt.LocalMatrix() * p.Matrix;
                alpha = p.Alpha;
                blocks = p.Blocks;
                hasClip = p.HasClip;
                clip = p.Clip;
            }

            for (int i = node.GroupStart; i < node.GroupStart + node.GroupCount; i++)
            {
                var cg = _groupList[i];
                if (!cg.Enabled) continue;
                if (cg.IgnoreParentGroups)
                {
                    alpha = cg.Alpha;
                    blocks = cg.BlocksRaycasts;
                }
                else
                {
                    alpha *= cg.Alpha;
                    blocks &= cg.BlocksRaycasts;
                }
            }

            if (node.Mask is { Enabled: true })
            {
                var bounds = Bounds(rt.Rect, matrix);
                clip = hasClip ? UiRect.Intersect(clip, bounds) : bounds;
                hasClip = true;
            }

            for (int i = node.GraphicStart; i < node.GraphicStart + node.GraphicCount; i++)
            {
                var g = _graphics[i];
                g.ToScreen = matrix;
                g.InheritedAlpha = alpha;
                g.InheritedBlocksRaycasts = blocks;
                g.HasClip = hasClip;
                g.Clip = clip;
                g.PassStamp = _passStamp;
            }

            node.Matrix = matrix;
            node.Alpha = alpha;
            node.Blocks = blocks;
            node.HasClip = hasClip;
            node.Clip = clip;
        }
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        // Stable insertion sort: equal sort orders keep the order in which the canvases were enabled.
        foreach (var c in _canvases)
        {
            int i = _sorted.Count;
            while (i > 0 && _sorted[i - 1].SortOrder > c.SortOrder) i--;
            _sorted.Insert(i, c);
        }
        _orderDirty = false;
    }

    internal static UiRect Bounds(UiRect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Whether the graphic took part in the latest pass (active, enabled, under an enabled root canvas).</summary>
    internal bool IsInLatestPass(Graphic g) => g.PassStamp == _passStamp && !g.IsDestroyed;

    /// <summary>Every raycast target under the point, topmost first. Runs a pass first, so it is current.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> hits)
    {
        Refresh();
        RaycastLatest(screenPoint, hits);
    }

    private void RaycastLatest(Vector2 screenPoint, List<Graphic> hits)
    {
        hits.Clear();
        for (int c = _canvasRanges.Count - 1; c >= 0; c--)
        {
            var (_, start, count) = _canvasRanges[c];
            for (int i = start + count - 1; i >= start; i--)
            {
                var g = _graphics[i];
                if (!g.RaycastTarget || !g.InheritedBlocksRaycasts) continue;
                if (g.HitTest(screenPoint)) hits.Add(g);
            }
        }
    }

    /// <summary>True when an interface element that receives pointer events lies under the point.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _hitScratch);
        bool any = _hitScratch.Count > 0;
        _hitScratch.Clear();
        return any;
    }

    /// <summary>
    /// The alpha the entity is drawn with from its groups: the product of every enclosing group's alpha
    /// (its own included) up to one that ignores its parents. 1 without groups.
    /// </summary>
    public static float GroupAlpha(Entity e)
    {
        float alpha = 1f;
        for (var t = e.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Entity.ComponentList;
            bool ignoreParents = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup cg || cg.IsDestroyed || !cg.Enabled) continue;
                alpha *= cg.Alpha;
                if (cg.IgnoreParentGroups) ignoreParents = true;
            }
            if (ignoreParents) break;
        }
        return alpha;
    }

    /// <summary>True when no group above the entity switches interaction off.</summary>
    public static bool GroupsAllowInteraction(Entity e)
    {
        for (var t = e.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Entity.ComponentList;
            bool ignoreParents = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup cg || cg.IsDestroyed || !cg.Enabled) continue;
                if (!cg.Interactable) return false;
                if (cg.IgnoreParentGroups) ignoreParents = true;
            }
            if (ignoreParents) return true;
        }
        return true;
    }

    /// <summary>The nearest live handler of type T on the entity or its ancestors.</summary>
    public static Entity? FindHandler<T>(Entity? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Entity.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.Entity;
        }
        return null;
    }

    private static void Send<T>(Entity? target, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || target.IsDestroyed) return;
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && comps[i].IsActiveAndEnabled) call(h, e);
    }

    private void ProcessPointer()
    {
        var input = _runtime.Input;
        bool has = input.TouchCount > 0;
        var touch = has ? input.GetTouch(0) : default;
        var p = _pointer;

        if (has)
        {
            p.Delta = touch.Phase == TouchPhase.Began ? Vector2.Zero : touch.Position - p.Position;
            p.Position = touch.Position;
        }
        else if (MouseHover)
        {
            p.Delta = input.MousePosition - p.Position;
            p.Position = input.MousePosition;
        }

        if (has || MouseHover)
        {
            RaycastLatest(p.Position, _hitScratch);
            p.CurrentRaycast = _hitScratch.Count > 0 ? _hitScratch[0] : null;
            _hitScratch.Clear();
        }
        else
        {
            p.CurrentRaycast = null;
        }

        UpdateHover(has || MouseHover ? p.CurrentRaycast?.Entity : null);
        if (input.MouseScrollDelta != 0f && !_pointerDown) Scroll(input.MousePosition, input.MouseScrollDelta);

        if (has && touch.Phase == TouchPhase.Began && !_pointerDown)
        {
            Press(p);
        }
        else if (_pointerDown && (!has || touch.Phase is TouchPhase.Ended or TouchPhase.Canceled))
        {
            // A touch that vanished without an ended phase (a frame without a pass) lets go without clicking.
            Release(p, clickAllowed: has && touch.Phase == TouchPhase.Ended);
        }
        else if (_pointerDown)
        {
            Move(p);
        }
    }

    /// <summary>The wheel goes to the nearest scroll handler above the topmost target under the mouse.</summary>
    private void Scroll(Vector2 at, float notches)
    {
        RaycastLatest(at, _hitScratch);
        var over = _hitScratch.Count > 0 ? _hitScratch[0].Entity : null;
        _hitScratch.Clear();
        var target = FindHandler<IScrollHandler>(over);
        if (target is null) return;
        _pointer.ScrollDelta = notches;
        Send<IScrollHandler>(target, _pointer, static (h, e) => h.OnScroll(e));
        _pointer.ScrollDelta = 0f;
    }

    private void UpdateHover(Entity? over)
    {
        var target = FindHandler<IPointerEnterHandler>(over);
        if (target == _hovered) return;
        var old = _hovered;
        _hovered = target;
        Send<IPointerExitHandler>(old, _pointer, static (h, e) => h.OnPointerExit(e));
        Send<IPointerEnterHandler>(target, _pointer, static (h, e) => h.OnPointerEnter(e));
    }

    private void Press(PointerEventData p)
    {
        _pointerDown = true;
        p.PressPosition = p.Position;
        p.Dragging = false;
        p.EligibleForClick = true;
        var hit = p.CurrentRaycast?.Entity;
        var press = FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);
        p.PointerPress = press;
        Send<IPointerDownHandler>(press, p, static (h, e) => h.OnPointerDown(e));
        p.PointerDrag = FindHandler<IDragHandler>(hit);
        Send<IInitializePotentialDragHandler>(p.PointerDrag, p, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Move(PointerEventData p)
    {
        if (p.PointerDrag is { IsDestroyed: true }) p.PointerDrag = null;
        if (p.PointerDrag is null) return;
        if (!p.Dragging && Vector2.Distance(p.Position, p.PressPosition) >= DragThresholdPixels)
        {
            p.Dragging = true;
            Send<IBeginDragHandler>(p.PointerDrag, p, static (h, e) => h.OnBeginDrag(e));
            // The drag takes the gesture over: the pressed element is let go without a click.
            if (p.PointerPress is not null && p.PointerPress != p.PointerDrag)
            {
                Send<IPointerUpHandler>(p.PointerPress, p, static (h, e) => h.OnPointerUp(e));
                p.PointerPress = null;
            }
            p.EligibleForClick = false;
        }
        if (p.Dragging && p.Delta != Vector2.Zero)
            Send<IDragHandler>(p.PointerDrag, p, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData p, bool clickAllowed)
    {
        _pointerDown = false;
        var press = p.PointerPress;
        Send<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e));
        if (clickAllowed && p.EligibleForClick && press is not null)
        {
            var under = FindHandler<IPointerClickHandler>(p.CurrentRaycast?.Entity);
            if (under == press) Send<IPointerClickHandler>(press, p, static (h, e) => h.OnPointerClick(e));
        }
        if (p.Dragging) Send<IEndDragHandler>(p.PointerDrag, p, static (h, e) => h.OnEndDrag(e));
        p.PointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
        p.EligibleForClick = false;
    }
}
